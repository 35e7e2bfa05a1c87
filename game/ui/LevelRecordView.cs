using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Kestrel.Core;
using Tarn.Core;

namespace Tarn.UI;

/// <summary>The stars and the best score kept for the level the next game plays (the one spawned), refreshed each time it is shown.</summary>
public class LevelRecordView : Component
{
    public const string NotWonYet = "Not won yet";

    /// <summary>The earned-star images, first star first.</summary>
    public List<GameObject> stars = new();
    public Text? bestText;
    public string bestPrefix = "Best ";

    protected override void OnEnable() => Refresh();

    // The first start menu opens while the game scene is still being built.
    protected override void Start() => Refresh();

    private void Refresh()
    {
        if (GameManager.Instance is not { } gm)
        {
            return;
        }

        var level = LevelManager.Instance is { IsLive: true, LevelNumber: > 0 } content ? content.LevelNumber : gm.LevelsManager.PlayingLevelIndex;
        var earned = LevelRecords.Stars(level);
        for (var i = 0; i < stars.Count; i++)
        {
            stars[i].SetActive(earned >= i + 1);
        }

        if (bestText is not null)
        {
            bestText.Value = earned == 0 ? NotWonYet : bestPrefix + LevelRecords.Best(level).ToString(CultureInfo.InvariantCulture);
        }
    }
}
