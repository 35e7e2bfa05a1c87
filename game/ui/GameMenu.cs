using Engine.UI;
using Kestrel.Core;
using Kestrel.UI.MenuSystem;

namespace Tarn.UI;

/// <summary>The in-game menu: shows the running level's number and name each time it opens.</summary>
public class GameMenu : Menu
{
    public Text? levelText;

    public override MenuType MenuType => MenuType.Game;

    protected override void OnEnable()
    {
        if (levelText is not null && GameManager.Instance is { } gm)
        {
            levelText.Value = LevelTitle.Of(gm);
        }
    }
}
