namespace Tarn.Content.Levels;

/// <summary>The hazards a generated level may be built with, any together.</summary>
[Flags]
public enum GeneratorHazards
{
    None = 0,

    /// <summary>A shredder behind the runner.</summary>
    Shredder = 1,

    /// <summary>A board over a pit with spikes in it.</summary>
    Spikes = 2,

    /// <summary>A drill near a board: a blade over it or beside it, or against the top of its edge, biting off the tile there.</summary>
    Drill = 4,

    /// <summary>A board over a pit to the abyss.</summary>
    Bridge = 8,
}
