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

namespace Tarn.App.Bench;

/// <summary>
/// Plays the whole game in one run, as a player would: PLAY on the start menu, the level's recorded solution,
/// NEXT on the win menu, and so on through every level. Each solution script was recorded from a fresh start,
/// its first event being the press on PLAY; here it is shifted so that press lands when this run's start menu
/// is ready, which gives the level the same frames from the press on.
/// </summary>
internal sealed class PlayThrough
{
    /// <summary>Frames to wait on a menu once it is up (its slide-in done), as the recordings did.</summary>
    private const int SettleFrames = 10;

    private readonly EngineHost _host;
    private readonly QueuedInputSource _pointer;
    private readonly IReadOnlyList<InputScript> _scripts;
    private readonly int[] _wonAtFrame;
    private Stage _stage = Stage.Boot;
    private int _level;
    private int _waited;
    private long _offset;
    private int _next;
    private Vector2? _release;

    private enum Stage
    {
        Boot,
        StartMenu,
        Playing,
        WinMenu,
        Done,
    }

    private PlayThrough(EngineHost host, QueuedInputSource pointer, IReadOnlyList<InputScript> scripts)
    {
        _host = host;
        _pointer = pointer;
        _scripts = scripts;
        _wonAtFrame = new int[scripts.Count];
    }

    /// <summary>True once every level is won, or the run went wrong (see <see cref="Failure"/>).</summary>
    public bool IsDone => _stage == Stage.Done;

    public string? Failure { get; private set; }

    public int LevelsWon => _level;

    /// <summary>A store that starts at level 1, so the run never touches the player's progress.</summary>
    public static IKeyValueStore CreateStore() => LevelBench.CreateStore(1);

    /// <summary>Reads level01.script, level02.script, ... from <paramref name="folder"/>, one per level.</summary>
    public static PlayThrough Load(EngineHost host, QueuedInputSource pointer, string folder, int levels)
    {
        var scripts = new List<InputScript>();
        for (var level = 1; level <= levels; level++)
        {
            scripts.Add(InputScript.Load(Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"level{level:00}.script"))));
        }

        return new PlayThrough(host, pointer, scripts);
    }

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
                if (Settled(MenuType.Start, BaseGameState.StartMenu))
                {
                    var script = _scripts[_level];
                    _offset = frame - script.Events[0].Frame;
                    _next = 0;
                    _stage = Stage.Playing;
                    Feed(frame);
                }

                break;
            case Stage.Playing:
                Feed(frame);
                var state = GameManager.Instance?.CurrentBaseState;
                if (state == BaseGameState.Win)
                {
                    _wonAtFrame[_level] = (int)frame;
                    Log.Info(string.Create(CultureInfo.InvariantCulture, $"Play-through: level {_level + 1} won at frame {frame}"));
                    _level++;
                    _stage = _level == _scripts.Count ? Stage.Done : Stage.WinMenu;
                    _waited = 0;
                }
                else if (state == BaseGameState.Lose || frame - _offset > 60 * 120)
                {
                    Failure = $"level {_level + 1} was not won by its recorded solution ({state} at frame {frame})";
                    _stage = Stage.Done;
                }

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

    private void Feed(long frame)
    {
        var events = _scripts[_level].Events;
        while (_next < events.Count && events[_next].Frame + _offset <= frame)
        {
            _pointer.Enqueue(events[_next].Event);
            _next++;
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

        return Failure is null
            ? $"Play-through: all {LevelsWon} levels won (level@frame: {string.Join(", ", parts)})"
            : $"Play-through stopped: {Failure}; won {LevelsWon} (level@frame: {string.Join(", ", parts)})";
    }
}
