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
/// The level select, named "Levels": every level of the campaign in a grid, a page at a time, filled afresh each
/// time it opens on the page of the level the progression plays next. Choosing an unlocked level plays it once (a
/// replay unless it is the progression's own) from a fresh start.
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

    /// <summary>Levels on one page; the grid is laid out for this many.</summary>
    public int pageSize = 10;
    public Button? previousPage;
    public Button? nextPage;

    /// <summary>"Page 2 / 3"; hidden with the page buttons while every level fits on one page.</summary>
    public Text? pageText;
    public GameObject? pageBar;

    /// <summary>Every level's stars together, and the best score of any game.</summary>
    public Text? summaryText;

    private readonly List<LevelSelectSlot> _slots = new();

    public override string PopUpName => PopUpsName;

    /// <summary>The slots as last shown, level 1 first.</summary>
    public IReadOnlyList<LevelSelectSlot> Slots => _slots;

    /// <summary>The page shown, from 0.</summary>
    public int Page { get; private set; }

    public int PageCount => Math.Max(1, (_slots.Count + PerPage - 1) / PerPage);

    private int PerPage => Math.Max(1, pageSize);

    protected override void Awake()
    {
        previousPage?.OnClick.AddListener(ShowPreviousPage);
        nextPage?.OnClick.AddListener(ShowNextPage);
    }

    /// <summary>Shows page <paramref name="page"/> (from 0, clamped to the pages there are).</summary>
    public void ShowPage(int page)
    {
        Page = Math.Clamp(page, 0, PageCount - 1);
        for (var i = 0; i < _slots.Count; i++)
        {
            _slots[i].GameObject.SetActive(i / PerPage == Page);
        }

        if (previousPage is not null)
        {
            previousPage.Interactable = Page > 0;
        }

        if (nextPage is not null)
        {
            nextPage.Interactable = Page < PageCount - 1;
        }

        pageBar?.SetActive(PageCount > 1);
        if (pageText is not null)
        {
            pageText.Value = "Page " + (Page + 1).ToString(CultureInfo.InvariantCulture) + " / " + PageCount.ToString(CultureInfo.InvariantCulture);
        }
    }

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
            Place(slot, _slots.Count % PerPage, Math.Min(count, PerPage));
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

        ShowPage((Math.Clamp(levels.CurrentLevelIndex, 1, Math.Max(1, count)) - 1) / PerPage);
    }

    private void ShowPreviousPage() => ShowPage(Page - 1);

    private void ShowNextPage() => ShowPage(Page + 1);

    private void Place(LevelSelectSlot slot, int index, int perPage)
    {
        if (slot.Transform is not RectTransform rect)
        {
            return;
        }

        var perRow = Math.Max(1, columns);
        var rows = (perPage + perRow - 1) / perRow;
        var (column, row) = (index % perRow, index / perRow);
        var step = cellSize + spacing;
        var x = (column - ((perRow - 1) / 2f)) * step.X;
        var y = (((rows - 1) / 2f) - row) * step.Y;
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(x, y), cellSize);
    }
}
