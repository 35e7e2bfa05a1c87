using Engine.Diagnostics;
using Engine.Scenes;
using Kestrel.Core;

namespace Tarn.Core;

/// <summary>
/// Takes back the last swap, once an attempt: the board, the runner and the hazards go back together to exactly
/// where they stood just before it, the score it earned goes with them, and the level is judged afresh. Each swap
/// made from rest is saved as it starts; a swap made while tiles were still settling cannot be taken back. Only
/// while the level is on and the puzzle idle. The swap still counts as made.
/// </summary>
public class LevelRewind : Component
{
    /// <summary>Undos an attempt allows; a restart brings them back, as the level is built anew.</summary>
    public int undosPerAttempt = 1;

    private readonly LevelMoment _moment = new();
    private LevelManager? _levelManager;
    private PlayerController? _puzzle;
    private WayWatch? _watch;
    private bool _saved;
    private int _used;
    private int _score;

    /// <summary>Raised after an undo has put the level back.</summary>
    public event Action? OnUndone;

    /// <summary>Whether an undo would be made now: one is left, the last swap was saved, and the level is on and at rest.</summary>
    public bool CanUndo =>
        _saved && _used < undosPerAttempt && _levelManager is { IsGameOn: true } levels && levels.CurrentLevel == _moment.Level
        && _moment.Level is { IsLive: true } && _puzzle is { IsAnimating: false } && _moment.AtRest();

    public int UndosLeft => Math.Max(0, undosPerAttempt - _used);

    protected override void Start()
    {
        _levelManager = LevelManager.Instance;
        _watch = GetComponent<WayWatch>();
        _puzzle = GameObject.FindFirstObjectOfType<PlayerController>();
        if (_puzzle is not null)
        {
            _puzzle.OnSwapStarted += SwapStarted;
        }
    }

    protected override void OnDestroy()
    {
        if (_puzzle is not null)
        {
            _puzzle.OnSwapStarted -= SwapStarted;
        }
    }

    /// <summary>Takes back the last swap when <see cref="CanUndo"/>; false (and nothing changed) otherwise.</summary>
    public bool Undo()
    {
        if (!CanUndo)
        {
            return false;
        }

        _moment.Restore();
        _puzzle!.ResetToIdle();
        _saved = false;
        _used++;
        if (GameManager.Instance?.scoreManager is { } score && score.CurrentScore > _score)
        {
            score.RemoveScore(score.CurrentScore - _score);
        }

        Log.Info("Undo: the level is back as it stood before the last swap");
        _watch?.Recheck();
        OnUndone?.Invoke();
        return true;
    }

    // The swap's frame has begun with the puzzle, before the runner and the hazards: what stands now is the end of
    // the frame before, the moment a model of the level would start from.
    private void SwapStarted()
    {
        _saved = false;
        if (_used >= undosPerAttempt || _levelManager is not { IsGameOn: true, CurrentLevel: { } level })
        {
            return;
        }

        _saved = _moment.Save(level);
        _score = GameManager.Instance?.scoreManager?.CurrentScore ?? 0;
    }
}
