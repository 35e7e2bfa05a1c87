/*
 * Plays a list of effects on a button twice and checks that each starts and that the punched
 * transforms return to rest.
 */
using System.Numerics;
using Engine.Feedback;
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Feedback;

public class FeedbackPlayerTests
{
    [Fact]
    public void PlayStartsEveryEffectAndThePunchSettlesBack()
    {
        using var t = new TestHost();
        var button = new GameObject("button");
        var icon = new GameObject("icon");
        var player = button.AddComponent<FeedbackPlayer>();
        var sounds = 0;
        player.effects.Add(new PunchScaleFeedback { punch = new Vector3(0.3f, 0.3f, 0f), duration = 0.25f });
        player.effects.Add(new PunchPositionFeedback { target = icon.Transform, duration = 0.25f });
        // An empty slot in the list is skipped, and the effect after it still runs.
        player.effects.Add(null);
        player.effects.Add(new ActionFeedback(() => sounds++));

        player.Play();
        t.Step(2);
        Assert.Equal(1, sounds);
        Assert.True(button.Transform.LocalScale.X > 1f);
        Assert.True(icon.Transform.LocalPosition.Y > 0f);

        // This restarts the punches while they are still displaced, so they must settle at the
        // true rest values, not at the displaced ones.
        player.Play();
        t.Step(30);
        Assert.Equal(2, sounds);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, icon.Transform.LocalPosition);
    }
}
