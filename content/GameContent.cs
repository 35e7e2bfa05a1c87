using Engine.Hosting;
using Tarn.Content.Data;
using Tarn.Content.Levels;
using Tarn.Content.Scenes;
using Tarn.Content.Sound;

namespace Tarn.Content;

/// <summary>Installs the game's designer data into a host: the resources, the splash scene and the game scene.</summary>
public static class GameContent
{
    public const string SplashSceneName = "Splash";
    public const string GameSceneName = "Game";

    private static readonly Lazy<SoundBank> _sounds = new(() => new SoundBank(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The synthesised sounds are made once per process; they hold no run-time state.</summary>
    public static SoundBank Sounds => _sounds.Value;

    /// <summary>
    /// Starts the synthesis of the sounds on a worker, so it runs while the app sets up and opens its window; the
    /// game scene waits for it at the end of its first build. The music, which takes the most making by far, is
    /// not among them: the game scene has it made once its first frame is out. Safe to call more than once.
    /// </summary>
    public static void Prepare()
    {
        if (!_sounds.IsValueCreated)
        {
            _ = Task.Run(() => _sounds.Value);
        }
    }

    /// <summary>Where the app finds the fullscreen setting, to follow it and to set it from F11.</summary>
    public const string FullscreenSettingPath = "Settings/Fullscreen";

    /// <summary>Registers everything; the returned assets are this host's own (their run-time values start fresh).</summary>
    public static ContentAssets Install(EngineHost host, ContentOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        options ??= new ContentOptions();
        Prepare();
        var assets = new ContentAssets(() => Sounds);
        host.Resources.Register("GameSettings", assets.Settings);
        host.Resources.Register(FullscreenSettingPath, assets.Fullscreen);
        foreach (var tile in assets.Tiles)
        {
            host.Resources.Register("Tiles/" + tile.Name, tile);
        }

        // The level files are read in the background too; the game scene waits for them when it is first built.
        var directory = options.LevelDirectory;
        _library = Task.Run(() => LevelLibrary.Load(directory));
        var library = _library;
        var game = new GameScene(assets, options, () => library.GetAwaiter().GetResult().CreateTemplates(assets));
        host.SceneManager.Register(SplashSceneName, SplashScene.Build);
        host.SceneManager.Register(GameSceneName, game.Build);
        return assets;
    }

    private static Task<LevelLibrary>? _library;

    /// <summary>The levels read by the last install (waits for the reading when it is still going on).</summary>
    public static LevelLibrary? Library => _library?.GetAwaiter().GetResult();
}
