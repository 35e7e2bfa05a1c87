using System.Globalization;
using System.Text;
using Engine.Random;
using Tarn.Content.Levels;
using Tarn.Model;

namespace Engine.Bench;

/// <summary>
/// Generated levels for the solver: flat ground, the runner at 0, one square board of random tiles (types 1 to 6)
/// standing on the ground a few units ahead, a shredder behind and the goal beyond. The same seed makes the same
/// level; a board is dealt again until it holds no line yet and at least one swap that makes one.
/// </summary>
internal static class ShredderLevels
{
    /// <summary>Where the board's left column stands: the runner walks a little before it meets the board.</summary>
    public const float BoardX = 4f;

    /// <summary>The shredder's front edge at the start, and its speed: a runner kept waiting at the board dies after about 14 s.</summary>
    public const float ShredderX = -4f;

    public const float ShredderSpeed = 0.5f;

    /// <summary>The level at the start of play.</summary>
    public static PuzzleState Start(int size, ulong seed)
    {
        var random = new RandomSource(seed);
        while (true)
        {
            var json = Json(size, seed, Deal(size, random));
            var start = new PuzzleState(LevelFileReader.Read($"shredder{size}x{size}-{seed}.json", json).ToPuzzle());
            if (PuzzleSolver.Candidates(start).Any())
            {
                return start;
            }
        }
    }

    private static string Json(int size, ulong seed, string[] rows)
    {
        var goal = BoardX + size + 4f;
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $$"""{ "name": "Shredder {{size}}x{{size}} #{{seed}}", "ground": [ { "from": -30, "to": {{goal + 20f}} } ], """);
        text.Append(CultureInfo.InvariantCulture, $$"""  "boards": [ { "x": {{BoardX}}, "y": 0, "rows": [ {{string.Join(", ", rows.Select(r => $"\"{r}\""))}} ] } ], """);
        text.Append(CultureInfo.InvariantCulture, $$"""  "shredders": [ { "x": {{ShredderX}}, "speed": {{ShredderSpeed}} } ], "runner": { "x": 0 }, "goal": { "x": {{goal}} } }""");
        return text.ToString();
    }

    /// <summary>The board's rows, top first, as level files write them.</summary>
    private static string[] Deal(int size, RandomSource random)
    {
        var cells = new int[size, size];
        for (var c = 0; c < size; c++)
        {
            for (var r = 0; r < size; r++)
            {
                // A tile that would complete a line already there is dealt again: lines come only from swaps.
                int t;
                do
                {
                    t = random.Range(0, 6);
                }
                while ((c >= 2 && cells[c - 1, r] == t && cells[c - 2, r] == t) || (r >= 2 && cells[c, r - 1] == t && cells[c, r - 2] == t));

                cells[c, r] = t;
            }
        }

        var rows = new string[size];
        for (var r = 0; r < size; r++)
        {
            rows[size - 1 - r] = string.Join(' ', Enumerable.Range(0, size).Select(c => (cells[c, r] + 1).ToString(CultureInfo.InvariantCulture)));
        }

        return rows;
    }
}
