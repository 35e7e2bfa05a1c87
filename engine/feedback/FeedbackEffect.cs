namespace Engine.Feedback;

/// <summary>One designer-configured effect of a <see cref="FeedbackPlayer"/>, started by <see cref="FeedbackPlayer.Play"/>.</summary>
public abstract class FeedbackEffect
{
    /// <summary>Starts the effect; <paramref name="player"/> is the player it belongs to (its object is the default target).</summary>
    public abstract void Play(FeedbackPlayer player);
}
