using Engine.Input;
using Kestrel.Core;
using Tarn.Tests.Support;

namespace Tarn.Tests.Hardening;

/// <summary>
/// R pressed again while the first restart's cover is still up starts a second load. The new attempt starts by
/// itself once, after the last load has landed, and gives a game that plays.
/// </summary>
public class OverlappingLoadTests
{
    [Fact]
    public void TwoOverlappingRestartsStartOneAttemptInTheLastLevelLoaded()
    {
        using var game = new GameHarness().Play();
        var starts = 0;
        game.Game.OnGameAction += action => starts += action == GameAction.StartGame ? 1 : 0;
        game.Pointer.Press(Key.R);
        game.Step(12);
        game.Pointer.Press(Key.R);
        game.Step(4);
        var first = game.Levels;

        game.StepSeconds(1.5f);

        Assert.Equal(1, starts);
        Assert.NotSame(first, game.Levels);
        Assert.Equal(BaseGameState.InGame, game.Game.CurrentBaseState);
        Assert.True(game.Levels.IsGameOn);
        Assert.True(game.Runner.Transform.Position.X > 2f, $"the runner has not walked from its start: {game.Runner.Transform.Position}");
    }
}
