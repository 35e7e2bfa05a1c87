using System.Numerics;
using System.Text;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Random;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;
using Kestrel.Core;
using Tarn.Content;
using Tarn.Content.Levels;
using Tarn.Content.World;
using Tarn.Core;

namespace Engine.Bench;

/// <summary>
/// The real game scene, headless, with a game started and one square board of random tiles in front of a still
/// camera. The board holds one sure line: dragging the swap cell down onto the cell below completes a row of three.
/// </summary>
internal sealed class PuzzleScene : IDisposable
{
    /// <summary>Frames from the press until the swap, the clearing and the collapse are over (0.25 + 0.2 + 0.3 s, and a margin).</summary>
    public const int FramesToRest = 50;

    private static readonly Vector2 _screen = new(540f, 960f);

    private readonly DirectoryInfo _levels;
    private readonly QueuedInputSource _pointer = new();
    private readonly string _text;

    public PuzzleScene(int size)
    {
        Size = size;
        Log.EchoToConsole = false;
        _levels = Directory.CreateTempSubdirectory("tarn-bench-levels");
        File.WriteAllText(
            Path.Combine(_levels.FullName, "level01.json"),
            """{ "name": "Bench", "ground": [ { "from": -20, "to": 300 } ], "runner": { "x": 0 }, "goal": { "x": 280 } }""");
        Host = new EngineHost(new EngineOptions { CatchHookExceptions = false, Seed = 5 });
        Host.Set<IKeyValueStore>(new MemoryKeyValueStore());
        var input = Host.Get<InputSystem>();
        input.Source = _pointer;
        input.ScreenSize = _screen;
        GameContent.Install(Host, new ContentOptions { LevelDirectory = _levels.FullName });
        Host.SceneManager.LoadScene(GameContent.SplashSceneName);
        Host.StepFrames(3);
        GameManager.Instance!.StartGame();
        Host.Step();

        // Only the puzzle matters here: the level's runner and ground go, the camera stays where it is.
        LevelManager.Instance!.CurrentLevel!.GameObject.SetActive(false);
        Camera.Main!.GetComponent<CameraFollow>()!.Enabled = false;
        Puzzle = GameObject.FindFirstObjectOfType<PlayerController>()!;
        _text = BoardTextFor(size, out var column, out var row);
        SwapColumn = column;
        SwapRow = row;
    }

    public EngineHost Host { get; }

    public int Size { get; }

    public PlayerController Puzzle { get; }

    public Grid? Board { get; private set; }

    /// <summary>The cell dragged down; the row below it completes a line when it arrives.</summary>
    public int SwapColumn { get; }

    public int SwapRow { get; }

    /// <summary>Replaces the board by a fresh one (the same tiles every time) and lets its objects start.</summary>
    public void NewBoard()
    {
        if (Board is not null)
        {
            GameObject.Destroy(Board.GameObject);
        }

        // The swap cell sits at the centre of the view.
        var camera = Camera.Main!.Transform.Position;
        Board = TileFactory.CreateBoard(BoardText.Parse(_text), camera.X - SwapColumn, camera.Y - 0.5f - SwapRow);
        Host.StepFrames(2);
    }

    /// <summary>The screen pixel of the centre of a cell of the board.</summary>
    public Vector2 CellOnScreen(int column, int row)
    {
        var p = Camera.Main!.WorldToScreenPoint(Board!.Transform.Position + new Vector3(column, row, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses on the swap cell, drags it onto the cell below, lets go and steps until the board is at rest.</summary>
    public void Swap()
    {
        var from = CellOnScreen(SwapColumn, SwapRow);
        var to = CellOnScreen(SwapColumn, SwapRow - 1);
        _pointer.Down(from);
        Host.Step();
        _pointer.Move(to);
        Host.Step();
        _pointer.Up(to);
        Host.StepFrames(FramesToRest - 2);
    }

    /// <summary>Whether the last swap cleared its line and everything has come to rest; for checking the set-up, not timed.</summary>
    public bool SwapCleared()
    {
        if (Puzzle.IsAnimating)
        {
            return false;
        }

        var dead = 0;
        foreach (var tile in Board!.GameObject.GetComponentsInChildren<Tile>(true))
        {
            if (tile.IsMoving)
            {
                return false;
            }

            dead += tile.IsAlive ? 0 : 1;
        }

        return dead >= 3;
    }

    public void Dispose()
    {
        Host.Dispose();
        _levels.Delete(true);
    }

    /// <summary>
    /// Random tiles, then a sure line: in the row below the swap cell two tiles of type A lead up to a tile of
    /// another type, with the swap cell of type A above it; nothing of type A continues the row on either side.
    /// </summary>
    private static string BoardTextFor(int size, out int column, out int row)
    {
        var random = new RandomSource(20261224);
        var cells = new int[size, size];
        for (var x = 0; x < size; x++)
        {
            for (var y = 0; y < size; y++)
            {
                cells[x, y] = random.Range(0, 6);
            }
        }

        column = size / 2;
        row = Math.Min(size / 2, 3);
        const int a = 0;
        cells[column - 2, row - 1] = a;
        cells[column - 1, row - 1] = a;
        cells[column, row - 1] = 1;
        cells[column, row] = a;
        if (column + 1 < size)
        {
            cells[column + 1, row - 1] = 2;
        }

        if (column - 3 >= 0)
        {
            cells[column - 3, row - 1] = 2;
        }

        var text = new StringBuilder(size * (size + 1));
        for (var y = size - 1; y >= 0; y--)
        {
            for (var x = 0; x < size; x++)
            {
                text.Append((char)('1' + cells[x, y]));
            }

            text.Append('\n');
        }

        return text.ToString();
    }
}
