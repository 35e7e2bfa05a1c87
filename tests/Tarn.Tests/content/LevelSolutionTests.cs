using Engine.Input;
using Kestrel.Core;
using Tarn.Tests.Support;

namespace Tarn.Tests.Content;

/// <summary>
/// Every level is winnable (its recorded solution, an input script, plays it from the start menu to a win) and
/// every level with a hazard is lost when the player does nothing. Set TARN_RECORD_SOLUTIONS=1 to record the
/// scripts afresh from the plans below.
/// </summary>
public class LevelSolutionTests
{
    // Drags by board, from cell (column, row from the bottom) to its neighbour.
    private static readonly Dictionary<int, (int, int, int, int, int)[]> _plans = new()
    {
        [1] = new[] { (0, 1, 0, 1, 1) },
        [2] = new[] { (0, 1, 0, 1, 1), (0, 1, 0, 1, 1) },
        [3] = new[] { (0, 1, 0, 1, 1), (1, 2, 0, 2, 1) },
        [4] = new[] { (0, 1, 0, 1, 1), (0, 1, 0, 1, 1) },
        [5] = new[] { (0, 1, 3, 1, 4) },
        [6] = new[] { (0, 2, 0, 2, 1), (0, 2, 0, 3, 0) },
        [7] = new[] { (0, 0, 0, 0, 1) },
        [8] = new[] { (0, 0, 1, 1, 1), (0, 1, 1, 2, 1), (1, 1, 3, 1, 4) },
        [9] = new[] { (0, 0, 2, 1, 2), (0, 2, 1, 2, 2), (0, 0, 0, 1, 0) },
        [10] = new[] { (0, 0, 1, 1, 1), (0, 2, 0, 2, 1), (1, 1, 0, 1, 1), (1, 2, 2, 3, 2) },
    };

    public static TheoryData<int> AllLevels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    public static TheoryData<int> HazardLevels => new() { 5, 6, 7, 8, 9, 10 };

    private static string ScriptPath(int level) => Path.Combine(Repo.Solutions, $"level{level:00}.script");

    private static GameHarness At(int level, Func<QueuedInputSource, IInputSource>? source = null)
    {
        var game = new GameHarness(source: source);
        game.Store.SetInt("CurrentLevel", level);
        game.Store.SetInt("CurrentLevelContinues", level);
        return game;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void TheRecordedSolutionWinsTheLevel(int level)
    {
        if (Environment.GetEnvironmentVariable("TARN_RECORD_SOLUTIONS") == "1")
        {
            Record(level);
        }

        var script = InputScript.Load(ScriptPath(level));
        using var game = At(level, _ => new ScriptedInputSource(script));
        game.Boot();
        var end = new SolutionPlayer(game).RunToEnd(90f);

        Assert.True(end == BaseGameState.Win, $"level {level} ended in {end}");
        Assert.DoesNotContain(Engine.Diagnostics.Log.Recent, l => l.Level == Engine.Diagnostics.LogLevel.Error);
    }

    [Theory]
    [MemberData(nameof(HazardLevels))]
    public void DoingNothingLosesALevelWithAHazard(int level)
    {
        using var game = At(level);
        game.Play();
        Assert.Equal(BaseGameState.Lose, new SolutionPlayer(game).RunToEnd(90f));
    }

    private static void Record(int level)
    {
        InputRecorder? recorder = null;
        using var game = At(level, q => recorder = new InputRecorder(q));
        game.Boot();
        var player = new SolutionPlayer(game);
        player.Play(_plans[level]);
        var end = player.RunToEnd(90f);
        Assert.True(end == BaseGameState.Win, $"level {level}: the plan ended in {end}\n{string.Join('\n', player.Journal)}");
        Directory.CreateDirectory(Repo.Solutions);
        recorder!.Script.Save(ScriptPath(level));
    }
}
