using System.Globalization;
using Tarn.Model;

namespace Tarn.Content.Levels;

/// <summary>
/// The rule the game's levels are ramped by, on the solver's figures of each level in order: every level proved;
/// from one level to the next the least moves rise by at most <see cref="MaxLeastMovesRise"/>, the share of first
/// moves that lose by at most <see cref="MaxLosingShareRise"/>, the reachable states grow at most
/// <see cref="MaxReachableGrowth"/> times, and a hazard level keeps at least half the slack of the hazard level
/// before it; every hazard level kills a runner nobody plays for within <see cref="IdleDeathWithin"/> seconds and
/// leaves at least <see cref="SlackAllowance"/> seconds before each move; the first level of each hazard names it
/// in its hint; and on the whole the levels get harder: each third of the game needs more moves on average than
/// the one before, the last third loses more first moves than the first, and its hazard levels leave less slack
/// than the middle third's.
/// </summary>
public static class CampaignRamp
{
    public const int MaxLeastMovesRise = 2;

    public const float MaxLosingShareRise = 0.35f;

    public const int MaxReachableGrowth = 10;

    /// <summary>The share of the previous hazard level's slack a hazard level keeps at least.</summary>
    public const float SlackKept = 0.5f;

    /// <summary>Seconds a player may take for each move on top of the animations, and still win every level.</summary>
    public const float SlackAllowance = 1.5f;

    /// <summary>A hazard arrives early enough to matter: a runner nobody plays for dies within this many seconds.</summary>
    public const float IdleDeathWithin = 30f;

    /// <summary>Each kind of hazard and the words of which one names it in the hint of the first level that has it.</summary>
    private static readonly (string Kind, Func<LevelFile, bool> Has, string[] Words)[] _hazards =
    [
        ("a shredder", f => f.Shredders.Count > 0, ["shredder"]),
        ("a pit", f => f.ToPuzzle().HasPits, ["bridge", "pit"]),
        ("spikes", f => f.Blocks.Any(b => b.Kind == BlockKind.Spikes), ["spike"]),
        ("a drill", f => f.Drills.Count > 0, ["drill", "blade"]),
    ];

    /// <summary>Every way the levels, in order, break the rule, one line each naming the level; empty when they keep it.</summary>
    public static IReadOnlyList<string> Breaks(IReadOnlyList<(LevelFile File, LevelFigures Figures)> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var breaks = new List<string>();
        void Break(int i, FormattableString text) => breaks.Add($"level {i + 1} ({levels[i].File.Name}): " + text.ToString(CultureInfo.InvariantCulture));

        var previousHazard = -1;
        for (var i = 0; i < levels.Count; i++)
        {
            var (file, f) = levels[i];
            if (!f.Proved || f.Result.ReachedLimit)
            {
                Break(i, $"not proved winnable");
                continue;
            }

            if (i > 0 && levels[i - 1].Figures.Proved)
            {
                var before = levels[i - 1].Figures;
                if (f.Result.LeastMoves > before.Result.LeastMoves + MaxLeastMovesRise)
                {
                    Break(i, $"least moves rise from {before.Result.LeastMoves} to {f.Result.LeastMoves}, more than {MaxLeastMovesRise}");
                }

                if (f.LosingShare > before.LosingShare + MaxLosingShareRise + 1e-4f)
                {
                    Break(i, $"the share of first moves that lose rises from {before.LosingShare:0.00} to {f.LosingShare:0.00}, more than {MaxLosingShareRise:0.00}");
                }

                if (f.ReachableStates > (long)before.ReachableStates * MaxReachableGrowth)
                {
                    Break(i, $"reachable states grow from {before.ReachableStates} to {f.ReachableStates}, more than {MaxReachableGrowth} times");
                }
            }

            if (!f.HasHazards)
            {
                continue;
            }

            if (f.IdleDeath is not float dies || dies > IdleDeathWithin)
            {
                Break(i, $"a runner nobody plays for {(f.IdleDeath is float d ? $"dies only after {d:0.00} s" : "never dies")}, not within {IdleDeathWithin:0} s");
            }

            var slack = f.Slack ?? 0f;
            if (slack < SlackAllowance)
            {
                Break(i, $"a slack of {slack:0.00} s is less than the {SlackAllowance:0.0} s a player may take for each move");
            }

            if (previousHazard >= 0 && levels[previousHazard].Figures.Slack is float last && slack < last * SlackKept)
            {
                Break(i, $"the slack falls from {last:0.00} s (level {previousHazard + 1}) to {slack:0.00} s, below {SlackKept:0%} of it");
            }

            previousHazard = i;
        }

        foreach (var (kind, has, words) in _hazards)
        {
            var first = -1;
            for (var i = 0; i < levels.Count && first < 0; i++)
            {
                first = has(levels[i].File) ? i : -1;
            }

            var hint = first >= 0 ? levels[first].File.Hint ?? string.Empty : string.Empty;
            if (first >= 0 && !words.Any(w => hint.Contains(w, StringComparison.OrdinalIgnoreCase)))
            {
                Break(first, $"the first level with {kind}, and its hint \"{hint}\" does not say so ({string.Join(" or ", words)})");
            }
        }

        if (levels.Count >= 3 && levels.All(l => l.Figures.Proved))
        {
            var thirds = Thirds(levels.Count);
            var moves = thirds.Select(t => t.Average(i => levels[i].Figures.Result.LeastMoves ?? 0)).ToList();
            if (!(moves[0] < moves[1] && moves[1] < moves[2]))
            {
                breaks.Add(string.Create(CultureInfo.InvariantCulture, $"the thirds of the game need {moves[0]:0.0}, {moves[1]:0.0} and {moves[2]:0.0} moves on average: each should need more than the one before"));
            }

            var losing = thirds.Select(t => t.Average(i => levels[i].Figures.LosingShare)).ToList();
            if (!(losing[2] > losing[0]))
            {
                breaks.Add(string.Create(CultureInfo.InvariantCulture, $"the last third loses {losing[2]:0.00} of its first moves on average, no more than the first third's {losing[0]:0.00}"));
            }

            var slack = thirds.Skip(1).Select(t => t.Where(i => levels[i].Figures.HasHazards).Select(i => (double)(levels[i].Figures.Slack ?? 0f)).DefaultIfEmpty(double.NaN).Average()).ToList();
            if (!(slack[1] < slack[0]))
            {
                breaks.Add(string.Create(CultureInfo.InvariantCulture, $"the last third's hazard levels leave {slack[1]:0.00} s of slack on average, not less than the middle third's {slack[0]:0.00} s"));
            }
        }

        return breaks;
    }

    /// <summary>The level indices of the game's first, middle and last third.</summary>
    private static List<List<int>> Thirds(int count)
    {
        var thirds = new List<List<int>>();
        for (var t = 0; t < 3; t++)
        {
            var from = count * t / 3;
            var to = count * (t + 1) / 3;
            thirds.Add(Enumerable.Range(from, to - from).ToList());
        }

        return thirds;
    }
}
