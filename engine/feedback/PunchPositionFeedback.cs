using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Feedback;

/// <summary>Punches the local position of a transform (the player's own when none is set) and lets it settle back.</summary>
public sealed class PunchPositionFeedback : FeedbackEffect
{
    public Transform? target;
    public Vector3 punch = new(0f, 0.2f, 0f);
    public float duration = 0.3f;
    public int vibrato = 10;
    public float elasticity = 1f;

    private Tweener? _tween;

    public override void Play(FeedbackPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        // A punch still running is finished first, so that quick repeats never creep away from the rest position.
        _tween?.Kill(complete: true);
        _tween = Tween.PunchPosition(target ?? player.Transform, punch, duration, vibrato, elasticity);
    }
}
