using System.Numerics;
using Engine.Mathematics;
using Engine.Random;
using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>Shakes a transform's local rotation through random points drawn from the host's seeded source, ending where it began.</summary>
internal sealed class ShakeRotationTweener : Tweener
{
    private const int MaxPoints = 1000;

    private Transform _transform = null!;
    private Vector3 _strength;
    private int _vibrato;
    private float _randomness;
    private bool _fadeOut;
    private RandomSource _random = null!;
    private Vector3[] _points = Array.Empty<Vector3>();
    private Quaternion _start;
    private bool _hasFrom;

    public ShakeRotationTweener Init(Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, RandomSource random)
    {
        InitTweener(transform, duration);
        _transform = transform;
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 90f;
        _fadeOut = fadeOut;
        _random = random;
        _start = Quaternion.Identity;
        _hasFrom = false;
        return this;
    }

    private protected override void OnRecycle()
    {
        _transform = null!;
        _random = null!;
    }

    internal override ValueKind Kind => ValueKind.Vector3;

    internal override void CaptureStart()
    {
        if (!_hasFrom)
        {
            _start = _transform.LocalRotation;
        }

        BuildPoints();
    }

    internal override void Apply(float eased)
    {
        var t = Math.Clamp(eased, 0f, 1f);
        var segments = _points.Length - 1;
        var s = t * segments;
        var k = Math.Min((int)s, segments - 1);
        var offset = Vector3.Lerp(_points[k], _points[k + 1], s - k);
        _transform.LocalRotation = _start * Rotations.FromEuler(offset);
    }

    internal override void ApplyEdge(bool atEnd) => _transform.LocalRotation = _start;

    internal override void ApplyFrom(Vector4 value)
    {
        _start = Rotations.FromEuler(new Vector3(value.X, value.Y, value.Z));
        _hasFrom = true;
        _transform.LocalRotation = _start;
    }

    // The path runs from no offset through the shake points and back to no offset. Randomness 0 swings strictly
    // back and forth along the strength; 180 picks every point's direction freely.
    private void BuildPoints()
    {
        var count = Math.Clamp((int)MathF.Round(_vibrato * Duration), 2, MaxPoints);
        // A reused shake of the same length keeps its array; the ends stay at no offset.
        if (_points.Length != count + 2)
        {
            _points = new Vector3[count + 2];
        }

        var blend = _randomness / 180f;
        var side = _random.Value < 0.5f ? 1f : -1f;
        for (var i = 1; i <= count; i++)
        {
            var amplitude = _fadeOut ? 1f - ((i - 1) / (float)count) : 1f;
            var direction = new Vector3(
                (side * (1f - blend)) + (blend * _random.Range(-1f, 1f)),
                (side * (1f - blend)) + (blend * _random.Range(-1f, 1f)),
                (side * (1f - blend)) + (blend * _random.Range(-1f, 1f)));
            _points[i] = _strength * direction * amplitude;
            side = -side;
        }
    }
}
