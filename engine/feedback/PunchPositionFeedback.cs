using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Feedback;

/// <summary>Punches the local position of a transform (the player's own when none is set) and lets it settle back.</summary>
public sealed class PunchPositionFeedback : PunchFeedback
{
    public PunchPositionFeedback()
        : base(new Vector3(0f, 0.2f, 0f))
    {
    }

    protected override Tweener Punch(Transform transform) => Tween.PunchPosition(transform, punch, duration, vibrato, elasticity);
}
