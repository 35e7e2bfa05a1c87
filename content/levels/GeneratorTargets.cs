namespace Tarn.Content.Levels;

/// <summary>
/// What a designer asks of generated levels: the boards' size and number, the hazards, and the ranges the
/// solver's figures must fall in (least moves, first moves that lose, slack in seconds), and how many levels.
/// </summary>
public sealed record GeneratorTargets
{
    public FigureRange Columns { get; init; } = new(3, 5);

    public FigureRange Rows { get; init; } = new(2, 4);

    public FigureRange Boards { get; init; } = FigureRange.Exactly(1);

    public GeneratorHazards Hazards { get; init; }

    public FigureRange LeastMoves { get; init; } = new(1, double.PositiveInfinity);

    /// <summary>How many of the first moves may lose.</summary>
    public FigureRange Losing { get; init; } = new(0, double.PositiveInfinity);

    /// <summary>Seconds of thinking before every move that still win; null takes any.</summary>
    public FigureRange? Slack { get; init; }

    public int Count { get; init; } = 5;
}
