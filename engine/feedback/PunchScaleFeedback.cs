using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Feedback;

/// <summary>Punches the local scale of a transform (the player's own when none is set) and lets it settle back.</summary>
public sealed class PunchScaleFeedback : PunchFeedback
{
    public PunchScaleFeedback()
        : base(new Vector3(0.2f, 0.2f, 0.2f))
    {
    }

    protected override Tweener Punch(Transform transform) => Tween.PunchScale(transform, punch, duration, vibrato, elasticity);
}
