using Engine.Scenes;

namespace Tarn.Core;

/// <summary>What the interface tells about a level: its name and the hint shown while it is played.</summary>
public class LevelInfo : Component
{
    public string levelName = string.Empty;
    public string hint = string.Empty;

    /// <summary>The level as the puzzle's model sees it, for proving during play whether it can still be won.</summary>
    public Tarn.Model.PuzzleLevel? puzzle;
}
