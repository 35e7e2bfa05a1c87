/*
 * Runs the level generator with fixed seeds and checks both its output and its refusals. Generated
 * text goes back through the level reader, the puzzle model and the solver, so a candidate is
 * judged by the file the game would load and not by figures the generator reports. Impossible
 * targets must be turned down before any layout is tried, and possible but unmet ones must stop at
 * the attempt limit. The range parser behind the targets is tested here too, and Packed and Rows
 * are helpers for reading boards and file text.
 */
using Tarn.Content.Levels;
using Tarn.Model;

namespace Tarn.Tests.Content;

/// <summary>
/// The level generator: the same seed and targets give the same files; every level it gives is a file the game
/// reads, proved winnable by the solver with its own limits, with figures inside the targets and named in its
/// comment; targets that can never be met, or were not met in the attempts allowed, say why.
/// </summary>
public class LevelGeneratorTests
{
    private static readonly FigureRange _open = new(0, double.PositiveInfinity);

    /// <summary>
    /// The text only labels failure messages. Properties a row leaves out keep the defaults of
    /// GeneratorTargets, and the sets together cover plain boards, each hazard flag and two boards
    /// in one level.
    /// </summary>
    public static TheoryData<string, GeneratorTargets> Targets => new()
    {
        { "walls", new GeneratorTargets { Columns = new(3, 4), Rows = new(3, 4), LeastMoves = new(2, 3), Losing = new(1, 3), Count = 3 } },
        { "a shredder", new GeneratorTargets { Columns = FigureRange.Exactly(4), Rows = FigureRange.Exactly(3), Hazards = GeneratorHazards.Shredder, LeastMoves = new(2, 4), Slack = new(2, 8), Count = 3 } },
        { "two boards and a bridge over spikes", new GeneratorTargets { Boards = FigureRange.Exactly(2), Hazards = GeneratorHazards.Spikes | GeneratorHazards.Shredder, LeastMoves = new(2, 5), Losing = new(1, 9), Count = 2 } },
        { "a drill and a bridge", new GeneratorTargets { Hazards = GeneratorHazards.Drill | GeneratorHazards.Bridge | GeneratorHazards.Shredder, Count = 2 } },
        { "drills", new GeneratorTargets { Columns = new(3, 5), Rows = new(2, 4), Hazards = GeneratorHazards.Drill | GeneratorHazards.Shredder, Count = 6 } },
    };

    [Fact]
    public void TheSameSeedAndTargetsGiveTheSameFilesAndAnotherSeedOthers()
    {
        var targets = new GeneratorTargets { Hazards = GeneratorHazards.Shredder, LeastMoves = new(2, 4), Count = 3 };

        var first = LevelGenerator.Generate(17, targets);
        var again = LevelGenerator.Generate(17, targets);
        var other = LevelGenerator.Generate(18, targets);

        Assert.Equal(3, first.Candidates.Count);
        Assert.Equal(first.Candidates.Select(c => (c.FileName, c.Text)), again.Candidates.Select(c => (c.FileName, c.Text)));
        Assert.Equal(first.Attempts, again.Attempts);
        // Compares board rows alone. Whole files would differ anyway, because the generated
        // comment names the seed.
        Assert.Empty(first.Candidates.Select(c => Rows(c.Text)).Intersect(other.Candidates.Select(c => Rows(c.Text))));
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void EveryLevelWrittenIsReadProvedAndMeetsItsTargets(string what, GeneratorTargets targets)
    {
        var run = LevelGenerator.Generate(5, targets);

        // Checked before the count, so a failed run reports its own reason instead of a wrong
        // number.
        Assert.True(run.Problem is null, $"{what}: {run.Problem}");
        Assert.Equal(targets.Count, run.Candidates.Count);
        foreach (var candidate in run.Candidates)
        {
            var file = LevelFileReader.Read(candidate.FileName, candidate.Text);
            var start = new PuzzleState(file.ToPuzzle());

            // Measured again from the file as the game reads it, with the solver's own limits.
            var figures = LevelFigures.Measure(start);
            var result = figures.Result;
            var where = $"{what}, {candidate.FileName}:\n{candidate.Text}";
            Assert.True(figures.Proved && !result.ReachedLimit, $"not proved: {where}");
            Assert.True(targets.LeastMoves.Contains(result.LeastMoves!.Value), $"least moves {result.LeastMoves}: {where}");
            Assert.True(targets.Losing.Contains(result.LosingMoves), $"{result.LosingMoves} losing first moves: {where}");
            // Slack is optional: with no target the check passes, and only with one is the
            // measured slack read and compared.
            Assert.True(targets.Slack is not { } slack || slack.Contains(figures.Slack!.Value), $"slack {figures.Slack}: {where}");
            // Only the first board's size is compared with the targets.
            Assert.True(targets.Columns.Contains(file.Boards[0].Cells.Width) && targets.Rows.Contains(file.Boards[0].Cells.Height), $"size: {where}");
            Assert.True(targets.Boards.Contains(file.Boards.Count), $"boards: {where}");
            // Equality works both ways: a requested hazard must be there, and one that was not
            // requested must not be.
            Assert.Equal((targets.Hazards & GeneratorHazards.Shredder) != 0, file.Shredders.Count > 0);
            Assert.Equal((targets.Hazards & GeneratorHazards.Drill) != 0, file.Drills.Count > 0);
            // Bridges and spikes both lie over a pit, so either flag calls for one and neither
            // means none.
            Assert.Equal((targets.Hazards & (GeneratorHazards.Bridge | GeneratorHazards.Spikes)) != 0, start.Level.HasPits);
            // On a hazard level doing nothing must be fatal, or the player would be under no
            // pressure to move.
            Assert.True(!start.Level.HasHazards || figures.IdleDeath is not null, $"an idle runner lives on a hazard level: {where}");
            Assert.True(Packed(start), $"a drill left a tile floating: {where}");
            // The comment carries the run's seed, the candidate's place counted from 1, its own
            // seed and the figures. Describing the figures measured here proves that the text
            // matches the file.
            Assert.Contains($"// Generated with seed 5 (level {run.Candidates.ToList().IndexOf(candidate) + 1}, its own seed {candidate.Seed}): {LevelGenerator.Describe(figures)}.", candidate.Text, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The limits follow from the sizes. A 3 by 3 board has 9 tiles, and at three or more per clear
    /// that is 3 moves at most. A 2 by 2 board has 2 pairs across and 2 down, so 4. Two boards of
    /// 64 by 29 hold 3712 tiles, over the 1024 allowed.
    /// </summary>
    [Theory]
    [InlineData("no hazard", 4, 3, 1, GeneratorHazards.None, 1, 9, 0, 9, "--slack needs a hazard")]
    [InlineData("too many moves", 3, 3, 1, GeneratorHazards.None, 4, 9, 0, 9, "--least-moves 4..9 cannot be met: boards of at most 9 tiles are cleared in 3 moves or fewer")]
    [InlineData("too many losing moves", 2, 2, 1, GeneratorHazards.None, 1, 9, 4, 9, "--losing 4..9 cannot be met: those boards have 4 pairs of neighbours")]
    [InlineData("a one-row bridge", 4, 1, 1, GeneratorHazards.Bridge, 1, 9, 0, 9, "a bridge needs boards of 2 rows or more")]
    [InlineData("too many tiles", 64, 29, 2, GeneratorHazards.None, 1, 9, 0, 9, "more than a level may (1024)")]
    public void TargetsThatCanNeverBeMetSayWhyBeforeAnyAttempt(string what, int columns, int rows, int boards, GeneratorHazards hazards, int leastFrom, int leastTo, int losingFrom, int losingTo, string why)
    {
        // Slack is set only for the row labelled "no hazard", so that label is more than a
        // description: renaming it would remove the fault the row tests.
        var targets = new GeneratorTargets
        {
            Columns = FigureRange.Exactly(columns),
            Rows = FigureRange.Exactly(rows),
            Boards = FigureRange.Exactly(boards),
            Hazards = hazards,
            LeastMoves = new(leastFrom, leastTo),
            Losing = new(losingFrom, losingTo),
            Slack = what == "no hazard" ? new FigureRange(2, 3) : null,
        };

        var run = LevelGenerator.Generate(1, targets);

        Assert.Empty(run.Candidates);
        // Zero attempts shows that the targets were rejected by reasoning, not by a search that
        // ran out.
        Assert.Equal(0, run.Attempts);
        Assert.Contains(why, run.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void TargetsNotMetInTheAttemptsAllowedSayHowFewWereFound()
    {
        // Two columns of two rows make few lines, and never one that three first moves lose around.
        var targets = new GeneratorTargets { Columns = FigureRange.Exactly(2), Rows = FigureRange.Exactly(2), Losing = new(3, 3), Count = 2 };

        // The limit applies per requested level: 50 attempts for each of 2 levels gives the 100
        // expected below.
        var run = LevelGenerator.Generate(1, targets, attemptsPerLevel: 50);

        Assert.Empty(run.Candidates);
        Assert.Equal(100, run.Attempts);
        Assert.Equal("only 0 of 2 levels met the targets in 100 layouts tried: widen a range (--least-moves, --losing, --slack, --size) or try another --seed", run.Problem);
    }

    /// <summary>
    /// A single number becomes both ends, and a missing end becomes infinity on its side.
    /// </summary>
    [Theory]
    [InlineData("3..5", 3, 5)]
    [InlineData("4", 4, 4)]
    [InlineData("2.5..", 2.5, double.PositiveInfinity)]
    [InlineData("..8", double.NegativeInfinity, 8)]
    public void ARangeIsReadFromItsText(string text, double min, double max)
    {
        Assert.Equal(new FigureRange(min, max), FigureRange.Parse(text, out var problem));
        Assert.Null(problem);
    }

    [Theory]
    [InlineData("5..3", "the range 5..3 ends before it starts")]
    [InlineData("..", "a range needs at least one end")]
    [InlineData("three", "'three' is not a number")]
    [InlineData("1..x", "'1..x' is not a number")]
    public void ATextThatIsNoRangeSaysWhy(string text, string why)
    {
        // A bad text gives a null range together with a reason, the reverse of a good one, which
        // leaves the problem null.
        Assert.Null(FigureRange.Parse(text, out var problem));
        Assert.Contains(why, problem, StringComparison.Ordinal);
    }

    /// <summary>Whether every column of every board stands packed from the bottom, as play starts.</summary>
    private static bool Packed(PuzzleState state)
    {
        for (var b = 0; b < state.Level.Boards.Count; b++)
        {
            var board = state.Level.Boards[b];
            for (var c = 0; c < board.Width; c++)
            {
                // Starts at row 1 because row 0 is the bottom and has nothing beneath it.
                for (var r = 1; r < board.Height; r++)
                {
                    // A negative cell is empty. A column reading 2, empty, 4 from the bottom
                    // passes at row 1, which holds no tile, and fails at row 2, where the 4 stands
                    // over the gap.
                    if (state.Cell(b, c, r) >= 0 && state.Cell(b, c, r - 1) < 0)
                    {
                        return false;
                    }
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Keeps the lines that open with a quote and hold no colon, such as "1 2 1", which are board
    /// rows on lines of their own. Properties have a colon and comments start with slashes, so both
    /// drop out.
    /// </summary>
    private static string Rows(string text) => string.Join('\n', text.Split('\n').Where(l => l.TrimStart().StartsWith('"') && !l.Contains(':', StringComparison.Ordinal)));
}
