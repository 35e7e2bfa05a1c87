using System.Globalization;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Storage;
using Engine.UI;
using Kestrel.Core;
using Kestrel.UI;
using Kestrel.UI.MenuSystem;
using Tarn.Autoplay;
using Tarn.Model;

namespace Tarn.App.Bench;

/// <summary>
/// Plays the whole game in one run, as a player would: PLAY on the start menu, the level's solution (moves in
/// cells, made as pointer drags by the solution driver, so at any window size), NEXT on the win menu, and so on
/// through every level.
/// </summary>
internal sealed class PlayThrough
{
    /// <summary>Frames to wait on a menu once it is up, for its slide-in to finish.</summary>
    private const int SettleFrames = 10;

    /// <summary>Frames a level may last from PLAY before the run gives up on it.</summary>
    private const int LevelFrames = 60 * 120;

    private readonly EngineHost _host;
    private readonly QueuedInputSource _pointer;
    private readonly IReadOnlyList<Solution> _solutions;
    private readonly int[] _wonAtFrame;
    private Stage _stage = Stage.Boot;
    private int _level;
    private int _waited;
    private long _playedAt;
    private SolutionDriver? _driver;
    private Vector2? _release;

    private enum Stage
    {
        Boot,
        StartMenu,
        Playing,
        WinMenu,
        Done,
    }

    private PlayThrough(EngineHost host, QueuedInputSource pointer, IReadOnlyList<Solution> solutions)
    {
        _host = host;
        _pointer = pointer;
        _solutions = solutions;
        _wonAtFrame = new int[solutions.Count];
    }

    /// <summary>True once every level is won, or the run went wrong (see <see cref="Failure"/>).</summary>
    public bool IsDone => _stage == Stage.Done;

    public string? Failure { get; private set; }

    public int LevelsWon => _level;

    /// <summary>A store that starts at level 1, so the run never touches the player's progress.</summary>
    public static IKeyValueStore CreateStore() => LevelBench.CreateStore(1);

    /// <summary>
    /// Reads level01.moves, level02.moves, ... from <paramref name="folder"/>, one per level; throws
    /// <see cref="FormatException"/> naming the file and the line of a bad move, or an I/O error for a missing file.
    /// </summary>
    public static PlayThrough Load(EngineHost host, QueuedInputSource pointer, string folder, int levels)
    {
        var solutions = new List<Solution>();
        for (var level = 1; level <= levels; level++)
        {
            solutions.Add(Solution.Load(Path.Combine(folder, FileName(level))));
        }

        return new PlayThrough(host, pointer, solutions);
    }

    /// <summary>Plays <paramref name="solutions"/>, the first for level 1, the next for level 2, and so on.</summary>
    public static PlayThrough Of(EngineHost host, QueuedInputSource pointer, IReadOnlyList<Solution> solutions) => new(host, pointer, solutions);

    private static string FileName(int level) => string.Create(CultureInfo.InvariantCulture, $"level{level:00}.moves");

    /// <summary>Drives the next frame: call it before each engine step.</summary>
    public void BeforeFrame()
    {
        var frame = _host.Clock.FrameCount + 1;
        if (_release is { } at)
        {
            _pointer.Up(at);
            _release = null;
        }

        switch (_stage)
        {
            case Stage.Boot:
                _stage = Stage.StartMenu;
                break;
            case Stage.StartMenu:
                if (Settled(MenuType.Start, BaseGameState.StartMenu) && Button(MenuType.Start, "Play") is { } play)
                {
                    _pointer.Down(play);
                    _release = play;
                    _playedAt = frame;
                    _driver = new SolutionDriver(_host, _pointer, _solutions[_level].Moves, FileName(_level + 1));
                    _stage = Stage.Playing;
                }

                break;
            case Stage.Playing:
                Play(frame);
                break;
            case Stage.WinMenu:
                if (Settled(MenuType.Win, BaseGameState.Win) && Button(MenuType.Win, "Next") is { } next)
                {
                    _pointer.Down(next);
                    _release = next;
                    _stage = Stage.StartMenu;
                    _waited = 0;
                }

                break;
        }
    }

    private void Play(long frame)
    {
        // The driver's first press waits for the game to be on, so it never meets the release of PLAY.
        var driver = _driver!;
        driver.BeforeFrame();

        var state = GameManager.Instance?.CurrentBaseState;
        if (state == BaseGameState.Win)
        {
            _wonAtFrame[_level] = (int)frame;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Play-through: level {_level + 1} won at frame {frame}"));
            _level++;
            _stage = _level == _solutions.Count ? Stage.Done : Stage.WinMenu;
            _waited = 0;
        }
        else if (driver.Failure is { } failure)
        {
            Fail(failure, frame);
        }
        else if (state == BaseGameState.Lose || frame - _playedAt > LevelFrames)
        {
            Fail(string.Create(CultureInfo.InvariantCulture, $"level {_level + 1} was not won by {FileName(_level + 1)} ({state} at frame {frame}, {driver.MovesMade} of {_solutions[_level].Moves.Count} moves made, waiting for {driver.Waiting})"), frame);
        }
    }

    private void Fail(string failure, long frame)
    {
        Failure = failure;
        _stage = Stage.Done;
        if (_driver is { Journal.Count: > 0 } driver)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Play-through: level {_level + 1} stopped at frame {frame}; what the driver did:\n{string.Join('\n', driver.Journal)}"));
        }
    }

    /// <summary>The menu is up, the state is as expected, nothing covers the screen, and it has been so for a few frames.</summary>
    private bool Settled(MenuType menu, BaseGameState state)
    {
        var up = GameManager.Instance is { } gm && gm.CurrentBaseState == state
            && UIManager.Instance?.MenuManager?.GetMenu(menu) is { } m && m.GameObject.ActiveInHierarchy
            && !Covered();
        _waited = up ? _waited + 1 : 0;
        return _waited > SettleFrames;
    }

    private static bool Covered()
    {
        // The loader's cover blocks the pointer from the start of its fade in to the end of its fade out.
        var loader = GameManager.Instance?.sceneLoader?.sceneLoaderAnimation?.canvasGroup;
        return loader is not null && loader.BlocksRaycasts;
    }

    /// <summary>The screen centre of the button named <paramref name="name"/> in the menu, if the menu exists.</summary>
    internal static Vector2? Button(MenuType menuType, string name)
    {
        var menu = UIManager.Instance?.MenuManager?.GetMenu(menuType);
        if (menu is null)
        {
            return null;
        }

        foreach (var button in menu.GameObject.GetComponentsInChildren<Button>())
        {
            if (button.Name == name)
            {
                Span<Vector2> corners = stackalloc Vector2[4];
                ((RectTransform)button.Transform).GetScreenCorners(corners);
                return (corners[0] + corners[2]) / 2f;
            }
        }

        return null;
    }

    /// <summary>One line for the log: how far the run got and when each level was won.</summary>
    public string Summary()
    {
        var parts = new List<string>();
        for (var i = 0; i < LevelsWon; i++)
        {
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{i + 1}@{_wonAtFrame[i]}"));
        }

        return Failure is not null ? $"Play-through stopped: {Failure}; won {LevelsWon} (level@frame: {string.Join(", ", parts)})"
            : IsDone ? $"Play-through: all {LevelsWon} levels won (level@frame: {string.Join(", ", parts)})"
            : $"Play-through stopped before its end (the window was closed or a quit asked for); won {LevelsWon} (level@frame: {string.Join(", ", parts)})";
    }
}
