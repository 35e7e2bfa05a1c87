/*
 * Gives ValueTweener access to one Vector3 property of a transform, chosen by the channel passed
 * to Init. Values travel as a Vector4 whose W is 0 on the way in and dropped in Write. Read and
 * Write must map each channel to the same property, or a tween would start from one and change
 * another.
 */
using System.Numerics;
using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>Tweens the world position, the local position or the local scale of a transform.</summary>
internal sealed class TransformTweener : ValueTweener
{
    private Transform _transform = null!;
    private Channel _channel;

    public TransformTweener Init(Transform transform, Channel channel, Vector3 to, float duration)
    {
        InitValue(transform, duration, new Vector4(to, 0f), ValueKind.Vector3);
        _transform = transform;
        _channel = channel;
        return this;
    }

    public enum Channel
    {
        Position,
        LocalPosition,
        LocalScale,
    }

    private protected override void OnRecycle() => _transform = null!;

    protected override Vector4 Read() => _channel switch
    {
        Channel.Position => new Vector4(_transform.Position, 0f),
        Channel.LocalPosition => new Vector4(_transform.LocalPosition, 0f),
        _ => new Vector4(_transform.LocalScale, 0f),
    };

    protected override void Write(Vector4 value)
    {
        var v = new Vector3(value.X, value.Y, value.Z);
        switch (_channel)
        {
            case Channel.Position:
                _transform.Position = v;
                break;
            case Channel.LocalPosition:
                _transform.LocalPosition = v;
                break;
            // LocalScale lands here and in the default arm of Read, so a new channel without its
            // own case in both would change the scale.
            default:
                _transform.LocalScale = v;
                break;
        }
    }
}
