using Engine.Hosting;

namespace Engine.Tweening;

/// <summary>
/// The host service that advances every running tween in the tween phase of each frame (after the timed routines),
/// on scaled or unscaled time. Reached as <c>EngineHost.Current.Get&lt;TweenEngine&gt;()</c>; <see cref="Tween"/> uses it.
/// It keeps the ended recyclable tweens, by kind, for the builders to make new tweens from.
/// </summary>
public sealed class TweenEngine : IFrameSystem
{
    private readonly List<TweenBase> _tweens = new(256);
    private readonly Dictionary<Type, Stack<TweenBase>> _pool = new();

    public FramePhase Phase => FramePhase.Tweens;

    public int Order => 0;

    /// <summary>Running tweens and sequences, not counting those inside a sequence.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _tweens.Count; i++)
            {
                if (_tweens[i] is { IsActive: true, Parent: null })
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Ended tweens waiting in the pool to be reused.</summary>
    internal int PooledCount
    {
        get
        {
            var n = 0;
            foreach (var stack in _pool.Values)
            {
                n += stack.Count;
            }

            return n;
        }
    }

    /// <summary>A tween of kind <typeparamref name="T"/> to (re)make: an ended one from the pool, or a new one when the pool has none.</summary>
    internal T Take<T>(Func<T> create)
        where T : TweenBase =>
        _pool.TryGetValue(typeof(T), out var stack) && stack.Count > 0 ? (T)stack.Pop() : create();

    /// <summary>Puts a made tween among the running ones; it first advances at the next tween update.</summary>
    internal T Add<T>(T tween)
        where T : TweenBase
    {
        _tweens.Add(tween);
        return tween;
    }

    internal void Release(TweenBase tween)
    {
        if (tween is Sequence sequence)
        {
            sequence.ReleaseChildren(this);
        }

        tween.Recycle();
        var type = tween.GetType();
        if (!_pool.TryGetValue(type, out var stack))
        {
            stack = new Stack<TweenBase>();
            _pool[type] = stack;
        }

        stack.Push(tween);
    }

    /// <summary>Advances every running tween by this frame's step; tweens made meanwhile wait for the next frame.</summary>
    public void Tick(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var scaled = host.Clock.DeltaTime;
        var unscaled = host.Clock.UnscaledDeltaTime;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween is { IsActive: true, Parent: null })
            {
                tween.Advance(tween.IsUnscaled ? unscaled : scaled);
            }
        }

        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var tween = _tweens[read];
            if (tween.Parent is not null)
            {
                // Joined a sequence since it was made: the sequence drives it and gives it back.
                continue;
            }

            if (tween.IsActive)
            {
                _tweens[write++] = tween;
            }
            else if (tween.IsRecyclable)
            {
                Release(tween);
            }
        }

        _tweens.RemoveRange(write, _tweens.Count - write);
    }

    /// <summary>
    /// Stops every tween of <paramref name="target"/> (an object also matches the tweens of its components), also one
    /// running inside a sequence: the sequence itself goes on without it. See <see cref="Tweener.Kill"/> for what
    /// <paramref name="complete"/> does. Returns how many stopped.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween is Sequence { IsActive: true, Parent: null } sequence)
            {
                killed += sequence.KillChildren(target, complete);
            }
            else if (tween is { IsActive: true, Parent: null } && tween.HasTarget(target))
            {
                tween.KillCore(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>Stops every running tween; see <see cref="Tweener.Kill"/> for what <paramref name="complete"/> does.</summary>
    public void KillAll(bool complete = false)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            if (_tweens[i] is { IsActive: true, Parent: null } tween)
            {
                tween.KillCore(complete);
            }
        }
    }

    /// <summary>Whether a running tween or sequence animates <paramref name="target"/> (or, for an object, one of its components).</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween is { IsActive: true, Parent: null } && tween.HasTarget(target))
            {
                return true;
            }
        }

        return false;
    }
}
