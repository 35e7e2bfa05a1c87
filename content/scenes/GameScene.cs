/*
 * Builds the playing scene's objects in code. Each Build makes fresh managers, camera, puzzle
 * controller and level spawner, while the level templates, the interface template and the notice
 * flag stay in this instance from one build to the next. The order follows what the helpers need:
 * levels are read before the managers that take their count, and the camera is made before the
 * backdrop that hangs on it and the feedbacks that shake its point. The music and shredder sources
 * start without clips and are given them near the end of the build.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Pooling;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Kestrel.ColorSystem;
using Kestrel.Core;
using Kestrel.CurrencySystem;
using Kestrel.LevelSystem;
using Kestrel.SceneSystem;
using Kestrel.ScoreSystem;
using Kestrel.SettingsSystem;
using Kestrel.ShopSystem;
using Kestrel.SoundSystem;
using Kestrel.Testing;
using Kestrel.UI;
using Tarn.Content.Data;
using Tarn.Content.Levels;
using Tarn.Content.UI;
using Tarn.Content.World;
using Tarn.Core;
using Tarn.UI;

namespace Tarn.Content.Scenes;

/// <summary>
/// The game scene: the game manager's object with its managers, the tile catalogue, the camera and the backdrop,
/// the puzzle controller and the level manager that spawns the level of the current number.
/// </summary>
internal sealed class GameScene
{
    /// <summary>Each way of a retry's cover.</summary>
    public const float RetryCoverSeconds = 0.15f;

    private readonly ContentAssets _assets;
    private readonly ContentOptions _options;
    /// <summary>
    /// Held uncalled until the first Build, so constructing the scene reads no levels.
    /// </summary>
    private readonly Func<List<Template<Level>>> _readLevels;
    /// <summary>
    /// Null until the first Build, then reused by later ones: a level file changed in between is
    /// not picked up by this instance.
    /// </summary>
    private List<Template<Level>>? _levels;
    private readonly Template<UIManager> _ui;
    private bool _noticeGiven;

    public GameScene(ContentAssets assets, ContentOptions options, Func<List<Template<Level>>> levels)
    {
        _assets = assets;
        _options = options;
        _readLevels = levels;
        _ui = UIRootTemplate.Create(assets);
    }

    public void Build(Scene scene)
    {
        // Read first: the level count bounds the progression the game manager's managers keep.
        _levels ??= _readLevels();
        // Kept because the music clip is handed over only at the end of the build.
        var sound = GameManagerObject();
        TileCatalogue();
        var camera = CameraObject();
        Backdrop(camera);
        // The point CameraObject stored in its CameraFollow. The feedbacks below all punch this
        // transform, so the camera has to be built before them.
        var shaken = camera.GetComponent<CameraFollow>()!.shake!;

        var puzzleObject = new GameObject("Puzzle");
        var puzzle = puzzleObject.AddComponent(new PlayerController
        {
            tileLayer = Layers.TileMask,
            moveEase = PuzzleTimings.CollapseEase,
            moveSpeed = PuzzleTimings.CollapseDuration,
            swipeSound = _assets.SwipeSound,
            swapFeedback = Feedback("Swap Feedback", shaken, new Vector3(0f, -0.05f, 0f), null),
            // A refused swap shakes the view sideways, as a head shakes no.
            swapBackFeedback = Feedback("Swap Back Feedback", shaken, new Vector3(0.07f, 0f, 0f), _assets.SwapBackSound),
            matchFeedback = MatchFeedbackObject(shaken),
        });
        // The shortcuts first: the cursor then sees the pause a key made in the same frame.
        var shortcuts = puzzleObject.AddComponent<KeyboardShortcuts>();
        // The cursor does not exist yet when the shortcuts are added, so its reference is filled
        // in afterwards. Creating the cursor first would spare this step but reverse the component
        // order.
        shortcuts.boardCursor = puzzleObject.AddComponent(new BoardCursor { puzzle = puzzle, look = CursorLook() });
        // Has no clip yet; it gets one once the sounds are attached.
        var shredderNoise = ShredderNoiseObject();

        var spawn = new GameObject("Level Spawn Point");
        var levels = new GameObject("Level Manager");
        // Gets the very list whose count set maxLevels on the LevelsManager, so the level numbers
        // and the templates stay in step. That manager, on the game manager's object, is told only
        // the count; this one holds the templates and the spawn point.
        levels.AddComponent(new LevelManager { levels = _levels, levelSpawnPoint = spawn.Transform });
        levels.AddComponent<LevelReward>();
        levels.AddComponent<LevelScorer>();
        levels.AddComponent<WinEarnings>();
        levels.AddComponent<WayWatch>();
        levels.AddComponent<LevelRewind>();
        levels.AddComponent(new MoveHint { marker = HintMarkerFactory.Create() });

        // Once a run: the notice concerns the whole run, not each time the level reloads.
        if (!_noticeGiven && _options.StartupNotice is { Length: > 0 } notice)
        {
            _noticeGiven = true;
            new GameObject("Startup Notice").AddComponent(new StartupNotice { text = notice });
        }

        // Last, so the synthesis of the sounds has the whole build to finish in the background. The music is made
        // apart, once the first frame is out, and reaches the sound manager when it is done.
        _assets.AttachSounds();
        var bank = _assets.Sounds;
        if (bank.TryGetAmbient(out var music))
        {
            sound.ambientClip = music;
        }
        else
        {
            // The method itself is passed, not its result, so no music is synthesised during the
            // build.
            sound.GameObject.AddComponent(new MusicArrival { sound = sound, make = bank.MakeAmbient });
        }

        shredderNoise.Clip = bank.Shredder;

        if (_options.Debug)
        {
            var tester = new GameObject("Tester");
            tester.AddComponent(new Tester { shop = _assets.Looks });
        }
    }

    /// <summary>
    /// Needs _levels to be filled already, since its count becomes maxLevels; an empty list still
    /// gives 1. Returns the sound manager so that Build can give it the music.
    /// </summary>
    private SoundManager GameManagerObject()
    {
        var gm = new GameObject("Game Manager");
        // The score manager comes first so the best score is loaded before the interface shows it.
        gm.AddComponent<ScoreManager>();
        gm.AddComponent<CurrentGame>();
        gm.AddComponent(new SettingsValueManager { settingsValues = new[] { _assets.SoundEffects, _assets.Music, _assets.Fullscreen } });
        gm.AddComponent(new CurrencyManager { money = _assets.Money, allCurrencies = new[] { _assets.Money } });
        gm.AddComponent(new ShopManager { shops = new List<Shop> { _assets.Looks } });
        gm.AddComponent<CurrentLevel>();
        // As many content levels as there are level files: the last one is followed by the first.
        gm.AddComponent(new LevelsManager { maxLevels = Math.Max(1, _levels!.Count) });
        gm.AddComponent(new GameManager { gameSettings = _assets.Settings, uiManagerTemplate = _ui, startAfterRestart = true });

        // Two sources, so the looping music and the effects play independently, each under its own
        // settings value. The music's source has no clip here.
        var sound = new GameObject("Sound");
        sound.Transform.SetParent(gm.Transform);
        var ambient = sound.AddComponent<AudioSource>();
        ambient.Loop = true;
        ambient.Volume = 0.55f;
        var sfx = sound.AddComponent<AudioSource>();
        var soundManager = sound.AddComponent(new SoundManager
        {
            ambientSource = ambient,
            ambientSettingsValue = _assets.Music,
            sfxSource = sfx,
            sfxSettingsValue = _assets.SoundEffects,
            clickSound = _assets.ClickSound,
            sounds = _assets.Effects,
        });

        SceneLoaderObject(gm.Transform);
        return soundManager;
    }

    /// <summary>
    /// Makes one canvas with two covers: the full one, with wipe and loading bar, for loading a
    /// scene, and a plain one for a retry. The SceneLoader is created last because it takes both
    /// animations and the bar's fill.
    /// </summary>
    private void SceneLoaderObject(Transform parent)
    {
        var canvasObject = Ui.Node("Loader Canvas", parent);
        canvasObject.AddComponent(new Canvas { SortOrder = 100, MatchWidthOrHeight = 0f });
        canvasObject.AddComponent<Tarn.UI.CanvasFit>();

        var cover = Ui.Fill("Cover", canvasObject.Transform);
        var group = cover.AddComponent<CanvasGroup>();
        cover.Image(Palette.Violet);
        // Made whichever animation is chosen below, but only the scaling one is given its rect; at
        // the maxScale of 2 it reaches 2800 units across.
        var wipe = Ui.Place("Wipe", cover.Transform, Ui.Center, Vector2.Zero, new Vector2(1400f, 1400f));
        wipe.Image(Palette.VioletDeep, Ui.Shape(VectorShape.Circle), raycast: false);
        // No title of its own: the cover lifts onto the start menu, whose title slides in, and two would show.
        var bar = Ui.Place("Bar", cover.Transform, Ui.Center, new Vector2(0f, -120f), new Vector2(640f, 44f));
        // A radius of 22 is half the bar's height of 44, so its ends are full half circles.
        bar.Image(Palette.Chip, Ui.Rounded(22f), raycast: false);
        var fill = Ui.Fill("Fill", bar.Transform, 6f).Image(Engine.Mathematics.Color.White, Ui.Rounded(16f), raycast: false);
        // FillAmount, starting at 0, is what shows progress; the SceneLoader receives this image
        // as its sliderFillImage.
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        // Declared as the base type, so the loader takes either cover. The scaling one spends 0.6
        // s each way, the plain fade 0.35 s.
        SceneLoaderAnimation animation = _options.ScalerCover
            ? cover.AddComponent(new SceneLoaderAnimationScaler { canvasGroup = group, image = wipe.Rect(), maxScale = 2f, fadeInDuration = 0.6f, fadeOutDuration = 0.6f })
            : cover.AddComponent(new SceneLoaderAnimation { canvasGroup = group, fadeDuration = 0.35f });
        // A retry's cover: a plain blink, long enough to hide the rebuild and short enough to keep the pace.
        var blink = Ui.Fill("Retry Cover", canvasObject.Transform);
        blink.Image(Palette.Violet, raycast: true);
        // Has a canvas group of its own, so a retry fades this cover without touching the loading
        // one. In and out take 0.3 s together, against 0.7 s for the plain loading fade.
        var reload = blink.AddComponent(new SceneLoaderAnimation { canvasGroup = blink.AddComponent<CanvasGroup>(), fadeDuration = RetryCoverSeconds });

        var loader = Ui.Node("Scene Loader", parent);
        loader.AddComponent(new SceneLoader { sceneLoaderAnimation = animation, reloadAnimation = reload, sliderFillImage = fill });
    }

    /// <summary>
    /// Makes the ring that BoardCursor is given as its look. At 1.12 units it stands 0.06 outside a
    /// one-unit tile on each side.
    /// </summary>
    private static SpriteRenderer CursorLook()
    {
        var go = new GameObject("Board Cursor");
        var look = go.AddComponent<SpriteRenderer>();
        look.Sprite = new Sprite("cursor", VectorShape.Ring, 0.09f);
        look.Size = new Vector2(1.12f, 1.12f);
        // Above the death particles (40) and the match flourish (41 and 42), below the shredder
        // marker (60 to 62).
        look.SortOrder = 45;
        // Hidden from the start, so no ring shows at the origin before the cursor has a tile to
        // mark.
        look.Enabled = false;
        return look;
    }

    private static void TileCatalogue()
    {
        var go = new GameObject("Tile Catalogue");
        // The template holds a factory, not an object: each call builds a new effect with its own
        // burst, so tiles dying together do not share one particle state.
        var effect = new Template("Tile Death", () =>
        {
            var e = new GameObject("Tile Death");
            var burst = e.AddComponent<ParticleBurst>();
            burst.Count = 14;
            burst.Speed = 4.5f;
            burst.Lifetime = 0.5f;
            burst.Gravity = 12f;
            burst.Size = 0.2f;
            burst.SortOrder = 40;
            e.AddComponent(new TileDeathEffect { burst = burst });
            return e;
        });
        var poolRoot = new GameObject("Tile Death Pool");
        poolRoot.Transform.SetParent(go.Transform);
        go.AddComponent(new TileManager { tileDiePool = new ObjectPool(effect, 24, poolRoot) });
    }

    /// <summary>
    /// Despite its name, the parameter is the shake point Build passes in, not the camera's own
    /// transform.
    /// </summary>
    private MatchFeedback MatchFeedbackObject(Transform camera)
    {
        var go = new GameObject("Match Feedback");
        // Each flourish pairs a ring, on a child object, with a star burst on the root;
        // MatchFlourish holds both, so the pool hands them out as one.
        var flourish = new Template("Match Flourish", () =>
        {
            var f = new GameObject("Match Flourish");
            var ringObject = new GameObject("Ring");
            ringObject.Transform.SetParent(f.Transform, false);
            var ring = ringObject.AddComponent<SpriteRenderer>();
            ring.Sprite = new Sprite("match-ring", VectorShape.Ring, 0.14f);
            ring.Size = Vector2.One;
            ring.SortOrder = 41;
            var stars = f.AddComponent<ParticleBurst>();
            stars.Sprite = new Sprite("match-star", VectorShape.Star);
            stars.Colors = new[] { Palette.Gold, Engine.Mathematics.Color.White };
            stars.Speed = 6.5f;
            stars.Lifetime = 0.42f;
            stars.Gravity = 3f;
            stars.Size = 0.34f;
            stars.SortOrder = 42;
            f.AddComponent(new MatchFlourish { ring = ring, stars = stars });
            return f;
        });
        var poolRoot = new GameObject("Match Flourish Pool");
        poolRoot.Transform.SetParent(go.Transform);
        // The big match's feedback gets no sound because MatchFeedback has sounds of its own. Its
        // upward punch of 0.12 is more than twice the swap's 0.05.
        return go.AddComponent(new MatchFeedback
        {
            sounds = _assets.MatchSounds,
            flourishPool = new ObjectPool(flourish, 2, poolRoot),
            bigMatchFeedback = Feedback("Big Match Feedback", camera, new Vector3(0f, 0.12f, 0f), null),
        });
    }

    /// <summary>The shredders' grinding: a looping source of its own, silent until one closes in.</summary>
    private AudioSource ShredderNoiseObject()
    {
        var go = new GameObject("Shredder Noise");
        var source = go.AddComponent<AudioSource>();
        source.Loop = true;
        // Tied to the same settings value as the sound manager's effects, so the player's choice
        // for effects governs the grinding too.
        go.AddComponent(new ShredderNoise { source = source, sfxSettingsValue = _assets.SoundEffects });
        return source;
    }

    /// <summary>
    /// Makes the camera together with the two transforms that others read back from its
    /// CameraFollow: shake, used by Build, and backdrop, used by Backdrop.
    /// </summary>
    private static Camera CameraObject()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(2f, 4f, -10f);
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = 7.2f;
        camera.BackgroundColor = Palette.Sky;

        // The swap feedback shakes this point; the camera adds its offset, so a shake never fights the framing.
        var shake = new GameObject("Camera Shake");
        var backdrop = new GameObject("Backdrop");
        // A child of the camera, so whatever hangs on it stays in view wherever the camera goes.
        backdrop.Transform.SetParent(go.Transform, false);
        // The backdropSize repeats the camera's starting OrthographicSize of 7.2; change the two
        // together, or the backdrop's scale no longer matches the opening zoom.
        var follow = go.AddComponent(new CameraFollow { leadX = 2.4f, topInset = UIRootTemplate.TopBarHeight, shake = shake.Transform, backdrop = backdrop.Transform, backdropSize = 7.2f });
        Marker(go.Transform, follow);
        return camera;
    }

    /// <summary>At the view's left edge: an arrow and how far the shredder is, while it is out of view.</summary>
    private static void Marker(Transform camera, CameraFollow follow)
    {
        var marker = new GameObject("Shredder Marker");
        marker.Transform.SetParent(camera, false);
        // The visible parts hang on a child, so they can be switched off while the ShredderMarker
        // on the parent goes on running.
        var look = new GameObject("Look");
        look.Transform.SetParent(marker.Transform, false);

        var pill = look.AddComponent<SpriteRenderer>();
        pill.Sprite = new Sprite("marker", VectorShape.RoundedRectangle, 0.36f);
        pill.Color = Palette.Marker;
        pill.Size = new Vector2(2.15f, 0.78f);
        pill.SortOrder = 60;

        var arrow = new GameObject("Arrow");
        arrow.Transform.SetParent(look.Transform, false);
        // The pill reaches from -1.075 to 1.075. The arrow, 0.46 wide and centred at -0.7, takes
        // -0.93 to -0.47, which leaves the rest for the distance, centred at 0.26.
        arrow.Transform.LocalPosition = new Vector3(-0.7f, 0f, 0f);
        var arrowLook = arrow.AddComponent<SpriteRenderer>();
        arrowLook.Sprite = new Sprite("marker-arrow", VectorShape.ArrowLeft);
        arrowLook.Color = Palette.MarkerText;
        arrowLook.Size = new Vector2(0.46f, 0.46f);
        arrowLook.SortOrder = 61;

        var text = new GameObject("Distance");
        text.Transform.SetParent(look.Transform, false);
        text.Transform.LocalPosition = new Vector3(0.26f, 0f, 0f);
        var label = text.AddComponent<WorldText>();
        label.Color = Palette.MarkerText;
        label.FontSize = 0.5f;
        label.SortOrder = 62;

        marker.AddComponent(new ShredderMarker { follow = follow, look = look, label = label });
    }

    /// <summary>
    /// Needs the camera from CameraObject; without a CameraFollow or its backdrop, the sky and sun
    /// would hang on the camera itself.
    /// </summary>
    private void Backdrop(Camera camera)
    {
        // The sky and the hills follow the colour theme through two shared materials.
        // Sky and sun hang on the camera's backdrop, which it scales with the zoom.
        var backdrop = camera.GetComponent<CameraFollow>()?.backdrop ?? camera.Transform;
        var sky = new GameObject("Sky");
        sky.Transform.SetParent(backdrop, false);
        sky.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
        var skyLook = sky.AddComponent<ShapeRenderer>();
        skyLook.Shape = PrimitiveShape.Quad;
        skyLook.Size = new Vector3(60f, 40f, 1f);
        skyLook.Material = _assets.BackgroundMaterial;
        // Sort orders, not depths, stack the backdrop: sky -100, sun -90, hills -80. With the
        // camera at z -10, the sky's local 20 is world 10, which is nearer than the hills at 15.
        skyLook.SortOrder = -100;

        var sun = new GameObject("Sun");
        sun.Transform.SetParent(backdrop, false);
        sun.Transform.LocalPosition = new Vector3(2.4f, 4.2f, 19f);
        var sunLook = sun.AddComponent<ShapeRenderer>();
        sunLook.Shape = PrimitiveShape.Sphere;
        sunLook.Size = new Vector3(1.9f, 1.9f, 1f);
        sunLook.Color = Palette.Sun;
        sunLook.SortOrder = -90;

        // Not parented to the camera, so the hills stay in the world and slide past as the view
        // moves.
        var hills = new GameObject("Hills");
        for (var i = 0; i < 40; i++)
        {
            var hill = new GameObject("Hill");
            hill.Transform.SetParent(hills.Transform, false);
            // The 40 hills run from x -20 to 147.7, and their heights above the ground repeat
            // every three. Hill 4, for example, stands at x -2.8 and y -0.15.
            hill.Transform.LocalPosition = new Vector3(-20f + (i * 4.3f), -0.4f + ((i % 3) * 0.25f), 15f);
            var look = hill.AddComponent<ShapeRenderer>();
            look.Shape = PrimitiveShape.Sphere;
            // Widths alternate between 6 and 8, so neighbours only 4.3 apart overlap and leave no
            // gap. Together with the three heights (3, 3.6 and 4.2) the shapes repeat every six
            // hills.
            look.Size = new Vector3(6f + ((i % 2) * 2f), 3f + ((i % 3) * 0.6f), 1f);
            // The same instance goes to the ColorManager below as playerMat. A hill with a
            // material of its own would miss the theme's changes, as the sun does with its fixed
            // colour.
            look.Material = _assets.PlayerMaterial;
            look.SortOrder = -80;
        }

        var colours = hills.AddComponent(new ColorManager
        {
            data = _assets.Themes,
            playerMat = _assets.PlayerMaterial,
            backgroundMat = _assets.BackgroundMaterial,
        });
        hills.AddComponent(new ThemeCycler { colorManager = colours });
    }

    /// <summary>
    /// Makes a new object with a player that punches the shaken point for 0.2 s, preceded by a
    /// sound if one is given. A null sound leaves only the punch.
    /// </summary>
    private static Engine.Feedback.FeedbackPlayer Feedback(string name, Transform shaken, Vector3 punch, SfxSound? sound)
    {
        var go = new GameObject(name);
        var player = go.AddComponent<Engine.Feedback.FeedbackPlayer>();
        if (sound is not null)
        {
            // The sound manager is looked up each time the feedback plays, not now, so build order
            // does not matter; with no instance at that moment the sound is skipped and the punch
            // still follows.
            player.effects.Add(new Engine.Feedback.ActionFeedback(() => SoundManager.Instance?.PlaySound(sound)));
        }

        player.effects.Add(new Engine.Feedback.PunchPositionFeedback { target = shaken, punch = punch, duration = 0.2f });
        return player;
    }
}
