using Engine.Diagnostics;
using Kestrel.Core;
using Tarn.Content.Levels;
using Tarn.Model;
using Tarn.Tests.Support;

namespace Tarn.Tests.Content;

/// <summary>
/// Every level is winnable: its solution (solutions/levelNN.moves, moves in cells) played from the start menu as
/// pointer drags wins it. Every level with a hazard is lost when the player does nothing.
/// </summary>
public class LevelSolutionTests
{
    /// <summary>One row per level file of the game, so a new level without a solution fails here.</summary>
    public static TheoryData<int> AllLevels
    {
        get
        {
            var levels = new TheoryData<int>();
            var count = Directory.GetFiles(Repo.Levels, "level*.json").Length;
            for (var level = 1; level <= count; level++)
            {
                levels.Add(level);
            }

            return levels;
        }
    }

    /// <summary>Every level file of the game with a hazard (a shredder, a drill, spikes or a pit in the way).</summary>
    public static TheoryData<int> HazardLevels
    {
        get
        {
            var levels = new TheoryData<int>();
            var files = Directory.GetFiles(Repo.Levels, "level*.json").Order(StringComparer.Ordinal).ToList();
            for (var i = 0; i < files.Count; i++)
            {
                if (LevelFileReader.Read(Path.GetFileName(files[i]), File.ReadAllText(files[i])).ToPuzzle().HasHazards)
                {
                    levels.Add(i + 1);
                }
            }

            return levels;
        }
    }

    private static GameHarness At(int level)
    {
        var game = new GameHarness();
        game.Store.SetInt("CurrentLevel", level);
        game.Store.SetInt("CurrentLevelContinues", level);
        return game;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void TheLevelsMovesWinItFromTheStartMenu(int level)
    {
        var file = $"level{level:00}.moves";
        var solution = Solution.Load(Path.Combine(Repo.Solutions, file));
        using var game = At(level);
        game.Boot();
        var player = new SolutionPlayer(game);

        var driver = player.PlayFromStartMenu(solution.Moves, file);
        var end = player.RunToEnd(10f);

        Assert.True(
            end == BaseGameState.Win,
            $"{file} ended in {end} after {driver.MovesMade} of {solution.Moves.Count} moves; {driver.Failure ?? "waiting for " + driver.Waiting}\n{string.Join('\n', driver.Journal)}");
        Assert.DoesNotContain(Log.Recent, l => l.Level == LogLevel.Error);
        // The shipped solutions are the solver's least lines: each earns all three stars.
        Assert.Equal(3, game.Game.CurrentGame.CurrentStars);
    }

    [Theory]
    [MemberData(nameof(HazardLevels))]
    public void DoingNothingLosesALevelWithAHazard(int level)
    {
        using var game = At(level);
        game.Play();
        Assert.Equal(BaseGameState.Lose, new SolutionPlayer(game).RunToEnd(90f));
    }
}
