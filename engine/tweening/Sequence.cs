namespace Engine.Tweening;

/// <summary>
/// Tweens played on one timeline: <see cref="Append"/> puts a tween after everything so far, <see cref="Join"/>
/// runs it with the previously appended one. The sequence completes once, after its last tween; an empty sequence
/// completes at the next tween update. It counts as a tween of every target of its running tweens: killing one of
/// those targets stops that target's tweens and the sequence goes on without them, while a target destroyed stops
/// the whole sequence quietly.
/// </summary>
public sealed class Sequence : TweenBase
{
    private readonly List<Entry> _entries = new();
    private double _duration;

    internal Sequence()
    {
    }

    /// <summary>Number of tweens and intervals placed on the timeline.</summary>
    public int Count => _entries.Count;

    /// <summary>Seconds from the end of the sequence's delay to its end, as laid out so far.</summary>
    public float Duration => (float)PlayDuration;

    internal override double PlayDuration => IsStarted ? _duration : Layout();

    /// <summary>Plays <paramref name="tween"/> after everything already in the sequence; it must not have started on its own.</summary>
    public Sequence Append(TweenBase tween) => Add(tween, Placement.Append, 0f);

    /// <summary>Plays <paramref name="tween"/> together with the previously appended one (from the same moment).</summary>
    public Sequence Join(TweenBase tween) => Add(tween, Placement.Join, 0f);

    /// <summary>Waits <paramref name="seconds"/> after everything already in the sequence.</summary>
    public Sequence AppendInterval(float seconds) => Add(null, Placement.Interval, float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f);

    /// <summary>Adds a callback run once, after the callbacks of the sequence's tweens, in the frame the last one ends.</summary>
    public Sequence OnComplete(Action callback)
    {
        AddCompletion(callback);
        return this;
    }

    /// <summary>
    /// Lets the engine reuse the sequence once it has ended, with every recyclable tween in it; see
    /// <see cref="Tweener.SetRecyclable"/> for the promise this asks of the caller.
    /// </summary>
    public Sequence SetRecyclable(bool recyclable = true)
    {
        IsRecyclable = recyclable;
        return this;
    }

    /// <inheritdoc cref="Tweener.OnComplete{T}(Action{T}, T)"/>
    public Sequence OnComplete<T>(Action<T> callback, T state)
    {
        SetCompletion(callback, state);
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return this;
    }

    /// <summary>Runs the whole sequence on unscaled time (through a pause); its tweens follow its time, not their own.</summary>
    public Sequence SetUnscaled(bool unscaled = true)
    {
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>
    /// Stops the sequence and its tweens. Without <paramref name="complete"/> everything stays where it stands and no
    /// callback runs; with it every remaining tween jumps to its end, in timeline order, and all callbacks run at once.
    /// </summary>
    public void Kill(bool complete = false) => KillCore(complete);

    private Sequence Add(TweenBase? tween, Placement placement, float interval)
    {
        if (IsStarted || !IsActive)
        {
            throw new InvalidOperationException("A sequence cannot change once it has started");
        }

        if (tween is not null)
        {
            if (tween.Parent is not null)
            {
                throw new InvalidOperationException("That tween already belongs to a sequence");
            }

            for (TweenBase? s = this; s is not null; s = s.Parent)
            {
                if (s == tween)
                {
                    throw new InvalidOperationException("A sequence cannot contain itself");
                }
            }

            // From now on the sequence drives it; the tween engine leaves it alone.
            tween.Parent = this;
        }

        _entries.Add(new Entry(tween, placement, interval));
        return this;
    }

    private double Layout()
    {
        double end = 0d;
        double lastStart = 0d;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            switch (e.Placement)
            {
                case Placement.Interval:
                    lastStart = end;
                    end += e.Interval;
                    break;
                case Placement.Join:
                    e.Start = lastStart;
                    end = Math.Max(end, lastStart + e.Tween!.TotalDuration);
                    break;
                default:
                    e.Start = end;
                    lastStart = end;
                    end += e.Tween!.TotalDuration;
                    break;
            }

            _entries[i] = e;
        }

        return end;
    }

    internal Sequence Init()
    {
        InitBase(null);
        _entries.Clear();
        _duration = 0d;
        return this;
    }

    /// <summary>Gives the recyclable tweens of an ended sequence back to <paramref name="engine"/>; recycling the sequence forgets them all.</summary>
    internal void ReleaseChildren(TweenEngine engine)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Tween is { IsRecyclable: true } tween)
            {
                engine.Release(tween);
            }
        }
    }

    private protected override void OnRecycle() => _entries.Clear();

    internal override void OnStart() => _duration = Layout();

    internal override void Play(double playTime)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Tween is { IsActive: true } tween && playTime + Epsilon >= e.Start)
            {
                tween.Goto(playTime - e.Start);
            }
        }
    }

    internal override void Finish()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            _entries[i].Tween?.CompleteNow();
        }
    }

    internal override void OnStopped()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            _entries[i].Tween?.StopQuietly();
        }
    }

    internal override bool IsTargetGone()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Tween is { IsActive: true } tween && tween.IsTargetGone())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Stops the running children of <paramref name="target"/> (nested sequences included); the sequence itself goes
    /// on and completes when its other children are done. Returns how many stopped.
    /// </summary>
    internal int KillChildren(object target, bool complete)
    {
        var killed = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            switch (_entries[i].Tween)
            {
                case Sequence { IsActive: true } nested:
                    killed += nested.KillChildren(target, complete);
                    break;
                case { IsActive: true } tween when tween.HasTarget(target):
                    tween.KillCore(complete);
                    killed++;
                    break;
            }
        }

        return killed;
    }

    internal override bool HasTarget(object target)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Tween is { IsActive: true } tween && tween.HasTarget(target))
            {
                return true;
            }
        }

        return false;
    }

    private enum Placement
    {
        Append,
        Join,
        Interval,
    }

    private struct Entry
    {
        public Entry(TweenBase? tween, Placement placement, float interval)
        {
            Tween = tween;
            Placement = placement;
            Interval = interval;
        }

        public TweenBase? Tween { get; }

        public Placement Placement { get; }

        public float Interval { get; }

        public double Start { get; set; }
    }
}
