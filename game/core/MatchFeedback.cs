using System.Numerics;
using Engine.Feedback;
using Engine.Pooling;
using Engine.Scenes;
using Kestrel.SoundSystem;

namespace Tarn.Core;

/// <summary>
/// What a match sounds and looks like beyond its tiles' bursts: a chime that rises and grows richer with the match's
/// strength, and for four in a line or more a flourish over the cleared tiles and a kick of the view.
/// </summary>
public class MatchFeedback : Component
{
    /// <summary>The chime of a line of three, four, five or more, and of two lines at once; a missing one is silent.</summary>
    public SfxSound?[] sounds = [];

    /// <summary>The flourish, spawned for matches of <see cref="flourishFrom"/> and stronger.</summary>
    public ObjectPool? flourishPool;

    public MatchStrength flourishFrom = MatchStrength.Four;

    /// <summary>Played with the flourish, when set.</summary>
    public FeedbackPlayer? bigMatchFeedback;

    /// <summary>Plays the match's chime and, for a strong match, its flourish centred on <paramref name="at"/>.</summary>
    public void Play(MatchStrength strength, Vector3 at)
    {
        var i = (int)strength;
        if (i >= 0 && i < sounds.Length)
        {
            SoundManager.Instance?.PlaySound(sounds[i]);
        }

        if (strength < flourishFrom)
        {
            return;
        }

        flourishPool?.Spawn(at, Quaternion.Identity).GetComponent<MatchFlourish>()?.Play(strength);
        bigMatchFeedback?.Play();
    }
}
