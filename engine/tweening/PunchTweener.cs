using System.Numerics;
using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>
/// Kicks a transform's local position or scale towards a punch and lets it swing back to where it was,
/// each swing smaller than the last.
/// </summary>
internal sealed class PunchTweener : Tweener
{
    private Transform _transform = null!;
    private bool _scale;
    private Vector3 _punch;
    private int _vibrato;
    private float _elasticity;
    private Vector3 _start;
    private bool _hasFrom;

    public PunchTweener Init(Transform transform, bool scale, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        InitTweener(transform, duration);
        _transform = transform;
        _scale = scale;
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
        _start = default;
        _hasFrom = false;
        return this;
    }

    private protected override void OnRecycle() => _transform = null!;

    internal override ValueKind Kind => ValueKind.Vector3;

    internal override void CaptureStart()
    {
        if (!_hasFrom)
        {
            _start = _scale ? _transform.LocalScale : _transform.LocalPosition;
        }
    }

    internal override void Apply(float eased)
    {
        var t = Math.Clamp(eased, 0f, 1f);
        // Half swings: forward ones at full strength, backward ones scaled by the elasticity; all fade out.
        var swing = MathF.Sin(t * _vibrato * MathF.PI);
        if (swing < 0f)
        {
            swing *= _elasticity;
        }

        Write(_start + (_punch * (swing * (1f - t))));
    }

    internal override void ApplyEdge(bool atEnd) => Write(_start);

    internal override void ApplyFrom(Vector4 value)
    {
        _start = new Vector3(value.X, value.Y, value.Z);
        _hasFrom = true;
        Write(_start);
    }

    private void Write(Vector3 value)
    {
        if (_scale)
        {
            _transform.LocalScale = value;
        }
        else
        {
            _transform.LocalPosition = value;
        }
    }
}
