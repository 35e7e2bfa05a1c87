namespace Engine.Feedback;

/// <summary>Runs a callback: how other layers add their own effects (a sound, a flash) to a feedback player.</summary>
public sealed class ActionFeedback : FeedbackEffect
{
    public Action<FeedbackPlayer>? action;

    public ActionFeedback()
    {
    }

    public ActionFeedback(Action<FeedbackPlayer> action) => this.action = action;

    public ActionFeedback(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        this.action = _ => action();
    }

    public override void Play(FeedbackPlayer player) => action?.Invoke(player);
}
