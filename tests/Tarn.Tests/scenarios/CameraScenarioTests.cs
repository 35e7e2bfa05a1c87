using System.Globalization;
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Kestrel.Core;
using Kestrel.UI;
using Kestrel.UI.MenuSystem;
using Tarn.Autoplay;
using Tarn.Core;
using Tarn.Model;
using Tarn.Tests.Support;

namespace Tarn.Tests.Scenarios;

/// <summary>
/// What the player sees through the camera in the real game, portrait and landscape: the runner, the board it is at
/// and the goal when it is near, below the interface's bar; and the marker that tells how far an unseen shredder is.
/// </summary>
public class CameraScenarioTests
{
    public static TheoryData<int, int, int> LevelsAndScreens
    {
        get
        {
            var rows = new TheoryData<int, int, int>();
            var count = Directory.GetFiles(Repo.Levels, "level*.json").Length;
            for (var level = 1; level <= count; level++)
            {
                rows.Add(level, 540, 960);
                rows.Add(level, 1280, 720);
            }

            return rows;
        }
    }

    public static TheoryData<int, int> Screens => new() { { 540, 960 }, { 1280, 720 } };

    private static GameHarness At(int level, int width, int height, IEnumerable<string>? files = null)
    {
        var game = new GameHarness(files);
        game.Host.Get<InputSystem>().ScreenSize = new Vector2(width, height);
        game.Store.SetInt("CurrentLevel", level);
        game.Store.SetInt("CurrentLevelContinues", level);
        return game;
    }

    private static void PressPlay(GameHarness game, SolutionPlayer player)
    {
        Assert.True(player.WaitUntil(() => game.Game.CurrentBaseState == BaseGameState.StartMenu && UIManager.Instance?.MenuManager is not null, 5f), "the start menu never came up");
        game.Step(10);
        player.Click(player.StartMenuButton("Play"));
        Assert.True(game.Levels.IsGameOn);
    }

    [Theory]
    [MemberData(nameof(LevelsAndScreens))]
    public void AtTheStartOfEveryLevelTheRunnerTheBoardAheadAndANearGoalAreInViewBelowTheBar(int level, int width, int height)
    {
        using var game = At(level, width, height);
        game.Boot();
        PressPlay(game, new SolutionPlayer(game));

        var view = new View(game);
        var runner = game.Runner.Transform.Position.X;
        Assert.True(view.Shows(RunnerBox(game)), $"the runner is not in view: {view.Describe(RunnerBox(game))}");
        var boards = game.Levels.CurrentLevel!.GameObject.GetComponentsInChildren<Grid>();
        var ahead = BoardAhead(boards, runner);
        Assert.NotNull(ahead);
        Assert.True(view.Shows(BoardBox(ahead)), $"the board ahead is not in view: {view.Describe(BoardBox(ahead))}");

        // Near: the board ahead is the last, and the flag stands at most 8 units past it; framed while the way from
        // the room kept behind the runner to it fits the widest view, beyond which tiles would be too small to drag.
        var goal = GoalBox(game);
        var last = boards.Max(b => BoardBox(b).Max.X);
        var follow = Camera.Main!.GetComponent<CameraFollow>()!;
        var widest = follow.maxShortSide * MathF.Max(1f, Camera.Main.Aspect);
        if (BoardBox(ahead).Max.X == last && goal.Min.X - last <= 8f && goal.Max.X - (runner - CameraFollow.RunnerBack) + (2f * follow.margin) <= widest)
        {
            Assert.True(view.Shows(goal), $"the goal is near but not in view: {view.Describe(goal)}");
        }
    }

    [Theory]
    [MemberData(nameof(LevelsAndScreens))]
    public void PlayingEveryLevelThroughTheBoardThePlayerWorksIsAlwaysInViewBelowTheBarAndTheViewGlides(int level, int width, int height)
    {
        var file = $"level{level:00}.moves";
        var solution = Solution.Load(Path.Combine(Repo.Solutions, file));
        using var game = At(level, width, height);
        game.Boot();
        var player = new SolutionPlayer(game);
        PressPlay(game, player);

        var driver = new SolutionDriver(game.Host, game.Pointer, solution.Moves, file);
        var camera = Camera.Main!;
        var boards = game.Levels.CurrentLevel!.GameObject.GetComponentsInChildren<Grid>();
        var playedAt = new int?[boards.Count];
        var input = game.Host.Get<InputSystem>();
        var last = (camera.Transform.Position, camera.OrthographicSize);
        var runnerAt = game.Runner.Transform.Position;
        var still = 0;
        var checkedFrames = 0;
        for (var frame = 0; frame < 90 * 60 && driver.Failure is null && game.Game.CurrentBaseState == BaseGameState.InGame; frame++)
        {
            var move = driver.IsDone ? (Move?)null : solution.Moves[driver.MovesMade].Move;
            driver.BeforeFrame();
            game.Step();
            if (!game.Levels.IsGameOn)
            {
                continue;
            }

            // A glide, never a cut: no frame moves or zooms the view by more than a fiftieth of its height.
            var view = new View(game);
            var now = (camera.Transform.Position, camera.OrthographicSize);
            var most = last.OrthographicSize / 25f;
            Assert.True(Vector3.Distance(now.Position, last.Position) < most && MathF.Abs(now.OrthographicSize - last.OrthographicSize) < most, $"frame {frame}: the view jumped from {last} to {now}");
            last = now;

            // The runner standing still for a third of a second is waiting for the player: its board must show whole.
            var runner = game.Runner.Transform.Position;
            still = Vector3.Distance(runner, runnerAt) < 1e-3f ? still + 1 : 0;
            runnerAt = runner;
            if (still >= 20 && BoardAhead(boards, runner.X) is { } ahead)
            {
                Assert.True(view.Shows(BoardBox(ahead)), $"frame {frame}: the runner waits at {ahead.Name} but it is not wholly in view below the bar: {view.Describe(BoardBox(ahead))}");
                checkedFrames++;
            }

            // The cells pressed are in view below the bar, and from a second after, the board pressed shows whole
            // until the runner is past it.
            if (input.PointerPressedThisFrame && move is { } pressed)
            {
                var board = boards[pressed.Board];
                var from = board.Transform.Position + new Vector3(pressed.Column, pressed.Row, 0f);
                var to = board.Transform.Position + new Vector3(pressed.ToColumn, pressed.ToRow, 0f);
                var cells = (new Vector2(MathF.Min(from.X, to.X), MathF.Min(from.Y, to.Y)), new Vector2(MathF.Max(from.X, to.X), MathF.Max(from.Y, to.Y)));
                Assert.True(view.Shows(cells), $"frame {frame}: {pressed} is pressed on cells not in view below the bar: {view.Describe(cells)}");
                playedAt[pressed.Board] ??= frame;
            }

            for (var i = 0; i < boards.Count; i++)
            {
                if (playedAt[i] is { } since && frame - since >= 60 && BoardBox(boards[i]).Max.X > runner.X - 0.3f)
                {
                    Assert.True(view.Shows(BoardBox(boards[i])), $"frame {frame}: {boards[i].Name}, worked since frame {since}, is not wholly in view below the bar: {view.Describe(BoardBox(boards[i]))}");
                    checkedFrames++;
                }
            }
        }

        Assert.True(player.RunToEnd(10f) == BaseGameState.Win, $"{file} was not won: {driver.Failure ?? driver.Waiting}");
        Assert.True(checkedFrames > 0, "the runner never waited at a board");
    }

    /// <summary>A long open level: a wall of three the runner waits at, and a shredder far behind, closing in fast.</summary>
    private static string ChaseLevel() => """
        { "name": "Chase", "ground": [ { "from": -60, "to": 60 } ],
          "boards": [ { "x": 6, "y": 0, "rows": [ "1 2 1", "2 1 2", "3 4 3" ] } ],
          "shredders": [ { "x": -24, "speed": 2 } ],
          "runner": { "x": 0 }, "goal": { "x": 40 } }
        """;

    [Theory]
    [MemberData(nameof(Screens))]
    public void AnUnseenShredderIsMarkedAtTheLeftEdgeWithItsDistanceUntilItComesIntoViewWellBeforeItStrikes(int width, int height)
    {
        using var game = At(1, width, height, new[] { ChaseLevel() });
        game.Boot();
        var player = new SolutionPlayer(game);
        Assert.True(player.WaitUntil(() => game.Game.CurrentBaseState == BaseGameState.StartMenu, 5f));
        var marker = GameObject.FindFirstObjectOfType<ShredderMarker>()!;
        var look = marker.look!;

        // No game on: nothing is marked, though the shredder is out of view.
        game.Step(30);
        Assert.False(look.ActiveInHierarchy);

        PressPlay(game, player);
        game.StepSeconds(1f);
        var shredder = GameObject.FindFirstObjectOfType<Shredder>()!;
        var view = new View(game);
        var teeth = Teeth(shredder);
        Assert.True(teeth < view.Min.X, "the shredder should start out of view");
        Assert.True(look.ActiveInHierarchy, "an unseen shredder is not marked");
        var gap = game.Runner.Transform.Position.X - 0.3f - teeth;
        Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"{MathF.Ceiling(gap)} m"), marker.label!.Text);
        var at = marker.Transform.Position;
        Assert.InRange(at.X, view.Min.X, view.Min.X + ((view.Max.X - view.Min.X) / 4f));
        Assert.InRange(at.Y, view.Min.Y, view.BarY);

        // Closing in: the marker shows until the shredder's teeth show, and not a frame after.
        var seenAt = float.NaN;
        for (var frame = 0; frame < 30 * 60 && game.Levels.IsGameOn; frame++)
        {
            game.Step();
            view = new View(game);
            teeth = Teeth(shredder);
            var inView = teeth >= view.Min.X + 0.5f;
            Assert.True(inView != look.ActiveInHierarchy, $"frame {frame}: the shredder's teeth at {teeth:0.00}, the view from {view.Min.X:0.00}, yet the marker is {(look.ActiveInHierarchy ? "showing" : "hidden")}");
            if (inView && float.IsNaN(seenAt))
            {
                seenAt = game.Runner.Transform.Position.X - 0.3f - teeth;
            }
        }

        // It comes into view more than two seconds (at 2 units a second) before it reaches the runner.
        Assert.True(seenAt > 4f, $"the shredder came into view only {seenAt:0.00} units behind the runner");
        Assert.False(look.ActiveInHierarchy);
    }

    private static float Teeth(Shredder shredder)
    {
        var maxX = float.NegativeInfinity;
        foreach (var tooth in shredder.GameObject.GetComponentsInChildren<SpriteRenderer>())
        {
            maxX = MathF.Max(maxX, tooth.Transform.Position.X + (tooth.Size.X / 2f));
        }

        return maxX;
    }

    private static Grid? BoardAhead(List<Grid> boards, float runnerX)
    {
        Grid? ahead = null;
        foreach (var board in boards)
        {
            var box = BoardBox(board);
            if (box.Max.X > runnerX - 0.3f && (ahead is null || box.Min.X < BoardBox(ahead).Min.X))
            {
                ahead = board;
            }
        }

        return ahead;
    }

    /// <summary>The board's cells: cell (c, r) is centred one unit apart from the first.</summary>
    private static (Vector2 Min, Vector2 Max) BoardBox(Grid board)
    {
        var p = board.Transform.Position;
        return (new Vector2(p.X - 0.5f, p.Y - 0.5f), new Vector2(p.X + board.GridSize.X - 0.5f, p.Y + board.GridSize.Y - 0.5f));
    }

    private static (Vector2 Min, Vector2 Max) RunnerBox(GameHarness game)
    {
        var p = game.Runner.Transform.Position;
        return (new Vector2(p.X - 0.3f, p.Y), new Vector2(p.X + 0.3f, p.Y + 1.7f));
    }

    /// <summary>The goal's pole and flag as drawn.</summary>
    private static (Vector2 Min, Vector2 Max) GoalBox(GameHarness game)
    {
        var goal = game.Levels.CurrentLevel!.GameObject.GetComponentInChildren<Goal>()!;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var shape in goal.GameObject.GetComponentsInChildren<ShapeRenderer>())
        {
            var c = shape.Transform.Position;
            min = Vector2.Min(min, new Vector2(c.X - (shape.Size.X / 2f), c.Y - (shape.Size.Y / 2f)));
            max = Vector2.Max(max, new Vector2(c.X + (shape.Size.X / 2f), c.Y + (shape.Size.Y / 2f)));
        }

        foreach (var sprite in goal.GameObject.GetComponentsInChildren<SpriteRenderer>())
        {
            var c = sprite.Transform.Position;
            min = Vector2.Min(min, new Vector2(c.X - (sprite.Size.X / 2f), c.Y - (sprite.Size.Y / 2f)));
            max = Vector2.Max(max, new Vector2(c.X + (sprite.Size.X / 2f), c.Y + (sprite.Size.Y / 2f)));
        }

        return (min, max);
    }

    /// <summary>
    /// The world in view now, and the world height where the in-game menu's bar along the top (level, stars, pause,
    /// hint) ends, read from the interface as it is laid out on this screen.
    /// </summary>
    private sealed class View
    {
        private readonly Camera _camera;

        public View(GameHarness game)
        {
            _camera = Camera.Main!;
            (Min, Max) = _camera.ViewBounds;
            var barPixels = 0f;
            var menu = UIManager.Instance!.MenuManager!.GetMenu(MenuType.Game)!.GameObject;
            Span<Vector2> corners = stackalloc Vector2[4];
            var screenHeight = game.Host.Get<InputSystem>().ScreenSize.Y;
            foreach (var graphic in menu.GetComponentsInChildren<Graphic>())
            {
                ((RectTransform)graphic.Transform).GetScreenCorners(corners);
                // The bar is what hangs from the top; the hint and undo buttons sit at the bottom edge, over the soil.
                if (MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y)) > screenHeight / 2f)
                {
                    continue;
                }

                foreach (var corner in corners)
                {
                    if (corner.Y > barPixels)
                    {
                        Lowest = graphic.GameObject.Name + "/" + graphic.Transform.Parent?.GameObject.Name;
                    }

                    barPixels = MathF.Max(barPixels, corner.Y);
                }
            }

            Assert.InRange(barPixels, 1f, screenHeight / 2f);
            BarY = _camera.ScreenToWorldPoint(new Vector2(0f, barPixels)).Y;
        }

        public Vector2 Min { get; }

        public Vector2 Max { get; }

        public float BarY { get; }

        public string Lowest { get; private set; } = string.Empty;

        public bool Shows((Vector2 Min, Vector2 Max) box) =>
            box.Min.X >= Min.X - 1e-3f && box.Max.X <= Max.X + 1e-3f && box.Min.Y >= Min.Y - 1e-3f && box.Max.Y <= BarY + 1e-3f;

        public string Describe((Vector2 Min, Vector2 Max) box) => string.Create(
            CultureInfo.InvariantCulture,
            $"box ({box.Min.X:0.00}, {box.Min.Y:0.00})-({box.Max.X:0.00}, {box.Max.Y:0.00}), view ({Min.X:0.00}, {Min.Y:0.00})-({Max.X:0.00}, {Max.Y:0.00}), bar from y {BarY:0.00} ({Lowest})");
    }
}
