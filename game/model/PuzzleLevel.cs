namespace Tarn.Model;

/// <summary>
/// A level as the model sees it: boards, solid ground and rocks, the deadly pieces and where the runner starts
/// and wins. Boxes are (left, bottom, width, height) in world units.
/// </summary>
public sealed class PuzzleLevel
{
    public required string Name { get; init; }

    public required IReadOnlyList<PuzzleBoard> Boards { get; init; }

    /// <summary>Stretches of ground whose top is at y = 0.</summary>
    public required IReadOnlyList<(float From, float To)> Ground { get; init; }

    public IReadOnlyList<(float X, float Y, float Width, float Height)> Rocks { get; init; } = [];

    public IReadOnlyList<(float X, float Y, float Width, float Height)> Spikes { get; init; } = [];

    public IReadOnlyList<(float X, float Y, float Radius)> Drills { get; init; } = [];

    /// <summary>Each shredder's front edge at the start and its speed in units per second.</summary>
    public IReadOnlyList<(float X, float Speed)> Shredders { get; init; } = [];

    public required float RunnerX { get; init; }

    public required float GoalX { get; init; }

    public bool HasHazards => Shredders.Count > 0 || Drills.Count > 0 || Spikes.Count > 0 || HasPits;

    /// <summary>Whether the runner's way has a gap in the ground between its start and the goal.</summary>
    public bool HasPits
    {
        get
        {
            var x = RunnerX;
            var moved = true;
            while (moved && x < GoalX)
            {
                moved = false;
                foreach (var (from, to) in Ground)
                {
                    if (from <= x && to > x)
                    {
                        x = to;
                        moved = true;
                    }
                }
            }

            return x < GoalX;
        }
    }
}
