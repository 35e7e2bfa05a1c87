namespace Tarn.Content.Levels;

/// <summary>A level as its file describes it, validated: the boards, the ground, the hazards, the runner and the goal.</summary>
public sealed class LevelFile
{
    public required string Source { get; init; }

    public required string Name { get; init; }

    public string? Hint { get; init; }

    public required IReadOnlyList<GroundSpan> Ground { get; init; }

    public required IReadOnlyList<BoardSpec> Boards { get; init; }

    public required IReadOnlyList<BlockSpec> Blocks { get; init; }

    public required IReadOnlyList<DrillSpec> Drills { get; init; }

    public required IReadOnlyList<ShredderSpec> Shredders { get; init; }

    public required float RunnerX { get; init; }

    public required float GoalX { get; init; }
}

/// <summary>A stretch of solid ground whose top is at y = 0; gaps between spans are pits.</summary>
public readonly record struct GroundSpan(float From, float To);

/// <summary>A board: its left column's centre x, the y its bottom row stands on, and its cells.</summary>
public sealed record BoardSpec(float X, float Y, BoardText Cells)
{
    public float Left => X - 0.5f;

    public float Right => X - 0.5f + Cells.Width;

    public float Bottom => Y;

    public float Top => Y + Cells.Height;
}

/// <summary>The kinds of fixed piece a level can hold.</summary>
public enum BlockKind
{
    /// <summary>A solid block the runner stands on or is stopped by.</summary>
    Rock,

    /// <summary>A deadly strip: touching it loses the level.</summary>
    Spikes,
}

/// <summary>A fixed piece: its kind and its box (left, bottom, width, height).</summary>
public sealed record BlockSpec(BlockKind Kind, float X, float Y, float Width, float Height);

/// <summary>A spinning drill: its centre, its radius and its spin in degrees per second.</summary>
public sealed record DrillSpec(float X, float Y, float Radius, float Spin);

/// <summary>A shredder: where it starts (its front edge) and its speed in units per second.</summary>
public sealed record ShredderSpec(float X, float Speed);
