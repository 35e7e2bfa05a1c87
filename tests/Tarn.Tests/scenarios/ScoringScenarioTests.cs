using Engine.UI;
using Kestrel.UI;
using Kestrel.UI.MenuSystem;
using Tarn.Core;
using Tarn.Tests.Support;

namespace Tarn.Tests.Scenarios;

/// <summary>
/// A swap's lines score through the score manager: 10 a tile, 15 a tile of a line of four, 20 of five or more,
/// doubled when two lines clear at once; the in-game menu shows the score.
/// </summary>
public class ScoringScenarioTests
{
    public static TheoryData<string, string, int, int, int, int, int, int, int, int> Shapes => new()
    {
        // name, board (rows top first), drag from (column, row) to (column, row), tiles, lines, longest, points
        { "a row of three", "4 1 4\n1 2 1", 1, 1, 1, 0, 3, 1, 3, 30 },
        { "a column of three", "1 2\n1 3\n2 1", 1, 0, 0, 0, 3, 1, 3, 30 },
        { "a row of four", "4 5 1 6 2\n1 1 2 1 3", 2, 1, 2, 0, 4, 1, 4, 60 },
        { "a row of five", "3 4 1 5 6\n1 1 2 1 1", 2, 1, 2, 0, 5, 1, 5, 100 },
        { "an L: row and column meet at the dragged tile", "4 1 5 3\n3 1 4 5\n1 2 1 1", 0, 0, 1, 0, 5, 2, 3, 100 },
        { "a cross: the dragged tile in two lines", "2 1 3\n3 1 2\n1 4 1\n5 1 6", 1, 0, 1, 1, 5, 2, 3, 100 },
        { "a line through each swapped tile", "2 2 1 4\n1 1 2 5", 2, 1, 2, 0, 6, 2, 3, 120 },
        { "a row of four and a column of three", "4 1 5 3 2\n3 1 4 5 6\n1 2 1 1 1", 0, 0, 1, 0, 6, 2, 4, 160 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ASwapScoresItsLinesAndTheMenuShowsIt(string name, string board, int fromX, int fromY, int toX, int toY, int tiles, int lines, int longest, int points)
    {
        using var game = new GameHarness(new[] { TestLevels.Open(rows: board) }).Play();
        var clears = new List<LineClear>();
        game.Puzzle.OnLinesCleared += clears.Add;

        game.Drag(game.Board(), (fromX, fromY), (toX, toY));
        game.StepSeconds(1.2f);

        Assert.True(clears.SequenceEqual([new LineClear(tiles, lines, longest)]), $"{name}: {string.Join(", ", clears)}");
        Assert.Equal(points, game.Game.ScoreManager.CurrentScore);
        Assert.Equal($"Score {points}", ScoreLabel().Value);
    }

    [Fact]
    public void ASwapWithoutALineRaisesNothingAndScoresNothing()
    {
        using var game = new GameHarness(new[] { TestLevels.Open(rows: "4 1 4\n1 2 3") }).Play();
        var clears = 0;
        game.Puzzle.OnLinesCleared += _ => clears++;

        game.Drag(game.Board(), (0, 0), (1, 0));
        game.StepSeconds(1.2f);

        Assert.Equal((0, 0, "Score 0"), (clears, game.Game.ScoreManager.CurrentScore, ScoreLabel().Value));
    }

    [Fact]
    public void SwapsAddUpAndTheOverallBestFollowsAsBefore()
    {
        // Two lines of three on one board, cleared one after the other.
        using var game = new GameHarness(new[] { TestLevels.Open(rows: "4 1 4 5 2 5\n1 4 1 2 5 2") }).Play();
        game.Game.ScoreManager.Save();
        var grid = game.Board();

        game.Drag(grid, (1, 1), (1, 0));
        game.StepSeconds(1.2f);
        game.Drag(grid, (4, 1), (4, 0));
        game.StepSeconds(1.2f);

        Assert.Equal((240, 240), (game.Game.ScoreManager.CurrentScore, game.Game.ScoreManager.MaxScore));
    }

    private static Text ScoreLabel() =>
        UIManager.Instance!.MenuManager!.GetMenu(MenuType.Game)!.GameObject.GetComponentsInChildren<Text>().Single(t => t.Name == "Points");
}
