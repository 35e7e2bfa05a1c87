using Engine.Scenes;

namespace Engine.Feedback;

/// <summary>Plays a designer list of effects with one call; with no effects it does nothing.</summary>
public sealed class FeedbackPlayer : Component
{
    /// <summary>The effects <see cref="Play"/> starts, in order; empty entries are skipped.</summary>
    public List<FeedbackEffect?> effects = new();

    /// <summary>Starts every effect, in list order, at once.</summary>
    public void Play()
    {
        for (var i = 0; i < effects.Count; i++)
        {
            effects[i]?.Play(this);
        }
    }
}
