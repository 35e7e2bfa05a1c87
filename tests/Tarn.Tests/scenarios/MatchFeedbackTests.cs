/*
 * Checks what a player hears and sees after one swap on a small board. A test starts the game,
 * attaches a Listener before the drag and from then on advances frames only through it, so that
 * the sound of the whole swap is there to be compared with the game's clips by Likeness. Meanwhile
 * it samples the live effects or the two tiles frame by frame, and judges the collected values at
 * the end.
 */
using System.Globalization;
using Engine.Rendering;
using Tarn.Content;
using Tarn.Core;
using Tarn.Tests.Support;

namespace Tarn.Tests.Scenarios;

public class MatchFeedbackTests
{
    /// <summary>
    /// Row 0 is the bottom row, though the board text starts with the top one. In the first case
    /// the drag from (1, 1) to (1, 0) brings the upper 1 down into "1 2 1", which becomes 1 1 1. In
    /// the L case the bottom row becomes 2 1 1 1 and the 1 in column 1 also completes a column of
    /// three.
    /// </summary>
    public static TheoryData<string, string, int, int, int, int, MatchStrength> Matches => new()
    {
        // name, board (rows top first), drag from (column, row) to (column, row), the match's strength
        { "a line of three", "4 1 4\n1 2 1", 1, 1, 1, 0, MatchStrength.Three },
        { "two equal tiles inside a row of three: one line", "2 3 4\n1 1 1", 0, 0, 1, 0, MatchStrength.Three },
        { "a run of four", "4 5 1 6 2\n1 1 2 1 3", 2, 1, 2, 0, MatchStrength.Four },
        { "a run of five", "3 4 1 5 6\n1 1 2 1 1", 2, 1, 2, 0, MatchStrength.FiveOrMore },
        { "an L: a row and a column", "4 1 5 3\n3 1 4 5\n1 2 1 1", 0, 0, 1, 0, MatchStrength.TwoLines },
        { "lines through both swapped tiles", "2 2 1 4\n1 1 2 5", 2, 1, 2, 0, MatchStrength.TwoLines },
    };

    /// <summary>
    /// Takes three frames: press, move and release. They go through ear.Step and not game.Step, as
    /// the match or the refusal may begin to sound before the pointer is released.
    /// </summary>
    private static void Drag(GameHarness game, Listener ear, (int Column, int Row) from, (int Column, int Row) to)
    {
        var grid = game.Board();
        game.Pointer.Down(game.CellOnScreen(grid, from.Column, from.Row));
        ear.Step();
        game.Pointer.Move(game.CellOnScreen(grid, to.Column, to.Row));
        ear.Step();
        game.Pointer.Up(game.CellOnScreen(grid, to.Column, to.Row));
        ear.Step();
    }

    [Theory]
    [MemberData(nameof(Matches))]
    public void AMatchChimesWithTheChimeOfItsStrengthAndBurstsBiggerTheStrongerItIs(string name, string board, int fromX, int fromY, int toX, int toY, MatchStrength strength)
    {
        using var game = new GameHarness(new[] { TestLevels.Open(rows: board) }).Play();
        var ear = new Listener(game);
        var chimes = GameContent.Sounds.Matches;
        var flourishes = 0;
        // A set of the sizes seen: it ends with one entry only if the bursts were all of the same
        // size, however many tiles died and however many frames they played.
        var burstCounts = new HashSet<int>();

        Drag(game, ear, (fromX, fromY), (toX, toY));
        for (var frame = 0; frame < 60; frame++)
        {
            ear.Step();
            // Keeps the highest number alive in one frame, so a flourish that lasts many frames
            // still counts as one.
            flourishes = Math.Max(flourishes, Live<MatchFlourish>(game).Count);
            foreach (var effect in Live<TileDeathEffect>(game))
            {
                if (effect.burst is { IsPlaying: true } burst)
                {
                    burstCounts.Add(burst.Count);
                }
            }
        }

        // The chimes keep the order of MatchStrength, so the strength cast to int picks the one
        // that should be heard. It must come out above 0.95 and the others below 0.6; the wide gap
        // leaves room for chimes that resemble each other.
        var heard = chimes.Select(c => ear.Likeness(c)).ToArray();
        var told = string.Join(", ", heard.Select(h => h.ToString("0.000", CultureInfo.InvariantCulture)));
        Assert.True(heard[(int)strength] > 0.95f, $"{name}: {told}");
        Assert.True(heard.Where((_, i) => i != (int)strength).All(h => h < 0.6f), $"{name}: {told}");
        Assert.True(ear.Likeness(GameContent.Sounds.SwapBack) < 0.3f, $"{name}: the refusal was heard");

        // Each dying tile's burst: 14 particles in a line of three, more the stronger the match.
        var expected = (int)MathF.Round(14 * new[] { 1f, 1.5f, 2f, 2.5f }[(int)strength]);
        // The factors give 14, 21, 28 and 35 particles, from a line of three up to two lines.
        Assert.Equal(new[] { expected }, burstCounts.ToArray());
        Assert.Equal(strength >= MatchStrength.Four ? 1 : 0, flourishes);
    }

    /// <summary>The components of that type on active objects of every loaded scene.</summary>
    private static List<T> Live<T>(GameHarness game)
        where T : Engine.Scenes.Component
    {
        var live = new List<T>();
        foreach (var root in game.Host.SceneManager.LoadedRoots())
        {
            live.AddRange(root.GetComponentsInChildren<T>());
        }

        return live;
    }

    [Fact]
    public void ASwapWithoutALineBuzzesNoAndFlashesBothTilesRedWhileTheyShakeAndGoBack()
    {
        // Swapping the two bottom left tiles gives 2 1 3 under 4 1 4: only two 1s stand in column
        // 1, so no line forms.
        using var game = new GameHarness(new[] { TestLevels.Open(rows: "4 1 4\n1 2 3") }).Play();
        var ear = new Listener(game);
        var grid = game.Board();
        var start = GameHarness.Cells(grid);
        // Both tiles are looked up before the drag, while they still stand on their cells, and the
        // references are kept because the swap moves them.
        var a = TileAt(grid, 0, 0);
        var b = TileAt(grid, 1, 0);

        Drag(game, ear, (0, 0), (1, 0));
        // The refusal is compared from this point of the recording on, after the drag's three
        // frames; the match chimes are compared without a start position.
        var swapped = ear.Position;
        var crossed = 0;
        var shaken = 0f;
        for (var frame = 0; frame < 40; frame++)
        {
            ear.Step();
            foreach (var tile in new[] { a, b })
            {
                if (tile.selectObject is { Symbol: VectorShape.Cross } x && x.Color.R > 0.9f && x.Color.G < 0.3f && x.Color.A > 0.5f)
                {
                    // Adds one for each tile in each frame, so both tiles flashing together add
                    // two a frame.
                    crossed++;
                }

                // The shake moves the body inside the tile, apart from the tile's own travel
                // between cells, so the body's local X measures the shake alone.
                shaken = Math.Max(shaken, MathF.Abs(tile.body!.Transform.LocalPosition.X));
            }
        }

        var sounds = GameContent.Sounds;
        Assert.True(ear.Likeness(sounds.SwapBack, swapped) > 0.95f, $"refusal {ear.Likeness(sounds.SwapBack, swapped):0.000}");
        Assert.All(sounds.Matches, c => Assert.True(ear.Likeness(c) < 0.3f, $"{c.Name} {ear.Likeness(c):0.000}"));
        Assert.True(crossed >= 2, $"{crossed} frames of a red cross");
        Assert.True(shaken > 0.05f, $"shaken by {shaken}");

        // At rest: the tiles are back on their cells, their looks centred on them and clear again.
        Assert.Equal(start, GameHarness.Cells(grid));
        foreach (var tile in new[] { a, b })
        {
            Assert.Equal(System.Numerics.Vector3.Zero, tile.body!.Transform.LocalPosition);
            Assert.Equal(System.Numerics.Vector3.Zero, tile.selectObject!.Transform.LocalPosition);
            Assert.Equal(0f, tile.selectObject.Color.A);
            Assert.Null(tile.selectObject.Symbol);
        }
    }

    /// <summary>
    /// Rounds the local position to the nearest cell, so small offsets don't matter. Single throws
    /// if no tile or more than one is on that cell, so call it with the board at rest.
    /// </summary>
    private static Tile TileAt(Grid grid, int column, int row) =>
        grid.GameObject.GetComponentsInChildren<Tile>().Single(t =>
            (int)MathF.Round(t.Transform.LocalPosition.X) == column && (int)MathF.Round(t.Transform.LocalPosition.Y) == row);
}
