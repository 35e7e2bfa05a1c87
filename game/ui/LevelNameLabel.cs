using Engine.Scenes;
using Engine.UI;
using Kestrel.Core;

namespace Tarn.UI;

/// <summary>A label showing the name of the level to play, refreshed each time it is shown.</summary>
public class LevelNameLabel : Component
{
    public Text? label;

    protected override void OnEnable()
    {
        label ??= GetComponent<Text>();
        if (label is not null && GameManager.Instance is { } gm)
        {
            label.Value = gm.LevelsManager.GetCurrentLevelContinuesName();
        }
    }
}
