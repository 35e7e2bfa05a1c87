using System.Numerics;
using Engine.Scenes;
using Engine.Time;
using Tarn.Model;

namespace Tarn.Core;

/// <summary>
/// Shows the player the next winning move: at once when asked (<see cref="Request"/>, the hint button), or by
/// itself once the puzzle has stood idle for <see cref="idleSeconds"/> of play without a move. The level as it
/// stands goes to the hint finder on a worker; the move it returns still wins if made within
/// <see cref="holdSeconds"/>. While it shows, the level goes on, so every <see cref="recheckSeconds"/> it is
/// checked again from a fresh look at the level and kept, replaced or taken away; it is never shown past the time
/// it was proved for. Nothing shows when no win remains. A swap, an undo or the end of the level takes it away.
/// </summary>
public class MoveHint : Component
{
    /// <summary>Seconds of play with the puzzle idle and no move after which the hint shows by itself.</summary>
    public float idleSeconds = 8f;

    /// <summary>How often a shown hint is checked again, in seconds of play.</summary>
    public float recheckSeconds = 0.5f;

    /// <summary>How long after the look it was found on a hint must still win, in seconds of play.</summary>
    public float holdSeconds = 1.5f;

    /// <summary>As the way watch's: a shipped level's hardest state takes about a thousand.</summary>
    public SolverOptions solverOptions = new() { MaxStates = 5_000 };

    public HintMarker? marker;

    private LevelManager? _levelManager;
    private PlayerController? _puzzle;
    private LevelRewind? _rewind;
    private CancellationTokenSource? _cancel;
    private Task<Hint?>? _finding;
    private int _findingGeneration;
    private int _findingFrame;
    private int _generation;
    private float _playTime;
    private float _idle;
    private float _nextCheck;
    private bool _wanted;
    private bool _idleAsked;
    private Move? _shown;
    private int _shownThrough;
    private Level? _gridsOf;
    private List<Grid>? _grids;

    /// <summary>The move on show, or null.</summary>
    public Move? Shown => _shown;

    /// <summary>Whether a hint has been asked for (by the button or the idle time) and not yet answered or made.</summary>
    public bool IsWanted => _wanted;

    /// <summary>Seconds of play the puzzle has stood idle since the last move.</summary>
    public float IdleSeconds => _idle;

    private static float FrameTime => PuzzleState.FrameTime;

    private int Frame => (int)MathF.Round(_playTime / FrameTime);

    protected override void Start()
    {
        _levelManager = LevelManager.Instance;
        _puzzle = GameObject.FindFirstObjectOfType<PlayerController>();
        _rewind = GetComponent<LevelRewind>();
        if (_puzzle is not null)
        {
            _puzzle.OnSwapStarted += Clear;
        }

        if (_rewind is not null)
        {
            _rewind.OnUndone += Clear;
        }

        Hide();
    }

    protected override void OnDestroy()
    {
        if (_puzzle is not null)
        {
            _puzzle.OnSwapStarted -= Clear;
        }

        if (_rewind is not null)
        {
            _rewind.OnUndone -= Clear;
        }
    }

    /// <summary>Asks for a hint now; it shows as soon as the finder answers (at the next rest when the puzzle is busy).</summary>
    public void Request()
    {
        if (_levelManager is not { IsGameOn: true })
        {
            return;
        }

        _wanted = true;
        _nextCheck = Math.Min(_nextCheck, _playTime);
    }

    protected override void Update()
    {
        if (_levelManager is not { IsGameOn: true } || _puzzle is null)
        {
            if (_wanted || _shown is not null)
            {
                Clear();
            }

            return;
        }

        var dt = Clock.DeltaTime;
        _playTime += dt;
        var idle = !_puzzle.IsAnimating;
        if (idle)
        {
            _idle += dt;
        }

        if (!_idleAsked && _idle >= idleSeconds)
        {
            _idleAsked = true;
            Request();
        }

        if (_finding is { IsCompleted: true } done)
        {
            _finding = null;
            if (done.IsCompletedSuccessfully && _findingGeneration == _generation)
            {
                Take(done.Result);
            }
        }

        if (_shown is not null && Frame > _shownThrough)
        {
            Hide();
        }

        if (_wanted && _finding is null && idle && _playTime >= _nextCheck && WayWatch.Snapshot(_levelManager, Frame) is { } state)
        {
            _nextCheck = _playTime + recheckSeconds;
            _cancel ??= new CancellationTokenSource();
            _findingGeneration = _generation;
            _findingFrame = Frame;
            _finding = HintFinder.FindAsync(state, (int)MathF.Round(holdSeconds / FrameTime), _shown, solverOptions, _cancel.Token);
        }
    }

    // A level torn down takes its hint with it: the worker stops and lets go of what it holds.
    protected override void OnDisable()
    {
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
        _finding = null;
        Clear();
    }

    /// <summary>Takes the hint away and forgets it was asked for: a move was made, or the level was put back.</summary>
    private void Clear()
    {
        _generation++;
        _wanted = false;
        _idle = 0f;
        _idleAsked = false;
        Hide();
    }

    private void Take(Hint? hint)
    {
        // Shown only for the frames it was proved for: a press in the frame after the last one still swaps in time.
        var through = hint is { } h ? _findingFrame + h.Frames - 1 : -1;
        if (hint is not { } found || through < Frame)
        {
            Hide();
            if (hint is null)
            {
                // No win remains, or none could be proved: asked again, it looks again.
                _wanted = false;
            }

            return;
        }

        _shownThrough = through;
        if (_shown != found.Move)
        {
            Show(found.Move);
        }
    }

    private void Show(Move move)
    {
        var level = _levelManager?.CurrentLevel;
        if (level is null)
        {
            return;
        }

        if (_gridsOf != level)
        {
            _gridsOf = level;
            _grids = level.GameObject.GetComponentsInChildren<Grid>();
        }

        if (_grids is null || move.Board < 0 || move.Board >= _grids.Count)
        {
            return;
        }

        var origin = _grids[move.Board].Transform.Position;
        _shown = move;
        marker?.Show(origin + new Vector3(move.Column, move.Row, 0f), origin + new Vector3(move.ToColumn, move.ToRow, 0f), move.Direction);
    }

    private void Hide()
    {
        _shown = null;
        if (marker is { IsLive: true })
        {
            marker.Hide();
        }
    }
}
