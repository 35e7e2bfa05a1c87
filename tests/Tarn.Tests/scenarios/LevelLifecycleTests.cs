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
        Assert.Equal(2, game.Board().GridSize.Y);
        Assert.False(game.Levels.IsGameOn);
        game.Game.StartGame();
        Assert.True(game.Levels.IsGameOn);
    }
}
