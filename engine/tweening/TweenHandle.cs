namespace Engine.Tweening;

/// <summary>
/// A reference to one tween that is safe to keep after the tween has ended, even when the engine reuses the tween's
/// object: once that happens the handle is stale, <see cref="IsActive"/> is false and <see cref="Kill"/> does nothing.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly TweenBase? _tween;
    private readonly int _version;

    internal TweenHandle(TweenBase tween, int version)
    {
        _tween = tween;
        _version = version;
    }

    /// <summary>True while the tween this handle was made for is still running.</summary>
    public bool IsActive => _tween is { } t && t.Version == _version && t.IsActive;

    /// <summary>Kills the tween as <see cref="Tweener.Kill"/> does, if it is still the one this handle was made for.</summary>
    public void Kill(bool complete = false)
    {
        if (_tween is { } t && t.Version == _version)
        {
            t.KillCore(complete);
        }
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(_tween, other._tween) && _version == other._version;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_tween, _version);

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);
}
