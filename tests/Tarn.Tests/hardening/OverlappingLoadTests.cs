using Engine.Input;
using Kestrel.Core;
using Tarn.Tests.Support;

namespace Tarn.Tests.Hardening;

/// <summary>
/// R pressed again while the first restart's cover fades out starts a second load; the first fade-out lifts the
/// cover before the second load lands. PLAY pressed in that moment must still give a game that plays.
/// </summary>
public class OverlappingLoadTests
{
    [Fact]
    public void PlayPressedBetweenTwoOverlappingRestartsGivesAGameThatPlays()
    {
        using var game = new GameHarness().Play();
        game.Pointer.Press(Key.R);
        game.Step(30);
        game.Pointer.Press(Key.R);
        game.Step(16);
        var cover = game.Game.SceneLoader.sceneLoaderAnimation!.canvasGroup!;
        Assert.False(cover.BlocksRaycasts);
        var before = game.Levels;

        var play = game.LiveButtonCentre("Play");
        game.Pointer.Down(play);
        game.Pointer.Up(play);
        game.StepSeconds(1.5f);

        // The second load has replaced the level the game was started in.
        Assert.NotSame(before, game.Levels);
        Assert.Equal(BaseGameState.InGame, game.Game.CurrentBaseState);
        Assert.True(game.Levels.IsGameOn);
        Assert.True(game.Runner.Transform.Position.X > 2f, $"the runner has not walked from its start: {game.Runner.Transform.Position}");
    }
}
