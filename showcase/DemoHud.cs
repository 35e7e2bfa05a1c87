/*
 * Builds the demo's canvas in code and animates it. Build puts a DemoHud on the canvas object,
 * lays out the elements through the Element, Paint and Label helpers, and stores in the component
 * the few images and the text that change later. Update then works out the bar, the timer and the
 * coin count from Clock.Time alone, so they need no running totals. TogglePause, bound to the
 * pause button, switches the time scale and the icon.
 */
using System.Globalization;
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Time;
using Engine.UI;

namespace Tarn.Showcase;

/// <summary>
/// The demo's interface over the world: a level pill with stars, a pause button, and a bottom panel with a hint,
/// a progress bar and a radial timer. The pause button stops and restarts scaled time.
/// </summary>
internal sealed class DemoHud : Component
{
    private static readonly Sprite Pill = new("Pill", VectorShape.RoundedRectangle, 30f);
    private static readonly Sprite Panel = new("Panel", VectorShape.RoundedRectangle, 44f);
    private static readonly Sprite Bar = new("Bar", VectorShape.Capsule);
    private static readonly Sprite Round = new("Round", VectorShape.Circle);
    private static readonly Sprite Star = new("Star", VectorShape.Star);
    private static readonly Sprite PauseIcon = new("Pause", VectorShape.Pause);
    private static readonly Sprite PlayIcon = new("Play", VectorShape.Play);
    private static readonly Sprite Coin = new("Coin", VectorShape.Coin);
    private Image? _progress;
    private Image? _timer;
    private Image? _pauseIcon;
    private Text? _coins;
    /// <summary>
    /// The count never goes below 0, so -1 makes the first Update write the text.
    /// </summary>
    private int _shownCoins = -1;

    public static void Build()
    {
        var canvasObject = new GameObject("Canvas", new RectTransform());
        var canvas = canvasObject.AddComponent<Canvas>();
        // The sizes and offsets below are chosen for this resolution: the 1000-wide hint panel,
        // for example, leaves 40 free on each side of 1080.
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        var root = (RectTransform)canvasObject.Transform;
        // Added before the elements, as the code below fills its fields and binds its TogglePause
        // to the button.
        var hud = canvasObject.AddComponent<DemoHud>();

        // Anchor (0, 1) is the top-left corner with y pointing up, so offsets into the screen have
        // a negative y here and a negative x at the right edge.
        var pill = Element(root, "Level pill", new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(360f, 112f));
        Paint(pill, Pill, Color.White.WithAlpha(0.92f));
        Label(pill, "Level", "Level 3", 62f, DemoPalette.Ink, TextAlignment.MiddleCenter, bold: true);

        // Stars are 76 wide and start 86 apart, which leaves gaps of 10; the first two are gold
        // and the third is faint.
        for (var i = 0; i < 3; i++)
        {
            var star = Element(root, "Star", new Vector2(0f, 1f), new Vector2(430f + (i * 86f), -54f), new Vector2(76f, 76f));
            Paint(star, Star, i < 2 ? Color.FromHex("#FFC83D") : Color.White.WithAlpha(0.55f));
        }

        var coins = Element(root, "Coins", new Vector2(1f, 1f), new Vector2(-180f, -40f), new Vector2(220f, 112f));
        Paint(coins, Pill, Color.FromHex("#2B3A67").WithAlpha(0.35f));
        var coinIcon = Element((RectTransform)coins.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(64f, 64f));
        Paint(coinIcon, Coin, Color.FromHex("#FFD23F"));
        hud._coins = Label(coins, "Amount", "0", 54f, Color.White, TextAlignment.MiddleRight, bold: true, inset: 26f);

        var pause = Element(root, "Pause", new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(112f, 112f));
        Paint(pause, Pill, Color.White.WithAlpha(0.92f));
        var icon = Element((RectTransform)pause.Transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
        hud._pauseIcon = Paint(icon, PauseIcon, DemoPalette.Ink);
        // The icon lies over the button's own image, so it is kept out of pointer hits and presses
        // land on the image beneath, whose object carries the Button.
        icon.GetComponent<Image>()!.RaycastTarget = false;
        var button = pause.AddComponent<Button>();
        button.OnClick.AddListener(hud.TogglePause);

        var panel = Element(root, "Hint panel", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1000f, 270f));
        Paint(panel, Panel, Color.FromHex("#1F2A48").WithAlpha(0.62f));
        var hintBox = Element((RectTransform)panel.Transform, "Hint", new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(900f, 110f));
        Label(hintBox, "Text", "Tap a tile to clear the way!", 58f, Color.White, TextAlignment.MiddleCenter, bold: true);

        var track = Element((RectTransform)panel.Transform, "Track", new Vector2(0f, 0f), new Vector2(60f, 50f), new Vector2(720f, 56f));
        Paint(track, Bar, Color.White.WithAlpha(0.25f));
        // Has the same size as the track, so a full fill covers it exactly; change the two sizes
        // together.
        var fill = Element((RectTransform)track.Transform, "Fill", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(720f, 56f));
        hud._progress = Paint(fill, Bar, Color.FromHex("#4BE08A"));

        var timer = Element((RectTransform)panel.Transform, "Timer", new Vector2(1f, 0f), new Vector2(-60f, 30f), new Vector2(100f, 100f));
        Paint(timer, Round, Color.White.WithAlpha(0.25f));
        var wedge = Element((RectTransform)timer.Transform, "Wedge", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        hud._timer = Paint(wedge, Round, Color.FromHex("#FFC83D"));
        // The wedge is a full disc cut by angle from the top, over a faint disc of the same size
        // that shows through as Update shrinks it.
        hud._timer.FillMethod = FillMethod.Radial360;
        hud._timer.FillOrigin = FillOrigin.Top;
    }

    protected override void Update()
    {
        var t = Clock.Time;
        if (_progress is not null)
        {
            // Climbs from 0.15 to 1 every 5 seconds, then starts again. At 2.5 seconds the
            // remainder is 0.5 and the fill 0.575.
            _progress.FillAmount = 0.15f + (0.85f * ((t * 0.2f) % 1f));
        }

        if (_timer is not null)
        {
            // Runs the other way, from full to empty every 4 seconds: after 1 second it stands at
            // 0.75.
            _timer.FillAmount = 1f - ((t * 0.25f) % 1f);
        }

        // Gains 25 a second with the fraction dropped, so 1.5 seconds shows 37. The text is only
        // rewritten when the whole number changes, not on every frame.
        var coins = (int)(t * 25f);
        if (_coins is not null && coins != _shownCoins)
        {
            _shownCoins = coins;
            _coins.Value = coins.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void TogglePause()
    {
        // This is the state being switched to, not the current one: time still running means this
        // press pauses. Resuming sets the scale to 1, whatever positive value it had before.
        var paused = Clock.TimeScale > 0f;
        Clock.TimeScale = paused ? 0f : 1f;
        if (_pauseIcon is not null)
        {
            // Shows what the next press will do, so the play icon stands while time is stopped.
            _pauseIcon.Sprite = paused ? PlayIcon : PauseIcon;
        }
    }

    private static GameObject Element(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Passing a RectTransform makes it the object's transform, which the cast for Place, and
        // those in Build that use an element as a parent, depend on.
        var go = new GameObject(name, new RectTransform());
        go.Transform.SetParent(parent, false);
        ((RectTransform)go.Transform).Place(anchor, position, size);
        return go;
    }

    private static Image Paint(GameObject go, Sprite sprite, Color color)
    {
        // Adds a new Image on each call, so it is meant to be called once for an object.
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    private static Text Label(GameObject parent, string name, string value, float size, Color color, TextAlignment alignment, bool bold, float inset = 0f)
    {
        // The text gets a child object of its own, stretched over the parent less the inset, so
        // the parent can carry an Image as the pills do.
        var go = new GameObject(name, new RectTransform());
        go.Transform.SetParent(parent.Transform, false);
        ((RectTransform)go.Transform).Stretch(inset);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        text.Wrap = false;
        // Keeps the text from catching presses meant for what lies under it.
        text.RaycastTarget = false;
        return text;
    }
}
