using Engine.Scenes;

namespace Tarn.Core;

/// <summary>What the interface tells about a level: its name and the hint shown while it is played.</summary>
public class LevelInfo : Component
{
    public string levelName = string.Empty;
    public string hint = string.Empty;
}
