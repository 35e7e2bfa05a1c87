using System.Numerics;

namespace Engine.Tweening;

/// <summary>Tweens any value reached through a getter and a setter, so other layers can tween their own properties.</summary>
internal sealed class DelegateTweener<T> : ValueTweener
    where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, Vector4> _pack;
    private readonly Func<Vector4, T> _unpack;

    public DelegateTweener(Func<T> getter, Action<T> setter, T to, float duration, object? target, ValueKind kind, Func<T, Vector4> pack, Func<Vector4, T> unpack)
        : base(target, duration, pack(to), kind)
    {
        _getter = getter;
        _setter = setter;
        _pack = pack;
        _unpack = unpack;
    }

    protected override Vector4 Read() => _pack(_getter());

    protected override void Write(Vector4 value) => _setter(_unpack(value));
}
