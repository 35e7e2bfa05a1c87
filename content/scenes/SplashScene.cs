using Engine.Scenes;
using Kestrel.Core;

namespace Tarn.Content.Scenes;

/// <summary>The first scene: it only loads the game scene.</summary>
internal static class SplashScene
{
    public static void Build(Scene scene) => new GameObject("Splash").AddComponent(new SplashScreen { loadLevelName = "Game" });
}
