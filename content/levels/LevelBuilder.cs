/*
 * Turns a validated level file into a template whose callback builds a fresh object tree on each
 * call. CreateTemplate derives the puzzle model once and the callback captures it, so all builds
 * share that model and the file. Build then hangs ground, pits, kill zone, boards, hazards, goal
 * and runner under one root.
 */
using Engine.Scenes;
using Tarn.Content.Data;
using Tarn.Content.World;
using Tarn.Core;

namespace Tarn.Content.Levels;

/// <summary>Turns a level file into the template the level manager spawns.</summary>
public static class LevelBuilder
{
    public static Template<Level> CreateTemplate(LevelFile file, ContentAssets assets)
    {
        ArgumentNullException.ThrowIfNull(file);
        // One model of the level for every time it is played: what is proved about it once holds for them all.
        var puzzle = file.ToPuzzle();
        return new Template<Level>(file.Name, () => Build(file, puzzle, assets));
    }

    private static Level Build(LevelFile file, Tarn.Model.PuzzleLevel puzzle, ContentAssets assets)
    {
        var root = new GameObject(file.Name);
        root.AddComponent(new LevelInfo { levelName = file.Name, hint = file.Hint ?? string.Empty, puzzle = puzzle });
        // The kill zone must span the runner, the goal and all ground, so the range starts at the
        // first two and widens with each span.
        var min = file.RunnerX;
        var max = file.GoalX;
        foreach (var span in file.Ground)
        {
            HazardFactory.Ground(span, root.Transform);
            min = Math.Min(min, span.From);
            max = Math.Max(max, span.To);
        }

        Pits(file.Ground, root.Transform);
        HazardFactory.KillZone(min, max, root.Transform);
        for (var i = 0; i < file.Boards.Count; i++)
        {
            var board = file.Boards[i];
            TileFactory.CreateBoard(board.Cells, board.X, board.Y, root.Transform, $"Board {i + 1}");
        }

        foreach (var block in file.Blocks)
        {
            HazardFactory.Block(block, root.Transform);
        }

        foreach (var drill in file.Drills)
        {
            HazardFactory.Drill(drill, root.Transform);
        }

        foreach (var shredder in file.Shredders)
        {
            HazardFactory.Shredder(shredder, root.Transform);
        }

        HazardFactory.Goal(file.GoalX, root.Transform);
        RunnerFactory.Create(file.RunnerX, root.Transform, assets);
        // Added last, when the root already holds its LevelInfo and all the pieces.
        return root.AddComponent<Level>();
    }

    /// <summary>Every gap between stretches of ground is a pit.</summary>
    private static void Pits(IReadOnlyList<GroundSpan> ground, Transform parent)
    {
        // Sorts a copy, because the file's own list is reused by later builds.
        var spans = new List<GroundSpan>(ground);
        spans.Sort((a, b) => a.From.CompareTo(b.From));
        // The furthest right end so far; infinite at first, so no pit opens before the first span.
        // Spans 0 to 10, 2 to 4 and 12 to 20 keep it at 10 and give one pit, 10 to 12.
        var edge = float.NegativeInfinity;
        foreach (var span in spans)
        {
            if (span.From > edge && float.IsFinite(edge))
            {
                HazardFactory.Pit(edge, span.From, parent);
            }

            edge = Math.Max(edge, span.To);
        }
    }
}
