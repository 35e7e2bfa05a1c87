using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Feedback;

/// <summary>Punches the local scale of a transform (the player's own when none is set) and lets it settle back.</summary>
public sealed class PunchScaleFeedback : FeedbackEffect
{
    public Transform? target;
    public Vector3 punch = new(0.2f, 0.2f, 0.2f);
    public float duration = 0.3f;
    public int vibrato = 10;
    public float elasticity = 1f;

    private Tweener? _tween;

    public override void Play(FeedbackPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        // A punch still running is finished first, so that quick repeats never creep away from the rest scale.
        _tween?.Kill(complete: true);
        _tween = Tween.PunchScale(target ?? player.Transform, punch, duration, vibrato, elasticity);
    }
}
