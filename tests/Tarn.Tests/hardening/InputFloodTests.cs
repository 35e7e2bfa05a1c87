/*
 * Queues pointer events on a GameHarness and steps the game frame by frame. The three board tests
 * share one path: build a seeded random board, queue events, advance through SwapWatch.Step, then
 * release the pointer, allow three seconds to settle, and check the fault and the resting tiles.
 * SwapWatch must do the stepping during the flood, because it counts attempts per frame. The
 * button test puts the game into a state, sends its clicks and compares state, level and scene
 * loads afterwards. Fixed seeds replay the same input on each run.
 */
using System.Numerics;
using System.Text;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Random;
using Engine.Scenes;
using Kestrel.Core;
using Tarn.Core;
using Tarn.Tests.Support;

namespace Tarn.Tests.Hardening;

/// <summary>
/// Input far beyond any hand: hundreds of pointer events in one frame, a press in every frame for 10,000 frames,
/// hundreds of clicks on one button in one frame. Nothing breaks, and a press never makes more than one swap.
/// </summary>
public class InputFloodTests
{
    /// <summary>
    /// The totals are 200 × 150 = 30,000 and 1000 × 40 = 40,000 events.
    /// </summary>
    public static TheoryData<int, int> Floods => new()
    {
        // events per frame, frames
        { 200, 150 },
        { 1000, 40 },
    };

    [Theory]
    [MemberData(nameof(Floods))]
    public void HundredsOfPointerEventsInOneFrameMakeAtMostOneSwapPerPress(int events, int frames)
    {
        using var game = new GameHarness(new[] { TestLevels.Open(rows: RandomBoard(7, 6, 4, seed: 3)) }).Play();
        var watch = new SwapWatch(game);
        var rng = new RandomSource(5);
        for (var f = 0; f < frames; f++)
        {
            for (var i = 0; i < events; i++)
            {
                // The offset of up to 40 either way on each axis makes points miss the cell's
                // centre, so presses also land near edges and off the board.
                var at = TileOnScreen(game, rng) + new Vector2(rng.Range(-40f, 40f), rng.Range(-40f, 40f));
                // The kind is drawn afresh for each event, so downs may repeat while held and ups
                // may come with nothing pressed.
                game.Pointer.Enqueue(rng.Range(0, 3) switch
                {
                    0 => InputEvent.Down(at),
                    1 => InputEvent.Move(at),
                    _ => InputEvent.Up(at),
                });
            }

            watch.Step();
        }

        // A press left open by the flood would carry on into the settling time, so it is released
        // first.
        game.Pointer.Up(0f, 0f);
        game.StepSeconds(3f);

        Assert.True(watch.Fault is null, watch.Fault);
        AssertAtRestAndWhole(game);
    }

    [Fact]
    public void APressInEveryFrameForTenThousandFramesMakesAtMostOneSwapPerPress()
    {
        using var game = new GameHarness(new[] { TestLevels.Open(rows: RandomBoard(7, 6, 3, seed: 9)) }).Play();
        var watch = new SwapWatch(game);
        var rng = new RandomSource(13);
        for (var f = 0; f < 10_000; f++)
        {
            // A fresh press on a tile, sometimes dragged onto the next cell in the same or the next frame.
            var at = TileOnScreen(game, rng);
            // The up ends the press of the frame before; without it the down would count as a move
            // of a held pointer and no new press would begin.
            game.Pointer.Up(at);
            game.Pointer.Down(at);
            if (rng.Value < 0.5f)
            {
                game.Pointer.Move(at + new Vector2(rng.Value < 0.5f ? 66f : -66f, 0f));
            }

            watch.Step();
        }

        game.Pointer.Up(0f, 0f);
        game.StepSeconds(3f);

        Assert.True(watch.Fault is null, watch.Fault);
        // One press per frame makes 10,000, and the bound lets a single one go uncounted. It also
        // proves that the flood really reached the game.
        Assert.True(watch.Presses >= 9_999, $"{watch.Presses} presses");
        AssertAtRestAndWhole(game);
    }

    [Fact]
    public void HeldDownAndDraggedEveryFrameForTenThousandFramesMakesAtMostOneSwapPerPress()
    {
        using var game = new GameHarness(new[] { TestLevels.Open(rows: RandomBoard(7, 6, 3, seed: 21)) }).Play();
        var watch = new SwapWatch(game);
        var rng = new RandomSource(17);
        for (var f = 0; f < 10_000; f++)
        {
            // A down while held is only a move: the pointer sweeps the board without a new press.
            game.Pointer.Down(TileOnScreen(game, rng));
            // About one frame in twenty releases, so some 500 presses are spread over the run,
            // each dragged across about twenty frames.
            if (rng.Value < 0.05f)
            {
                game.Pointer.Up(TileOnScreen(game, rng));
            }

            watch.Step();
        }

        game.Pointer.Up(0f, 0f);
        game.StepSeconds(3f);

        Assert.True(watch.Fault is null, watch.Fault);
        // The lower bound of 1 keeps the test from passing on a board where nothing ever swapped.
        Assert.InRange(watch.Swaps, 1, watch.Presses);
        AssertAtRestAndWhole(game);
    }

    public static TheoryData<string, BaseGameState, BaseGameState, int> Buttons => new()
    {
        // button, how the game stands before, after the flood settles, the content level number then
        { "Retry", BaseGameState.Lose, BaseGameState.InGame, 1 },
        { "Next", BaseGameState.Win, BaseGameState.StartMenu, 2 },
        { "Play", BaseGameState.StartMenu, BaseGameState.InGame, 1 },
        { "Pause", BaseGameState.InGame, BaseGameState.InGame, 1 },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void HundredsOfClicksOnAButtonInOneFrameActOnce(string button, BaseGameState before, BaseGameState after, int level)
    {
        using var game = new GameHarness().Boot();
        // StartMenu needs no case, since Boot already leaves the game there.
        switch (before)
        {
            case BaseGameState.InGame:
                game.Game.StartGame();
                break;
            case BaseGameState.Win:
                game.Game.StartGame();
                game.Game.Win();
                break;
            case BaseGameState.Lose:
                game.Game.StartGame();
                game.Game.Lose();
                break;
        }

        game.StepSeconds(1.5f);
        var loads = 0;
        void Loaded(Scene scene, LoadSceneMode mode) => loads++;
        // Subscribed after the setup, so the loads made while booting are not counted.
        game.Host.SceneManager.SceneLoaded += Loaded;
        var at = game.LiveButtonCentre(button);

        // All 600 events are queued before the next step, so one frame receives them together.
        for (var i = 0; i < 300; i++)
        {
            game.Pointer.Down(at);
            game.Pointer.Up(at);
        }

        game.StepSeconds(4f);
        game.Host.SceneManager.SceneLoaded -= Loaded;

        // Retry and Next must load a scene exactly once; Play and Pause must load none.
        Assert.Equal((after, level, button is "Retry" or "Next" ? 1 : 0), (game.Game.CurrentBaseState, game.Game.LevelsManager.CurrentLevelIndex, loads));
        // If every click toggled the pause, 300 of them, an even number, would end unpaused and
        // fail here.
        Assert.Equal(button == "Pause", game.Game.IsPaused);
        Assert.False(Log.Any(LogLevel.Error));
    }

    /// <summary>Counts presses and swap attempts frame by frame; a second attempt within one press is the fault.</summary>
    private sealed class SwapWatch
    {
        private readonly GameHarness _game;
        private readonly PlayerController _puzzle;
        private int _attemptsInFrame;
        /// <summary>
        /// Attempts since the last press that was counted; it carries over from frame to frame and
        /// goes back to 0 on a press.
        /// </summary>
        private int _sincePress;
        private bool _wasAnimating;

        public SwapWatch(GameHarness game)
        {
            _game = game;
            _puzzle = game.Puzzle;
            // The event's argument is ignored, so each raise counts as an attempt whatever it
            // reports.
            _puzzle.OnCanMove += _ => _attemptsInFrame++;
        }

        public int Presses { get; private set; }

        public int Swaps { get; private set; }

        public string? Fault { get; private set; }

        /// <summary>
        /// The order matters: clear the frame's count, step, add and check, and only then start a
        /// new press. With a press in frame 10, an attempt in frame 11 makes 1, and another in
        /// frame 12 makes 2 and sets the fault.
        /// </summary>
        public void Step()
        {
            _attemptsInFrame = 0;
            _game.Step();

            // A press frame only picks the tile, so its attempts still belong to the press before.
            _sincePress += _attemptsInFrame;
            if (_sincePress > 1)
            {
                // Only the first fault is kept, as later ones may just follow from it.
                Fault ??= $"frame {_game.Host.Clock.FrameCount}: {_sincePress} swap attempts in one press";
            }

            if (Input.System.PointerPressedThisFrame)
            {
                Presses++;
                _sincePress = 0;
            }

            // Counts the frame in which animating begins, so a swap animated over many frames
            // counts once.
            if (_puzzle.IsAnimating && !_wasAnimating)
            {
                Swaps++;
            }

            _wasAnimating = _puzzle.IsAnimating;
            if (Log.Any(LogLevel.Error))
            {
                Fault ??= $"frame {_game.Host.Clock.FrameCount}: an error was logged";
            }
        }
    }

    private static void AssertAtRestAndWhole(GameHarness game)
    {
        var grid = game.Board();
        Assert.False(game.Puzzle.IsAnimating);
        foreach (var tile in grid.GameObject.GetComponentsInChildren<Tile>())
        {
            // Tiles that are no longer alive may still be children of the grid, and where they lie
            // does not matter.
            if (!tile.IsAlive)
            {
                continue;
            }

            Assert.False(tile.IsMoving);
            var p = tile.Transform.LocalPosition;
            // Cells lie at whole local coordinates: a tile at 2.01 passes, one at 2.03 is stuck
            // between cells.
            Assert.True(MathF.Abs(p.X - MathF.Round(p.X)) < 0.02f && MathF.Abs(p.Y - MathF.Round(p.Y)) < 0.02f, $"a tile rests at {p}\n{GameHarness.Cells(grid)}");
        }

        Assert.DoesNotContain('#', GameHarness.Cells(grid));
    }

    private static Vector2 TileOnScreen(GameHarness game, RandomSource rng)
    {
        var grid = game.Board();
        // Any cell of the grid may be drawn, whether or not it still holds a tile.
        return game.CellOnScreen(grid, rng.Range(0, grid.GridSize.X), rng.Range(0, grid.GridSize.Y));
    }

    /// <summary>A seeded board of <paramref name="types"/> tile types, rows top first.</summary>
    private static string RandomBoard(int width, int height, int types, ulong seed)
    {
        var rng = new RandomSource(seed);
        var text = new StringBuilder();
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Four types give the digits 1 to 4, parted by spaces, with a line break after
                // each row including the last. Matches that happen to be dealt are left in.
                text.Append((char)('1' + rng.Range(0, types))).Append(x < width - 1 ? " " : "\n");
            }
        }

        return text.ToString();
    }
}
