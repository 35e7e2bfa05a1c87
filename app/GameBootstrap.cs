using Engine.Hosting;
using Tarn.Content;

namespace Tarn.App;

/// <summary>The one place that knows which scenes the executable offers and which one it opens first.</summary>
public static class GameBootstrap
{
    /// <summary>The scene opened when the command line names none.</summary>
    public static string DefaultScene => GameContent.SplashSceneName;

    /// <summary>Registers every scene on <paramref name="host"/> and returns the name of the one to open first.</summary>
    public static string RegisterScenes(EngineHost host, AppOptions options) => RegisterScenes(host, options, new ContentOptions { Debug = options?.Debug ?? false });

    /// <summary>
    /// Registers every scene, the game's own installed with <paramref name="content"/> (kept by the game scene, so
    /// a notice set on it before the first load is shown); returns the name of the scene to open first.
    /// </summary>
    public static string RegisterScenes(EngineHost host, AppOptions options, ContentOptions content)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(content);

        // The game's own scenes go first, so that their build indexes start at 0 (the splash, then the game).
        GameContent.Install(host, content);
        options.ExtraScenes?.Invoke(host.SceneManager);
        return options.Scene ?? DefaultScene;
    }
}
