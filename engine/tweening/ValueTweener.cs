using System.Numerics;

namespace Engine.Tweening;

/// <summary>A tweener that moves a value of up to four floats in a straight line from its start to its end.</summary>
internal abstract class ValueTweener : Tweener
{
    private Vector4 _end;
    private Vector4 _start;
    private bool _hasFrom;
    private ValueKind _kind;

    internal override ValueKind Kind => _kind;

    private protected void InitValue(object? target, float duration, Vector4 end, ValueKind kind)
    {
        InitTweener(target, duration);
        _end = end;
        _start = default;
        _hasFrom = false;
        _kind = kind;
    }

    protected abstract Vector4 Read();

    protected abstract void Write(Vector4 value);

    internal override void CaptureStart()
    {
        if (!_hasFrom)
        {
            _start = Read();
        }
    }

    internal override void Apply(float eased) => Write(_start + ((_end - _start) * eased));

    internal override void ApplyEdge(bool atEnd) => Write(atEnd ? _end : _start);

    internal override void ApplyFrom(Vector4 value)
    {
        _start = value;
        _hasFrom = true;
        Write(value);
    }
}
