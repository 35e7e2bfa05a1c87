using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;
using Engine.UI;
using Kestrel.Core;
using Kestrel.LevelSystem;
using Kestrel.UI;
using Kestrel.UI.MenuSystem;
using Tarn.Content;
using Tarn.Core;

namespace Tarn.App.Bench;

/// <summary>
/// Keeps one level of the real game busy for as long as it is measured: it boots the game, presses PLAY, then
/// runs laps of <see cref="LapFrames"/> frames. Each lap puts the runner and the shredders back where the
/// level started them (so the runner walks again and nothing catches it), and half-way through swaps two tiles
/// of the first board that make no line, so the swap and its swap back play out and the board stays as it was.
/// </summary>
internal sealed class LevelBench
{
    /// <summary>Frames of one lap: about a second of walking, then the swap and its way back.</summary>
    public const int LapFrames = 120;

    private const int SwapAtFrame = 64;
    private readonly EngineHost _host;
    private readonly QueuedInputSource _pointer;
    private readonly List<(Transform Transform, Vector3 Start)> _resets = new();
    private int _bootFrames;
    private int _lapFrame;
    private Grid? _board;
    private Tile? _from;
    private Tile? _to;
    private PlayerController? _puzzle;
    private bool _wasAnimating;
    private Vector2? _play;

    public LevelBench(EngineHost host, QueuedInputSource pointer, int level)
    {
        _host = host;
        _pointer = pointer;
        Level = level;
    }

    public int Level { get; }

    /// <summary>True once the level is being played and the laps run.</summary>
    public bool Ready { get; private set; }

    public int Laps { get; private set; }

    /// <summary>Swaps that started (each one followed by its swap back).</summary>
    public int Swaps { get; private set; }

    /// <summary>Frames in which the runner moved forward.</summary>
    public int WalkingFrames { get; private set; }

    /// <summary>A store holding only the level to open, so a measurement never touches the player's progress.</summary>
    public static IKeyValueStore CreateStore(int level)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(LevelsManager.CurrentLevelKey, level);
        store.SetInt(LevelsManager.CurrentLevelContinuesKey, level);
        return store;
    }

    /// <summary>Starts the counts afresh, for the frames about to be measured.</summary>
    public void ResetCounts() => (Laps, Swaps, WalkingFrames) = (0, 0, 0);

    /// <summary>Drives the next frame: call it before each <see cref="EngineHost.Step()"/>.</summary>
    public void BeforeFrame()
    {
        if (!Ready)
        {
            Boot();
            return;
        }

        if (_puzzle!.IsAnimating && !_wasAnimating)
        {
            Swaps++;
        }

        _wasAnimating = _puzzle.IsAnimating;
        _lapFrame++;
        if (_lapFrame >= LapFrames && !_puzzle.IsAnimating)
        {
            _lapFrame = 0;
            Laps++;
            foreach (var (transform, start) in _resets)
            {
                transform.Position = start;
            }
        }

        switch (_lapFrame - SwapAtFrame)
        {
            case 0:
                _pointer.Down(OnScreen(_from!));
                break;
            case 1:
                _pointer.Move(OnScreen(_to!));
                break;
            case 2:
                _pointer.Up(OnScreen(_to!));
                break;
        }
    }

    /// <summary>Counts the frame just stepped: whether the runner walked in it.</summary>
    public void AfterFrame(float runnerXBefore, float runnerXAfter)
    {
        if (runnerXAfter > runnerXBefore + 1e-4f)
        {
            WalkingFrames++;
        }
    }

    /// <summary>The runner's x, to tell walking frames from standing ones.</summary>
    public float RunnerX => _resets.Count > 0 ? _resets[0].Transform.Position.X : 0f;

    private void Boot()
    {
        _bootFrames++;
        if (_bootFrames == 1)
        {
            _host.SceneManager.LoadScene(GameContent.SplashSceneName);
            return;
        }

        if (_bootFrames > 60 * 30)
        {
            throw new InvalidOperationException($"Level {Level} did not start within 30 s of frames");
        }

        var gm = GameManager.Instance;
        if (gm is null || LevelManager.Instance is not { } levels)
        {
            return;
        }

        if (!levels.IsGameOn)
        {
            // A few frames on the start menu first, as a player would see it, then PLAY.
            if (_bootFrames % 30 == 1 && _play is { } pressed)
            {
                _pointer.Up(pressed);
                _play = null;
            }
            else if (gm.CurrentBaseState == BaseGameState.StartMenu && _bootFrames % 30 == 0 && PlayButton() is { } play)
            {
                _pointer.Down(play);
                _play = play;
            }

            return;
        }

        var runner = GameObject.FindFirstObjectOfType<PlayerCharacter>()
            ?? throw new InvalidOperationException($"Level {Level} has no runner");
        _resets.Add((runner.Transform, runner.Transform.Position));
        foreach (var shredder in levels.CurrentLevel!.GameObject.GetComponentsInChildren<Shredder>())
        {
            _resets.Add((shredder.Transform, shredder.Transform.Position));
        }

        // Each lap puts the runner back, which no game does: the way watch would try to prove those states on a
        // worker after every swap back, work (and garbage) that is not the frame's being measured.
        if (GameObject.FindFirstObjectOfType<WayWatch>() is { } watch)
        {
            watch.Enabled = false;
        }

        _puzzle = GameObject.FindFirstObjectOfType<PlayerController>()
            ?? throw new InvalidOperationException("The game scene has no puzzle controller");
        _board = levels.CurrentLevel.GameObject.GetComponentInChildren<Grid>()
            ?? throw new InvalidOperationException($"Level {Level} has no board");
        (_from, _to) = SwapThatMakesNoLine(_board);
        Ready = true;
        _lapFrame = 0;
    }

    private static Vector2? PlayButton() =>
        UIManager.Instance?.MenuManager?.GetMenu(MenuType.Start) is { GameObject.ActiveInHierarchy: true }
            ? PlayThrough.Button(MenuType.Start, "Play")
            : null;

    private static Vector2 OnScreen(Tile tile)
    {
        var p = Camera.Main!.WorldToScreenPoint(tile.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Two side-by-side tiles, highest row first, whose swap lines up no three of a kind: the puzzle swaps them back.</summary>
    private (Tile From, Tile To) SwapThatMakesNoLine(Grid board)
    {
        var size = board.GridSize;
        var cells = new Tile?[size.X, size.Y];
        foreach (var tile in board.GameObject.GetComponentsInChildren<Tile>())
        {
            var local = tile.Transform.LocalPosition;
            var (x, y) = ((int)MathF.Round(local.X), (int)MathF.Round(local.Y));
            if (tile.IsAlive && x >= 0 && x < size.X && y >= 0 && y < size.Y)
            {
                cells[x, y] = tile;
            }
        }

        for (var y = size.Y - 1; y >= 0; y--)
        {
            for (var x = 0; x + 1 < size.X; x++)
            {
                if (cells[x, y] is { } a && cells[x + 1, y] is { } b && a.TileType != b.TileType)
                {
                    (cells[x, y], cells[x + 1, y]) = (b, a);
                    var makesLine = InLine(cells, x, y) || InLine(cells, x + 1, y);
                    (cells[x, y], cells[x + 1, y]) = (a, b);
                    if (!makesLine)
                    {
                        return (a, b);
                    }
                }
            }
        }

        throw new InvalidOperationException($"Level {Level}'s first board has no swap that makes no line");
    }

    private static bool InLine(Tile?[,] cells, int x, int y)
    {
        var type = cells[x, y]!.TileType;
        return Run(cells, x, y, 1, 0, type) + Run(cells, x, y, -1, 0, type) >= 2
            || Run(cells, x, y, 0, 1, type) + Run(cells, x, y, 0, -1, type) >= 2;
    }

    private static int Run(Tile?[,] cells, int x, int y, int dx, int dy, TileType type)
    {
        var n = 0;
        for (int cx = x + dx, cy = y + dy; cx >= 0 && cy >= 0 && cx < cells.GetLength(0) && cy < cells.GetLength(1); cx += dx, cy += dy)
        {
            if (cells[cx, cy] is not { } tile || tile.TileType != type)
            {
                break;
            }

            n++;
        }

        return n;
    }
}
