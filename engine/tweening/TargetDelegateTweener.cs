using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Tweens a value of one target through accessors that take the target, so one pair of static lambdas serves
/// every target and no closure is made per tween.
/// </summary>
internal sealed class TargetDelegateTweener<TTarget, T> : ValueTweener
    where TTarget : class
    where T : struct
{
    private TTarget _target = null!;
    private Func<TTarget, T> _getter = null!;
    private Action<TTarget, T> _setter = null!;
    private Func<T, Vector4> _pack = null!;
    private Func<Vector4, T> _unpack = null!;

    public TargetDelegateTweener<TTarget, T> Init(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T to, float duration, ValueKind kind, Func<T, Vector4> pack, Func<Vector4, T> unpack)
    {
        InitValue(target, duration, pack(to), kind);
        _target = target;
        _getter = getter;
        _setter = setter;
        _pack = pack;
        _unpack = unpack;
        return this;
    }

    private protected override void OnRecycle()
    {
        _target = null!;
        _getter = null!;
        _setter = null!;
    }

    protected override Vector4 Read() => _pack(_getter(_target));

    protected override void Write(Vector4 value) => _setter(_target, _unpack(value));
}
