using System.Globalization;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Kestrel.Core;
using Kestrel.UI.PopUpSystem;
using Tarn.Core;

namespace Tarn.UI;

/// <summary>
/// The level select, named "Levels": every level of the campaign in a grid, filled afresh each time it opens.
/// Choosing an unlocked level plays it once (a replay unless it is the progression's own) from a fresh start.
/// </summary>
public class LevelSelectPopUp : PopUp
{
    public const string PopUpsName = "Levels";

    public Template<LevelSelectSlot>? slotTemplate;

    /// <summary>The slots' parent; slot i sits in row i / columns, column i % columns, rows from the top.</summary>
    public Transform? slotGrid;
    public int columns = 2;
    public Vector2 cellSize = new(440f, 230f);
    public Vector2 spacing = new(30f, 26f);

    /// <summary>Every level's stars together, and the best score of any game.</summary>
    public Text? summaryText;

    private readonly List<LevelSelectSlot> _slots = new();

    public override string PopUpName => PopUpsName;

    /// <summary>The slots as last shown, level 1 first.</summary>
    public IReadOnlyList<LevelSelectSlot> Slots => _slots;

    public override void SetActive(bool value)
    {
        base.SetActive(value);
        if (value)
        {
            Refresh();
        }
    }

    /// <summary>Plays content level <paramref name="level"/> next, if it is unlocked: the level is loaded afresh.</summary>
    public static void Choose(int level)
    {
        if (GameManager.Instance is not { } gm || LevelManager.Instance is not { IsLive: true } content)
        {
            return;
        }

        if (!LevelRecords.IsUnlocked(level, gm.LevelsManager, content.LevelCount))
        {
            Log.Warning($"Level {level} is not unlocked yet");
            return;
        }

        if (gm.LevelsManager.PlayLevel(level))
        {
            gm.RestartCurrentLevel();
        }
    }

    private void Refresh()
    {
        if (GameManager.Instance is not { } gm || LevelManager.Instance is not { IsLive: true } content || slotTemplate is null)
        {
            return;
        }

        var count = content.LevelCount;
        var parent = slotGrid ?? Transform;
        while (_slots.Count < count)
        {
            var slot = slotTemplate.Instantiate(parent);
            Place(slot, _slots.Count, count);
            _slots.Add(slot);
        }

        if (summaryText is not null)
        {
            summaryText.Value = "★ " + LevelRecords.TotalStars(count).ToString(CultureInfo.InvariantCulture) + " / " + (count * EarningRules.MaxStars).ToString(CultureInfo.InvariantCulture)
                + LevelTitle.Separator + "Top score " + gm.ScoreManager.MaxScore.ToString(CultureInfo.InvariantCulture);
        }

        var levels = gm.LevelsManager;
        for (var i = 0; i < _slots.Count; i++)
        {
            var level = i + 1;
            var slot = _slots[i];
            slot.Show(level, content.LevelName(level), LevelRecords.Stars(level), LevelRecords.Best(level), LevelRecords.IsUnlocked(level, levels, count), level == levels.CurrentLevelIndex);
        }
    }

    private void Place(LevelSelectSlot slot, int index, int count)
    {
        if (slot.Transform is not RectTransform rect)
        {
            return;
        }

        var perRow = Math.Max(1, columns);
        var rows = (count + perRow - 1) / perRow;
        var (column, row) = (index % perRow, index / perRow);
        var step = cellSize + spacing;
        var x = (column - ((perRow - 1) / 2f)) * step.X;
        var y = (((rows - 1) / 2f) - row) * step.Y;
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(x, y), cellSize);
    }
}
