using Engine.Scenes;
using Kestrel.Core;
using Tarn.Core;
using Tarn.Model;
using Tarn.Tests.Support;

namespace Tarn.Tests.Model;

/// <summary>
/// A snapshot of a level being played (what the way watch, the hints and the undo start their models from) plays
/// on exactly as the game does: taken a second into play, then left without a move, it ends the level in the very
/// frame the game does, whoever catches the runner.
/// </summary>
public class SnapshotAgreementTests
{
    public static TheoryData<int> LevelsWithShredders => [8, 9, 10, 13, 16, 24];

    [Theory]
    [MemberData(nameof(LevelsWithShredders))]
    public void ASnapshotLeftWithoutAMoveEndsTheLevelInTheFrameTheGameDoes(int level)
    {
        using var game = new GameHarness([File.ReadAllText(Path.Combine(Repo.Levels, $"level{level:00}.json"))]);
        game.Play();
        GameObject.FindFirstObjectOfType<WayWatch>()!.Enabled = false;
        var frame = 1;
        for (; frame < 60; frame++)
        {
            game.Step();
        }

        var model = WayWatch.Snapshot(game.Levels, frame)!;
        while (game.Levels.IsGameOn && frame < 60 * 60)
        {
            game.Step();
            frame++;
        }

        var outcome = model.RunUntil(60 * 60);

        game.Step(60);
        Assert.Equal(BaseGameState.Lose, game.Game.CurrentBaseState);
        Assert.Equal((Outcome.Lost, frame), (outcome, model.Frame));
    }
}
