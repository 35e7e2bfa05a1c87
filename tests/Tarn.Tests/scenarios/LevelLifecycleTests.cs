/*
 * Runs the start, the end and the numbering of levels through a booted game. The first two tests
 * end a level through game.Levels and step time in small amounts, to see when the result reaches
 * the game's state. The others put a level number in the store before the game boots, since that
 * number decides which level is spawned, and then read it back from the LevelsManager as levels
 * are won.
 */
using Kestrel.Core;
using Tarn.Tests.Support;

namespace Tarn.Tests.Scenarios;

public class LevelLifecycleTests
{
    [Fact]
    public void OnlyTheFirstEndOfALevelReachesTheGameManagerHalfASecondLater()
    {
        using var game = new GameHarness(new[] { TestLevels.Open(rows: "1 2 3") }).Play();
        var states = new List<BaseGameState>();
        game.Game.OnStateChanged += (_, n) => states.Add(n);

        game.Levels.Lose();
        game.Levels.Win();
        Assert.False(game.Levels.IsGameOn);
        // Stops just short of the half second; the next step brings the total to 0.53 s, past it.
        // The list then holds Lose alone, so the Win called second was dropped and not queued.
        game.StepSeconds(0.48f);
        Assert.Empty(states);
        game.StepSeconds(0.05f);

        Assert.Equal(new[] { BaseGameState.Lose }, states);
    }

    [Fact]
    public void APauseStretchesTheWaitBeforeTheEnd()
    {
        using var game = new GameHarness(new[] { TestLevels.Open(rows: "1 2 3") }).Play();
        game.Levels.Win();
        game.StepSeconds(0.25f);
        game.Game.SetPause(true);
        // The pause is four times the whole wait, so a timer that ran on through it would have won
        // by now. With 0.25 s spent before the pause, the 0.3 s after it brings the total to 0.55
        // s.
        game.StepSeconds(2f);
        Assert.Equal(BaseGameState.InGame, game.Game.CurrentBaseState);
        game.Game.SetPause(false);
        game.StepSeconds(0.3f);
        Assert.Equal(BaseGameState.Win, game.Game.CurrentBaseState);
    }

    [Fact]
    public void TheLevelOfTheCurrentNumberIsSpawnedAndPlayIsOffUntilTheGameStarts()
    {
        using var game = new GameHarness(new[] { TestLevels.Open(rows: "1 2 3"), TestLevels.Open(rows: "4 5 6\n1 2 3") });
        game.Store.SetInt("CurrentLevel", 2);
        game.Boot();
        // The two levels differ in height, one row against two, so the board's height tells which
        // was spawned.
        Assert.Equal(2, game.Board().GridSize.Y);
        Assert.False(game.Levels.IsGameOn);
        game.Game.StartGame();
        Assert.True(game.Levels.IsGameOn);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(3, 12)]
    public void TheProgressionHasAsManyLevelsAsFilesAndTheLastIsFollowedByTheFirst(int files, int stored)
    {
        using var game = new GameHarness(Enumerable.Range(1, files).Select(n => TestLevels.Open(rows: n % 2 == 0 ? "1 2 3" : "4 5 6\n1 2 3")));
        game.Store.SetInt("CurrentLevel", stored);
        game.Play();
        var levels = game.Game.LevelsManager;

        // A stored number past the last level (from a game that had more) reads as the last.
        var at = Math.Min(stored, files);
        Assert.Equal((files, at), (levels.maxLevels, levels.CurrentLevelIndex));
        for (var won = 1; won <= files; won++)
        {
            levels.WinCurrentLevel();
            // With 3 files and 12 stored, at is 3 and the wins give 1, 2, 3; with a single file
            // the number stays 1.
            Assert.Equal(((at - 1 + won) % files) + 1, levels.CurrentLevelIndex);
        }
    }

    [Fact]
    public void TheShippedGameHasALevelForEveryLevelFile()
    {
        using var game = new GameHarness();
        // Starts on the last shipped level, so a single win must wrap to the first.
        game.Store.SetInt("CurrentLevel", Directory.GetFiles(Repo.Levels, "level*.json").Length);
        game.Play();

        Assert.Equal(Directory.GetFiles(Repo.Levels, "level*.json").Length, game.Game.LevelsManager.maxLevels);
        game.Game.LevelsManager.WinCurrentLevel();
        Assert.Equal(1, game.Game.LevelsManager.CurrentLevelIndex);
    }
}
