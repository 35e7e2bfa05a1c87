using System.Numerics;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Engine.Storage;
using Engine.UI;
using Kestrel.Core;
using Kestrel.CurrencySystem;
using Kestrel.LevelSystem;
using Kestrel.SceneSystem;
using Kestrel.ScoreSystem;
using Kestrel.SettingsSystem;
using Kestrel.ShopSystem;
using Kestrel.SoundSystem;
using Kestrel.UI;
using Kestrel.UI.MenuSystem;
using Kestrel.UI.PopUpSystem;

namespace Kestrel.Tests.Support;

/// <summary>
/// A headless game: a host with a fixed 1/60 s step, a "Game" scene holding the game manager's object with
/// every manager, a synthetic sound set and a small UI root. Tests add menus, pop-ups and UI content, and drive
/// the interface with queued pointer and key events on a 1080 × 1920 screen (one pixel per canvas unit).
/// </summary>
public sealed class GameFixture : IDisposable
{
    public static readonly Vector2 Screen = new(1080f, 1920f);

    public GameFixture(IKeyValueStore? store = null)
    {
        Log.EchoToConsole = false;
        Log.ClearRecent();
        Host = new EngineHost(new EngineOptions { CatchHookExceptions = false, Seed = 7 });
        Store = store ?? new MemoryKeyValueStore();
        Host.Set(Store);
        var input = Host.Get<InputSystem>();
        input.Source = Input;
        input.ScreenSize = Screen;
        Host.Resources.Register("GameSettings", Settings);
        Host.SceneManager.Register("Game", BuildGameScene);
        Host.SceneManager.Register("Other", _ => new GameObject("other"));
    }

    public EngineHost Host { get; }

    public IKeyValueStore Store { get; }

    public GameSettings Settings { get; } = new() { Name = "GameSettings" };

    public SettingsValue Sfx { get; } = new() { Name = "Sfx" };

    public SettingsValue Music { get; } = new() { Name = "Music" };

    public Currency Money { get; } = new() { Name = "Money" };

    public List<Shop> Shops { get; } = new();

    public List<Template<Menu>> Menus { get; } = new();

    public List<Template<PopUp>> PopUps { get; } = new();

    /// <summary>Adds to every UI root built (its root object is given), before the root is set up.</summary>
    public Action<GameObject>? UIContent { get; set; }

    /// <summary>Pointer and key events delivered in the next frame.</summary>
    public QueuedInputSource Input { get; } = new();

    public AudioClip Beep { get; } = AudioClip.FromMono("beep", 44100, Enumerable.Repeat(0.25f, 4410).ToArray());

    public GameManager Game => GameManager.Instance ?? throw new InvalidOperationException("No game manager");

    public SoundManager Sound => Game.SoundManager;

    /// <summary>How many effects the shared effect source has started; nothing renders audio here, so none end.</summary>
    public int EffectsPlayed => Sound.sfxSource!.Core.ActiveOneShots;

    /// <summary>Loads the game scene synchronously, as the splash screen does.</summary>
    public GameFixture Start()
    {
        Host.SceneManager.LoadScene("Game");
        Host.Step();
        return this;
    }

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>The window pixel (y down) at the centre of a UI element as it is drawn now.</summary>
    public static Vector2 OnScreen(Component element)
    {
        ArgumentNullException.ThrowIfNull(element);
        Span<Vector2> corners = stackalloc Vector2[4];
        ((RectTransform)element.Transform).GetScreenCorners(corners);
        return (corners[0] + corners[2]) / 2f;
    }

    /// <summary>Presses and releases the pointer on the centre of an element within one frame.</summary>
    public void Click(Component element)
    {
        var at = OnScreen(element);
        Input.Down(at);
        Input.Up(at);
        Step();
    }

    /// <summary>Presses on an element, moves by <paramref name="by"/> window pixels (y down) a frame later, releases a frame after.</summary>
    public void Drag(Component element, Vector2 by)
    {
        var at = OnScreen(element);
        Input.Down(at);
        Step();
        Input.Move(at + by);
        Step();
        Input.Up(at + by);
        Step();
    }

    /// <summary>Presses the keys, all in the next frame, and runs it.</summary>
    public void Press(params Key[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var key in keys)
        {
            Input.Press(key);
        }

        Step();
    }

    private void BuildGameScene(Scene scene)
    {
        var gmObject = new GameObject("GameManager");
        gmObject.AddComponent<ScoreManager>();
        gmObject.AddComponent<CurrentGame>();
        gmObject.AddComponent(new SettingsValueManager { settingsValues = new[] { Sfx, Music } });
        gmObject.AddComponent(new CurrencyManager { money = Money, allCurrencies = new[] { Money } });
        gmObject.AddComponent(new ShopManager { shops = Shops });
        gmObject.AddComponent<CurrentLevel>();
        gmObject.AddComponent<LevelsManager>();
        gmObject.AddComponent(new GameManager { uiManagerTemplate = UITemplate() });

        var soundObject = new GameObject("Sound");
        soundObject.Transform.SetParent(gmObject.Transform);
        var ambient = soundObject.AddComponent<AudioSource>();
        ambient.Loop = true;
        var sfx = soundObject.AddComponent<AudioSource>();
        soundObject.AddComponent(new SoundManager
        {
            ambientSource = ambient,
            ambientClip = Beep,
            ambientSettingsValue = Music,
            sfxSource = sfx,
            sfxSettingsValue = Sfx,
            clickSound = new SfxSound { Name = "Click", type = SfxType.Click, clip = Beep, randomPitch = false },
            sounds = new[]
            {
                new SfxSound { Name = "Win", type = SfxType.Win, clip = Beep },
                new SfxSound { Name = "Lose", type = SfxType.Lose, clip = Beep },
                new SfxSound { Name = "Start", type = SfxType.StartGame, clip = Beep },
            },
        });

        var loaderObject = new GameObject("SceneLoader", new RectTransform());
        loaderObject.Transform.SetParent(gmObject.Transform);
        var cover = new GameObject("Cover", new RectTransform());
        cover.Transform.SetParent(loaderObject.Transform);
        var group = cover.AddComponent<CanvasGroup>();
        var animation = cover.AddComponent(new SceneLoaderAnimation { canvasGroup = group });
        var bar = new GameObject("Bar", new RectTransform());
        bar.Transform.SetParent(cover.Transform);
        var fill = bar.AddComponent<Image>();
        loaderObject.AddComponent(new SceneLoader { sceneLoaderAnimation = animation, sliderFillImage = fill });
    }

    private Template<UIManager> UITemplate() => new("UI", () =>
    {
        var root = new GameObject("UI", new RectTransform());
        root.AddComponent<Canvas>();
        root.AddComponent<UIManager>();
        var menus = new GameObject("Menus", new RectTransform());
        menus.Transform.SetParent(root.Transform);
        menus.AddComponent(new MenuManager { allMenuTemplates = Menus });
        var popups = new GameObject("PopUps", new RectTransform());
        popups.Transform.SetParent(root.Transform);
        popups.AddComponent(new PopUpManager { allPopUpTemplates = PopUps });
        UIContent?.Invoke(root);
        return root;
    });

    public void Dispose() => Host.Dispose();
}
