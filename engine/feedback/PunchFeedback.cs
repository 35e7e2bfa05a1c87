using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Feedback;

/// <summary>Punches a value of a transform (the player's own when none is set) and lets it settle back.</summary>
public abstract class PunchFeedback : FeedbackEffect
{
    public Transform? target;
    public Vector3 punch;
    public float duration = 0.3f;
    public int vibrato = 10;
    public float elasticity = 1f;

    private TweenHandle _tween;

    protected PunchFeedback(Vector3 defaultPunch) => punch = defaultPunch;

    public override void Play(FeedbackPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        // A punch still running is finished first, so that quick repeats never creep away from the rest value.
        _tween.Kill(complete: true);
        _tween = Punch(target ?? player.Transform).SetRecyclable().Handle;
    }

    /// <summary>Starts the punch tween on <paramref name="transform"/>.</summary>
    protected abstract Tweener Punch(Transform transform);
}
