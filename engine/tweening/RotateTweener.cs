/*
 * Interpolates in Euler angles, not between quaternions: SetStart turns the start rotation into
 * angles plus a signed turn per axis, and Apply adds the eased share of that turn. CaptureStart or
 * ApplyFrom has to run before Apply, as both fill those fields through SetStart. Write sends the
 * result to the local or world rotation, as chosen in Init.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>Turns a transform to Euler angles, each axis the shortest way round.</summary>
internal sealed class RotateTweener : Tweener
{
    private Transform _transform = null!;
    private Vector3 _toEuler;
    private Quaternion _to;
    private bool _local;
    private Vector3 _startEuler;
    private Vector3 _turn;
    private Quaternion _start;
    /// <summary>
    /// Set by ApplyFrom so that a later CaptureStart keeps the given start; Init clears it for
    /// reuse.
    /// </summary>
    private bool _hasFrom;

    public RotateTweener Init(Transform transform, Vector3 toEuler, float duration, bool local)
    {
        InitTweener(transform, duration);
        _transform = transform;
        _toEuler = toEuler;
        _to = Rotations.FromEuler(toEuler);
        _local = local;
        _startEuler = default;
        _turn = default;
        _start = Quaternion.Identity;
        _hasFrom = false;
        return this;
    }

    private protected override void OnRecycle() => _transform = null!;

    internal override ValueKind Kind => ValueKind.Vector3;

    internal override void CaptureStart()
    {
        if (!_hasFrom)
        {
            SetStart(_local ? _transform.LocalRotation : _transform.Rotation);
        }
    }

    internal override void Apply(float eased) => Write(Rotations.FromEuler(_startEuler + (_turn * eased)));

    /// <summary>
    /// Uses the stored quaternions, so the end carries no rounding from the Euler sum.
    /// </summary>
    internal override void ApplyEdge(bool atEnd) => Write(atEnd ? _to : _start);

    internal override void ApplyFrom(Vector4 value)
    {
        SetStart(Rotations.FromEuler(new Vector3(value.X, value.Y, value.Z)));
        _hasFrom = true;
        Write(_start);
    }

    private void SetStart(Quaternion start)
    {
        _start = start;
        _startEuler = Rotations.ToEuler(start);
        // From 0 to 270 degrees the turn is -90, so at eased 0.5 the axis stands at -45.
        _turn = new Vector3(
            Mathf.DeltaAngle(_startEuler.X, _toEuler.X),
            Mathf.DeltaAngle(_startEuler.Y, _toEuler.Y),
            Mathf.DeltaAngle(_startEuler.Z, _toEuler.Z));
    }

    private void Write(Quaternion rotation)
    {
        if (_local)
        {
            _transform.LocalRotation = rotation;
        }
        else
        {
            _transform.Rotation = rotation;
        }
    }
}
