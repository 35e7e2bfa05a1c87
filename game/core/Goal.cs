using Engine.Scenes;

namespace Tarn.Core;

/// <summary>The trigger at the end of the runner's way: the runner entering it wins the level.</summary>
public class Goal : Component
{
    protected override void OnTriggerEnter(GameObject other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Tag == "Player")
        {
            LevelManager.Instance?.Win();
        }
    }
}
