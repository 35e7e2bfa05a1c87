using Engine.Scenes;

namespace Kestrel.Core;

/// <summary>The first scene's only job: load the game scene at once.</summary>
public class SplashScreen : Component
{
    public string loadLevelName = "Game";

    protected override void Awake() => Scenes.LoadScene(loadLevelName);
}
