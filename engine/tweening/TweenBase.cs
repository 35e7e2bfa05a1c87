using Engine.Diagnostics;
using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>
/// What a <see cref="Tweener"/> and a <see cref="Sequence"/> share: a target, a delay, scaled or unscaled time,
/// completion callbacks and a kill switch. Tweens advance in the tween phase of every frame after the call that made them.
/// A tween marked recyclable goes back to its engine's pool once it has ended and may come back as another tween:
/// whoever keeps one past its end keeps a <see cref="TweenHandle"/> instead, which knows when it went stale.
/// </summary>
public abstract class TweenBase
{
    // Sums of frame steps land a hair short of round durations; this keeps "1 s at 60 Hz" at 60 frames.
    internal const double Epsilon = 1e-6;

    private Action? _onComplete;

    // The typed completion, kept untyped: the callback, its state, and the one adapter per state type that
    // calls one with the other, so storing a static lambda and a reference-type state allocates nothing.
    private Delegate? _completionCallback;
    private object? _completionState;
    private Action<Delegate, object>? _completionInvoker;
    private double _time;
    private bool _started;

    /// <summary>The object <see cref="Tween.Kill"/> and <see cref="Tween.IsTweening"/> match; a destroyed component or object target stops the tween.</summary>
    public object? Target { get; private set; }

    /// <summary>Whether the engine may reuse this object once the tween has ended; see <see cref="Tweener.SetRecyclable"/>.</summary>
    public bool IsRecyclable { get; private protected set; }

    /// <summary>A reference to this tween that goes stale, instead of pointing at another tween, once the object is reused.</summary>
    public TweenHandle Handle => new(this, Version);

    /// <summary>Counts the reuses of this object; a handle holds the value it was made with.</summary>
    internal int Version { get; private set; }

    /// <summary>True until the tween completes, is killed or its target is destroyed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once the tween reached its end (or was killed with completion) and its callbacks ran.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Seconds played since the delay ended, loops included; it stops growing when the tween ends.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Seconds waited before the tween starts and captures its start value.</summary>
    public float Delay { get; private protected set; }

    /// <summary>Whether the tween runs on unscaled time (through a pause); a tween inside a sequence follows the sequence.</summary>
    public bool IsUnscaled { get; private protected set; }

    internal Sequence? Parent { get; set; }

    internal bool IsStarted => _started;

    /// <summary>Seconds from the end of the delay to the end; infinite for endless loops outside a sequence.</summary>
    internal abstract double PlayDuration { get; }

    internal double TotalDuration => Delay + PlayDuration;

    /// <summary>Sets every shared field as a freshly made tween has it; each kind of tween calls this when it is (re)made.</summary>
    private protected void InitBase(object? target)
    {
        Target = target;
        _onComplete = null;
        _completionCallback = null;
        _completionState = null;
        _completionInvoker = null;
        _time = 0d;
        _started = false;
        IsActive = true;
        IsComplete = false;
        IsRecyclable = false;
        Elapsed = 0f;
        Delay = 0f;
        IsUnscaled = false;
        Parent = null;
    }

    /// <summary>Lets go of everything the ended tween refers to, so a pooled tween keeps no scene alive.</summary>
    internal void Recycle()
    {
        Version++;
        // Not recyclable again until remade: its stale place among the running tweens must not give it back twice.
        IsRecyclable = false;
        Target = null;
        _onComplete = null;
        _completionCallback = null;
        _completionState = null;
        _completionInvoker = null;
        Parent = null;
        OnRecycle();
    }

    private protected abstract void OnRecycle();

    private protected void AddCompletion(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _onComplete += callback;
    }

    private protected void SetCompletion<T>(Action<T> callback, T state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentNullException.ThrowIfNull(state);
        if (_completionCallback is not null)
        {
            throw new InvalidOperationException("A tween takes one completion with a state");
        }

        _completionCallback = callback;
        _completionState = state;
        _completionInvoker = TypedCompletion<T>.Invoke;
    }

    internal void Advance(float deltaSeconds) => Goto(_time + deltaSeconds);

    /// <summary>Moves the tween to <paramref name="time"/> seconds after it was made (its delay included).</summary>
    internal void Goto(double time)
    {
        if (!IsActive)
        {
            return;
        }

        _time = time;
        if (IsTargetGone())
        {
            StopQuietly();
            return;
        }

        if (time + Epsilon < Delay)
        {
            return;
        }

        EnsureStarted();
        var play = Math.Max(0d, time - Delay);
        var duration = PlayDuration;
        if (play + Epsilon >= duration)
        {
            Elapsed = (float)duration;
            Finish();
            Complete();
            return;
        }

        Elapsed = (float)play;
        Play(play);
    }

    /// <summary>What every kill comes to: see <see cref="Tweener.Kill"/>.</summary>
    internal void KillCore(bool complete)
    {
        if (!IsActive)
        {
            return;
        }

        if (!complete || IsTargetGone())
        {
            StopQuietly();
            return;
        }

        EnsureStarted();
        if (!double.IsPositiveInfinity(PlayDuration))
        {
            Elapsed = (float)PlayDuration;
        }

        Finish();
        Complete();
    }

    /// <summary>Ends the tween where it stands: no end value, no callbacks.</summary>
    internal void StopQuietly()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        OnStopped();
    }

    /// <summary>Jumps to the end and runs the callbacks, as a kill with completion does.</summary>
    internal void CompleteNow() => KillCore(complete: true);

    private void EnsureStarted()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        OnStart();
    }

    private void Complete()
    {
        IsActive = false;
        IsComplete = true;
        var callback = _onComplete;
        var withState = _completionInvoker;
        var typed = _completionCallback;
        if (callback is null && withState is null)
        {
            return;
        }

        // As with several callbacks in one delegate, one that throws skips those after it.
        if (!Lifecycle.CatchExceptions)
        {
            callback?.Invoke();
            withState?.Invoke(typed!, _completionState!);
            return;
        }

        try
        {
            callback?.Invoke();
            withState?.Invoke(typed!, _completionState!);
        }
#pragma warning disable CA1031 // a faulty callback must not stop the other tweens of the frame
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Error($"Tween completion callback failed: {ex}");
        }
    }

    /// <summary>Captures start values (or lays out a sequence) when the delay ends.</summary>
    internal abstract void OnStart();

    /// <summary>Applies the state <paramref name="playTime"/> seconds after the delay ended, before the end.</summary>
    internal abstract void Play(double playTime);

    /// <summary>Applies the exact final state.</summary>
    internal abstract void Finish();

    internal virtual void OnStopped()
    {
    }

    internal virtual bool IsTargetGone() => TweenTargets.IsGone(Target);

    internal virtual bool HasTarget(object target) => TweenTargets.Matches(Target, target);

    /// <summary>Calls a completion of state type <typeparamref name="T"/>: made once per type, shared by every tween.</summary>
    private static class TypedCompletion<T>
    {
        public static readonly Action<Delegate, object> Invoke = static (callback, state) => ((Action<T>)callback)((T)state);
    }
}
