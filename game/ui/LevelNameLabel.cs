using Engine.Scenes;
using Engine.UI;
using Kestrel.Core;

namespace Tarn.UI;

/// <summary>A label showing the number and the name of the level to play, refreshed each time it is shown.</summary>
public class LevelNameLabel : Component
{
    public Text? label;

    protected override void OnEnable() => Refresh();

    // The first start menu opens while the game scene is still being built, before its levels are there to name.
    protected override void Start() => Refresh();

    private void Refresh()
    {
        label ??= GetComponent<Text>();
        if (label is not null && GameManager.Instance is { } gm)
        {
            label.Value = LevelTitle.Of(gm);
        }
    }
}
