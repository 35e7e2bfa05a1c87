using Engine.Scenes;
using Tarn.App;

namespace Tarn.Showcase;

/// <summary>The scenes the showcase offers, and which one it opens first.</summary>
public static class ShowcaseScenes
{
    /// <summary>The scene opened when the command line names none.</summary>
    public static string DefaultScene => DemoScene.Name;

    /// <summary>Registers the demo, benchmark and shapes scenes (after the game's own, which keep their build indexes).</summary>
    public static void Register(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(DemoScene.Name, DemoScene.Build);
        scenes.Register(BenchScene.Name, BenchScene.Build);
        scenes.Register(ShapesScene.Name, ShapesScene.Build);
    }

    /// <summary>The run <paramref name="options"/> ask for, with the showcase's scenes and its first scene.</summary>
    public static AppOptions Apply(AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options with
        {
            ExtraScenes = Register,
            Scene = options.Bench ? BenchScene.Name : options.Scene ?? DefaultScene,
        };
    }
}
