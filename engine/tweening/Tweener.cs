using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tweening;

/// <summary>
/// One running tween of one value, made by the builders of <see cref="Tween"/>. Its settings chain:
/// <c>Tween.Move(t, to, 0.25f).SetEase(Ease.OutBack).OnComplete(...)</c>.
/// </summary>
public abstract class Tweener : TweenBase
{
    private Ease _ease = Tween.DefaultEase;
    private int _loops = 1;
    private LoopType _loopType;

    /// <summary>Seconds of one loop. A tween of zero duration jumps to its end at its first update.</summary>
    public float Duration { get; private set; }

    public Ease Ease => _ease;

    /// <summary>Number of loops, or −1 for endless.</summary>
    public int Loops => _loops;

    public LoopType LoopType => _loopType;

    internal override double PlayDuration
    {
        get
        {
            if (Duration <= 0f)
            {
                return 0d;
            }

            // Inside a sequence an endless tween plays once: a sequence must end.
            if (_loops < 0)
            {
                return Parent is null ? double.PositiveInfinity : Duration;
            }

            return (double)Duration * _loops;
        }
    }

    /// <summary>
    /// Lets the engine reuse this object for another tween once this one has ended (completed, killed or stopped
    /// with its target), so starting tweens allocates nothing. Only for callers that keep no reference past the
    /// end: one that does keeps <see cref="TweenBase.Handle"/>. Inside a sequence the tween is reused with the
    /// sequence, and only if the sequence is recyclable too.
    /// </summary>
    public Tweener SetRecyclable(bool recyclable = true)
    {
        IsRecyclable = recyclable;
        return this;
    }

    public Tweener SetEase(Ease ease)
    {
        _ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; the start value is captured when the wait ends.</summary>
    public Tweener SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> loops (−1: endless, until killed); 0 counts as 1.</summary>
    public Tweener SetLoops(int count, LoopType type = LoopType.Restart)
    {
        _loops = count < 0 ? -1 : Math.Max(1, count);
        _loopType = type;
        return this;
    }

    /// <summary>Adds a callback run once, from the tween update of the frame the tween ends (or from a kill with completion).</summary>
    public Tweener OnComplete(Action callback)
    {
        AddCompletion(callback);
        return this;
    }

    /// <summary>
    /// Runs <paramref name="callback"/> with <paramref name="state"/> when the tween ends, after the plain callbacks:
    /// with a static lambda and a reference-type state, one delegate serves every tween and neither setting nor
    /// completing allocates (a value-type state is boxed). One per tween.
    /// </summary>
    public Tweener OnComplete<T>(Action<T> callback, T state)
    {
        SetCompletion(callback, state);
        return this;
    }

    /// <summary>Runs on unscaled time, so the tween goes on while the time scale is 0; scaled time is the default.</summary>
    public Tweener SetUnscaled(bool unscaled = true)
    {
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>Starts from <paramref name="value"/> instead of the current value, applied at once (before any delay).</summary>
    public Tweener From(float value) => SetFrom(new Vector4(value, 0f, 0f, 0f), ValueKind.Float);

    /// <inheritdoc cref="From(float)"/>
    public Tweener From(Vector2 value) => SetFrom(new Vector4(value, 0f, 0f), ValueKind.Vector2);

    /// <inheritdoc cref="From(float)"/>
    public Tweener From(Vector3 value) => SetFrom(new Vector4(value, 0f), ValueKind.Vector3);

    /// <inheritdoc cref="From(float)"/>
    public Tweener From(Color value) => SetFrom(new Vector4(value.R, value.G, value.B, value.A), ValueKind.Color);

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> the value stays where it stands and no callback runs;
    /// with it the value jumps to the end and the callbacks run at once. Killing an ended tween does nothing.
    /// </summary>
    public void Kill(bool complete = false) => KillCore(complete);

    private protected void InitTweener(object? target, float duration)
    {
        InitBase(target);
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        _ease = Tween.DefaultEase;
        _loops = 1;
        _loopType = LoopType.Restart;
    }

    internal override void OnStart() => CaptureStart();

    internal override void Play(double playTime)
    {
        var loop = (long)Math.Floor((playTime + Epsilon) / Duration);
        var t = (float)Math.Clamp((playTime - (loop * (double)Duration)) / Duration, 0d, 1d);
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            t = 1f - t;
        }

        Apply(EaseFunctions.Evaluate(_ease, t));
    }

    internal override void Finish()
    {
        // An even number of yoyo loops comes back to where it began.
        var atStart = _loopType == LoopType.Yoyo && _loops > 1 && (_loops & 1) == 0 && Duration > 0f;
        ApplyEdge(atEnd: !atStart);
    }

    private Tweener SetFrom(Vector4 value, ValueKind kind)
    {
        if (kind != Kind)
        {
            throw new InvalidOperationException($"This tween animates a {Kind} value; From was given a {kind}");
        }

        ApplyFrom(value);
        return this;
    }

    internal abstract ValueKind Kind { get; }

    /// <summary>Reads the start value from the target, unless <see cref="From(float)"/> already gave one.</summary>
    internal abstract void CaptureStart();

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (0 = start, 1 = end; may leave [0, 1]).</summary>
    internal abstract void Apply(float eased);

    /// <summary>Writes the exact end value, or the exact start value.</summary>
    internal abstract void ApplyEdge(bool atEnd);

    /// <summary>Takes <paramref name="value"/> as the start value and writes it at once.</summary>
    internal abstract void ApplyFrom(Vector4 value);
}
