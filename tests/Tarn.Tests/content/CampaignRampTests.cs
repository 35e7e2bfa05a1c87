/*
 * Holds the shipped level files to the campaign's difficulty rules and replays the stored
 * solutions of the hazard levels. The levels are read and measured once into a shared list, which
 * the ramp tests pass to CampaignRamp.Breaks either as it is or as a copy with one deliberate
 * fault. The solution test reads its files again by name and asks the solver whether the moves
 * survive a delay.
 */
using Tarn.Content.Levels;
using Tarn.Model;
using Tarn.Tests.Support;

namespace Tarn.Tests.Content;

/// <summary>
/// The shipped levels keep the campaign's ramp (<see cref="CampaignRamp"/>): each one proved, no spike over the
/// level before it, harder on the whole, every hazard named where it first appears; and every hazard level is fair:
/// its checked-in solution still wins when the player takes <see cref="CampaignRamp.SlackAllowance"/> seconds
/// before every move.
/// </summary>
public class CampaignRampTests
{
    /// <summary>
    /// Measuring runs once, on first use, and the tests share the result, so a test that alters the
    /// list must copy it first. Ordinal order of the file names sets the campaign order, which
    /// relies on numbers padded to equal width.
    /// </summary>
    private static readonly Lazy<List<(LevelFile File, LevelFigures Figures)>> _shipped = new(() =>
        [.. Directory.GetFiles(Repo.Levels, "level*.json").Order(StringComparer.Ordinal).Select(path =>
        {
            var file = LevelFileReader.Read(Path.GetFileName(path), File.ReadAllText(path));
            return (file, LevelFigures.Measure(new PuzzleState(file.ToPuzzle())));
        })]);

    [Fact]
    public void TheShippedLevelsKeepTheRamp()
    {
        var breaks = CampaignRamp.Breaks(_shipped.Value);

        Assert.True(breaks.Count == 0, "The levels break the ramp:\n" + string.Join('\n', breaks));
    }

    [Fact]
    public void ALateLevelMovedEarlyIsASpike()
    {
        var levels = _shipped.Value.ToList();
        // The last level goes to index 2, which the report counts as level 3.
        var last = levels[^1];
        levels.RemoveAt(levels.Count - 1);
        levels.Insert(2, last);

        var breaks = CampaignRamp.Breaks(levels);

        Assert.Contains(breaks, b => b.StartsWith($"level 3 ({last.File.Name}): least moves rise from", StringComparison.Ordinal));
    }

    [Fact]
    public void AHazardThatArrivesUnannouncedBreaksTheRamp()
    {
        var levels = _shipped.Value.ToList();
        var first = levels.FindIndex(l => l.File.Shredders.Count > 0);
        // The same level with a hint that names no hazard. The old figures are kept because the
        // board, hazards and positions are carried over, so only the hint can cause the new break.
        levels[first] = (new LevelFile
        {
            Source = levels[first].File.Source,
            Name = levels[first].File.Name,
            Hint = "Clear the way!",
            Ground = levels[first].File.Ground,
            Boards = levels[first].File.Boards,
            Blocks = levels[first].File.Blocks,
            Drills = levels[first].File.Drills,
            Shredders = levels[first].File.Shredders,
            RunnerX = levels[first].File.RunnerX,
            GoalX = levels[first].File.GoalX,
        }, levels[first].Figures);

        var breaks = CampaignRamp.Breaks(levels);

        Assert.Contains($"level {first + 1} ({levels[first].File.Name}): the first level with a shredder, and its hint \"Clear the way!\" does not say so (shredder)", breaks);
    }

    /// <summary>
    /// Yields bare names without an extension, since the test adds .json for the level and .moves
    /// for its solution.
    /// </summary>
    public static TheoryData<string> HazardLevels => new(Directory.GetFiles(Repo.Levels, "level*.json").Order(StringComparer.Ordinal)
        .Where(p => LevelFileReader.Read(Path.GetFileName(p), File.ReadAllText(p)).ToPuzzle().HasHazards)
        .Select(Path.GetFileNameWithoutExtension)!);

    [Theory]
    [MemberData(nameof(HazardLevels))]
    public void TheSolutionWinsWithThePlayersAllowanceBeforeEveryMove(string name)
    {
        var file = LevelFileReader.Read(name + ".json", File.ReadAllText(Path.Combine(Repo.Levels, name + ".json")));
        var start = new PuzzleState(file.ToPuzzle());
        var solution = Solution.Load(Path.Combine(Repo.Solutions, name + ".moves"));
        // Rounds up to whole frames so the wait is never shorter than the allowance: 2.5 frames'
        // worth becomes 3.
        var allowance = (int)MathF.Ceiling(CampaignRamp.SlackAllowance / PuzzleState.FrameTime);

        Assert.True(PuzzleSolver.Wins(start, solution.Moves, allowance), $"{name}: its solution loses with {CampaignRamp.SlackAllowance} s before each move");
        // Checks the same promise from the other side: the slack the solver measures must reach
        // the allowance too.
        Assert.True(PuzzleSolver.Slack(start, solution.Moves) >= CampaignRamp.SlackAllowance, $"{name}: a slack of {PuzzleSolver.Slack(start, solution.Moves)} s");
    }
}
