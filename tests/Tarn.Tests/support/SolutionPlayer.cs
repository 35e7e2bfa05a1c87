using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Kestrel.Core;
using Kestrel.UI;
using Kestrel.UI.MenuSystem;
using Tarn.Core;

namespace Tarn.Tests.Support;

/// <summary>
/// Plays a level through the real interface: the play button, then drags of tiles, each made as soon as the
/// puzzle is idle and the cells are on screen. Everything it does goes through an input recorder, so the run
/// can be kept as an input script and replayed frame for frame.
/// </summary>
public sealed class SolutionPlayer
{
    private readonly GameHarness _game;

    public SolutionPlayer(GameHarness game) => _game = game;

    /// <summary>What the player did, frame by frame, for failure messages.</summary>
    public List<string> Journal { get; } = new();

    /// <summary>The screen centre of a named button of the start menu.</summary>
    public Vector2 StartMenuButton(string name) => MenuButton(MenuType.Start, name);

    /// <summary>The screen centre of a named button of a menu.</summary>
    public static Vector2 MenuButton(MenuType menuType, string name) =>
        ButtonOn(UIManager.Instance!.MenuManager!.GetMenu(menuType)!.GameObject, name);

    /// <summary>The screen centre of the named button under <paramref name="root"/>.</summary>
    public static Vector2 ButtonOn(Engine.Scenes.GameObject root, string name)
    {
        ArgumentNullException.ThrowIfNull(root);
        return GameHarness.CentreOf((RectTransform)root.GetComponentsInChildren<Button>().Single(b => b.Name == name).Transform);
    }

    public void Click(Vector2 at)
    {
        _game.Pointer.Down(at);
        _game.Step();
        _game.Pointer.Up(at);
        _game.Step();
    }

    /// <summary>Waits (at most <paramref name="seconds"/>) until the condition holds; false when it never did.</summary>
    public bool WaitUntil(Func<bool> condition, float seconds = 30f)
    {
        for (var i = 0; i < seconds * 60f; i++)
        {
            if (condition())
            {
                return true;
            }

            _game.Step();
        }

        return condition();
    }

    public bool OnScreen(Vector2 p) => p.X > 20f && p.X < GameHarness.Screen.X - 20f && p.Y > 20f && p.Y < GameHarness.Screen.Y - 20f;

    /// <summary>Plays the steps: each one a drag on a board from one cell to its neighbour.</summary>
    public void Play(IEnumerable<(int Board, int FromX, int FromY, int ToX, int ToY)> steps)
    {
        Assert.True(WaitUntil(() => _game.Game.CurrentBaseState == BaseGameState.StartMenu && UIManager.Instance?.MenuManager is not null, 5f));
        _game.Step(10);
        Click(StartMenuButton("Play"));
        Assert.True(WaitUntil(() => _game.Levels.IsGameOn, 2f), "the play button did not start a game");
        Drag(steps);
    }

    /// <summary>Makes the drags of a game already started, each once the puzzle is idle and its cells are in view.</summary>
    public void Drag(IEnumerable<(int Board, int FromX, int FromY, int ToX, int ToY)> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        foreach (var (board, fx, fy, tx, ty) in steps)
        {
            var grid = _game.Board(board);
            Assert.True(
                WaitUntil(() => !_game.Puzzle.IsAnimating && AtRest(grid) && OnScreen(_game.CellOnScreen(grid, fx, fy)) && OnScreen(_game.CellOnScreen(grid, tx, ty)) && CameraSettled()),
                $"board {board} cell ({fx}, {fy}) never came into view with the puzzle idle: animating {_game.Puzzle.IsAnimating}, at rest {AtRest(grid)}, "
                + $"cell at {_game.CellOnScreen(grid, fx, fy)}, camera settled {CameraSettled()}, runner at {_game.Runner.Transform.Position}\n{GameHarness.Cells(grid)}");
            _game.Drag(grid, (fx, fy), (tx, ty));
            Journal.Add($"frame {_game.Host.Clock.FrameCount}: board {board} ({fx}, {fy}) -> ({tx}, {ty}) animating {_game.Puzzle.IsAnimating}");
        }
    }

    // Input comes back half-way through a collapse; a solution waits for the tiles to land.
    private static bool AtRest(Grid grid)
    {
        foreach (var tile in grid.GameObject.GetComponentsInChildren<Tile>())
        {
            if (tile.IsMoving)
            {
                return false;
            }
        }

        return true;
    }

    private bool CameraSettled()
    {
        var follow = Camera.Main?.GetComponent<CameraFollow>();
        return follow is null || follow.IsSettled;
    }

    /// <summary>Steps until the game is won or lost, or the time runs out; returns the state it ended in.</summary>
    public BaseGameState RunToEnd(float seconds = 60f)
    {
        WaitUntil(() => _game.Game.CurrentBaseState is BaseGameState.Win or BaseGameState.Lose, seconds);
        return _game.Game.CurrentBaseState;
    }
}
