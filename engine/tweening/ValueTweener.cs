using System.Numerics;

namespace Engine.Tweening;

/// <summary>A tweener that moves a value of up to four floats in a straight line from its start to its end.</summary>
internal abstract class ValueTweener : Tweener
{
    private readonly Vector4 _end;
    private Vector4 _start;
    private bool _hasFrom;

    protected ValueTweener(object? target, float duration, Vector4 end, ValueKind kind)
        : base(target, duration)
    {
        _end = end;
        Kind = kind;
    }

    internal override ValueKind Kind { get; }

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
