using System.Numerics;
using Kestrel.Core;
using Tarn.Autoplay;
using Tarn.Content.Levels;
using Tarn.Core;
using Tarn.Model;
using Tarn.Tests.Content;
using Tarn.Tests.Support;

namespace Tarn.Tests.Autoplay;

/// <summary>
/// The solution driver on the real level 1 (a 3 × 2 board at x = 7, "1 2 1" over "2 1 2", which one swap clears):
/// when its moves are made, and what it says about a move it cannot make.
/// </summary>
public class SolutionDriverTests
{
    private static GameHarness StartMenu(int level = 1)
    {
        var game = new GameHarness();
        game.Store.SetInt("CurrentLevel", level);
        game.Store.SetInt("CurrentLevelContinues", level);
        game.Boot();
        return game;
    }

    [Theory]
    [InlineData("1 0 0 up", "level01.moves, move 1 (1 0 0 up): the level has 1 board(s)")]
    [InlineData("0 2 1 right", "level01.moves, move 1 (0 2 1 right): board 0 is 3 columns by 2 rows; board 0 (rows top first):\n1 2 1\n2 1 2")]
    [InlineData("0 1 0 up\n0 0 0 right", "level01.moves, move 2 (0 0 0 right): board 0 has no tile at (0, 0); board 0 (rows top first):\n. . .\n. . .")]
    public void AMoveThatCannotBeMadeFailsNamingTheLevelTheMoveAndTheBoard(string moves, string failure)
    {
        using var game = StartMenu();

        var driver = new SolutionPlayer(game).PlayFromStartMenu(Solution.Parse(moves).Moves, "level01.moves", 20f);

        Assert.Equal(failure, driver.Failure);
    }

    [Fact]
    public void AMoveWithATimeWaitsForThatMuchPlayThenGoesAtOnce()
    {
        using var game = StartMenu();
        var player = new SolutionPlayer(game);
        Assert.True(player.WaitUntil(() => game.Game.CurrentBaseState == BaseGameState.StartMenu, 5f));
        game.Step(10);
        player.Click(player.StartMenuButton("Play"));
        var driver = new SolutionDriver(game.Host, game.Pointer, Solution.Parse("0 1 0 up at 3").Moves, "level01.moves");

        // The cells are in view within a second: the press waits for the time, not for them.
        double? started = null;
        double? pressed = null;
        while (!driver.IsDone && driver.Failure is null && game.Host.Clock.Time < 20d)
        {
            started ??= game.Levels.IsGameOn ? game.Host.Clock.Time : null;
            driver.BeforeFrame();
            if (pressed is null && game.Pointer.PendingCount > 0)
            {
                pressed = game.Host.Clock.Time - started;
            }

            game.Step();
        }

        Assert.InRange(pressed ?? -1d, 3d, 3d + (1.5d / 60d));
        Assert.Equal(BaseGameState.Win, player.RunToEnd(20f));
    }

    /// <summary>The driver counts boards in the level's tree order; that must be the file's order.</summary>
    [Theory]
    [MemberData(nameof(LevelSolutionTests.AllLevels), MemberType = typeof(LevelSolutionTests))]
    public void ALevelsBoardsAreInTheOrderOfItsFile(int level)
    {
        var name = $"level{level:00}.json";
        var file = LevelFileReader.Read(name, File.ReadAllText(Path.Combine(Repo.Levels, name)));
        using var game = StartMenu(level);

        var boards = game.Levels.CurrentLevel!.GameObject.GetComponentsInChildren<Grid>();

        Assert.Equal(
            file.Boards.Select(b => new Vector3(b.X, b.Y + 0.5f, 0f)),
            boards.Select(b => b.Transform.LocalPosition));
    }
}
