using System.Globalization;
using Kestrel.Core;
using Tarn.Core;

namespace Tarn.UI;

/// <summary>
/// How a level is named wherever its number shows: the running number and the level's own name ("Level 11 ·
/// First Swap"), so a second time round reads as one; a level chosen to play again reads "Replay 3 · Two Walls".
/// </summary>
public static class LevelTitle
{
    public const string Separator = " · ";

    public const string ReplayPrefix = "Replay ";

    /// <summary>The title of the level the next game plays.</summary>
    public static string Of(GameManager gm)
    {
        ArgumentNullException.ThrowIfNull(gm);
        var levels = gm.LevelsManager;
        var shown = levels.IsReplay
            ? ReplayPrefix + levels.ReplayLevelIndex.ToString(CultureInfo.InvariantCulture)
            : levels.GetCurrentLevelContinuesName();
        var name = LevelManager.Instance is { IsLive: true } content ? content.LevelName(content.LevelNumber) : null;
        return WithName(shown, name);
    }

    /// <summary>The title of a won level, as it was named while it was played.</summary>
    public static string Of(WinRecord win)
    {
        ArgumentNullException.ThrowIfNull(win);
        var shown = (win.IsReplay ? ReplayPrefix : win.LevelPrefix) + win.ShownNumber.ToString(CultureInfo.InvariantCulture);
        return WithName(shown, win.LevelName);
    }

    private static string WithName(string shown, string? name) => string.IsNullOrEmpty(name) ? shown : shown + Separator + name;
}
