using System.Globalization;
using Engine.Storage;
using Kestrel.LevelSystem;

namespace Tarn.Core;

/// <summary>
/// What the player has done on each content level, kept in the progress store: the best score ("LevelBest3"), the
/// most stars ("LevelStars3"), and the highest content level reached ("LevelReached"), which with a campaign once
/// completed tells which levels can be chosen. Records only ever rise.
/// </summary>
public static class LevelRecords
{
    public const string BestKeyPrefix = "LevelBest";
    public const string StarsKeyPrefix = "LevelStars";
    public const string ReachedKey = "LevelReached";

    public static string BestKey(int level) => BestKeyPrefix + level.ToString(CultureInfo.InvariantCulture);

    public static string StarsKey(int level) => StarsKeyPrefix + level.ToString(CultureInfo.InvariantCulture);

    public static int Best(int level) => Prefs.GetInt(BestKey(level), 0, 0, int.MaxValue);

    public static int Stars(int level) => Prefs.GetInt(StarsKey(level), 0, 0, EarningRules.MaxStars);

    /// <summary>
    /// The highest content level reached: the stored one, and never below the progression's own level, so a player
    /// from before it was kept starts from where the progression stands.
    /// </summary>
    public static int Reached(LevelsManager levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        return Math.Max(Prefs.GetInt(ReachedKey, levels.CurrentLevelIndex, 1, int.MaxValue), levels.CurrentLevelIndex);
    }

    /// <summary>Whether every level has been won once in turn: the running number has passed the last level.</summary>
    public static bool CampaignCompleted(LevelsManager levels, int levelCount)
    {
        ArgumentNullException.ThrowIfNull(levels);
        return levels.CurrentLevelContinuesIndex > levelCount;
    }

    /// <summary>Whether content level <paramref name="level"/> can be chosen to play: reached, or the campaign is completed.</summary>
    public static bool IsUnlocked(int level, LevelsManager levels, int levelCount) =>
        level >= 1 && level <= levelCount && (level <= Reached(levels) || CampaignCompleted(levels, levelCount));

    /// <summary>The stars of every level together.</summary>
    public static int TotalStars(int levelCount)
    {
        var total = 0;
        for (var level = 1; level <= levelCount; level++)
        {
            total += Stars(level);
        }

        return total;
    }

    /// <summary>
    /// Keeps a win of <paramref name="level"/>: its best score and most stars where these are higher, and the level
    /// reached where <paramref name="reached"/> is further. Writes only what rises; returns the best before.
    /// </summary>
    public static int Keep(int level, int score, int stars, int reached)
    {
        var best = Best(level);
        if (score > best)
        {
            Prefs.SetInt(BestKey(level), score);
        }

        if (stars > Stars(level))
        {
            Prefs.SetInt(StarsKey(level), Math.Min(stars, EarningRules.MaxStars));
        }

        if (reached > Prefs.GetInt(ReachedKey, 0, 0, int.MaxValue))
        {
            Prefs.SetInt(ReachedKey, reached);
        }

        return best;
    }
}
