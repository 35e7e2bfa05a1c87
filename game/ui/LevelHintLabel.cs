using Engine.Scenes;
using Engine.UI;
using Tarn.Core;

namespace Tarn.UI;

/// <summary>A label showing the running level's hint (empty when it has none).</summary>
public class LevelHintLabel : Component
{
    public Text? label;

    protected override void OnEnable()
    {
        label ??= GetComponent<Text>();
        if (label is null)
        {
            return;
        }

        var info = LevelManager.Instance?.CurrentLevel?.GetComponent<LevelInfo>();
        label.Value = info?.hint ?? string.Empty;
    }
}
