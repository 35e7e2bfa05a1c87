/*
 * Adapts a getter and setter pair to the Vector4 form the base tweener works in: Read packs the
 * current value and Write unpacks the new one. Init must run before either, and again after
 * recycling.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>Tweens any value reached through a getter and a setter, so other layers can tween their own properties.</summary>
internal sealed class DelegateTweener<T> : ValueTweener
    where T : struct
{
    private Func<T> _getter = null!;
    private Action<T> _setter = null!;
    private Func<T, Vector4> _pack = null!;
    private Func<Vector4, T> _unpack = null!;

    public DelegateTweener<T> Init(Func<T> getter, Action<T> setter, T to, float duration, object? target, ValueKind kind, Func<T, Vector4> pack, Func<Vector4, T> unpack)
    {
        // Uses the pack parameter because the field is not assigned yet.
        InitValue(target, duration, pack(to), kind);
        _getter = getter;
        _setter = setter;
        _pack = pack;
        _unpack = unpack;
        return this;
    }

    private protected override void OnRecycle()
    {
        // Releases the delegates so whatever they captured isn't kept alive by this instance.
        _getter = null!;
        _setter = null!;
    }

    protected override Vector4 Read() => _pack(_getter());

    protected override void Write(Vector4 value) => _setter(_unpack(value));
}
