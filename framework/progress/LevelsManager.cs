using System.Globalization;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.Storage;

namespace Kestrel.LevelSystem;

/// <summary>
/// The content level number (bounded, wrapping) and the running level number shown to the player (never
/// wrapping), both stored in one commit the moment a win advances them, and read back within their ranges. A
/// level chosen to be played again (<see cref="PlayLevel"/>) is held in memory only, and its win moves neither.
/// </summary>
public class LevelsManager : Component
{
    public const string CurrentLevelKey = "CurrentLevel";
    public const string CurrentLevelContinuesKey = "CurrentLevelContinues";

    public int startLevelsAt = 1;
    public bool hasMaxLevel = true;
    public int maxLevels = 10;
    public bool loopLevels = true;
    public bool useLevelScene;
    public string levelPrefix = "Level ";

    public int CurrentLevelIndex { get; private set; }

    public int CurrentLevelContinuesIndex { get; private set; }

    public bool HasMaxLevel => hasMaxLevel;

    public bool UseLevelScene => useLevelScene;

    /// <summary>The content level chosen to be played again out of turn, or 0 when the progression's is played.</summary>
    public int ReplayLevelIndex { get; private set; }

    public bool IsReplay => ReplayLevelIndex != 0;

    /// <summary>The content level the next game plays: the chosen replay, else the progression's.</summary>
    public int PlayingLevelIndex => IsReplay ? ReplayLevelIndex : CurrentLevelIndex;

    private int LastLevel => hasMaxLevel ? Math.Max(startLevelsAt, maxLevels) : int.MaxValue;

    public void Setup()
    {
        CurrentLevelIndex = Prefs.GetInt(CurrentLevelKey, startLevelsAt, startLevelsAt, LastLevel);
        CurrentLevelContinuesIndex = Prefs.GetInt(CurrentLevelContinuesKey, startLevelsAt, startLevelsAt, int.MaxValue);
    }

    /// <summary>
    /// Chooses the content level the next games play, once won: a level other than the progression's is a replay,
    /// which a win ends without advancing anything; the progression's own level ends a replay. A number outside the
    /// levels is refused with a log line, and false.
    /// </summary>
    public bool PlayLevel(int level)
    {
        if (level < startLevelsAt || level > LastLevel)
        {
            Log.Error($"There is no content level {level.ToString(CultureInfo.InvariantCulture)} to play (levels {startLevelsAt.ToString(CultureInfo.InvariantCulture)} to {LastLevel.ToString(CultureInfo.InvariantCulture)})");
            return false;
        }

        ReplayLevelIndex = level == CurrentLevelIndex ? 0 : level;
        return true;
    }

    public void WinCurrentLevel()
    {
        // A replay's win leaves the progression where it was, and the next level is the progression's again.
        if (IsReplay)
        {
            ReplayLevelIndex = 0;
            return;
        }

        CurrentLevelIndex++;
        CurrentLevelContinuesIndex++;
        if (hasMaxLevel && CurrentLevelIndex > maxLevels)
        {
            CurrentLevelIndex = loopLevels ? startLevelsAt : maxLevels;
        }

        // Together or not at all: a kill between the two would leave them telling different levels.
        using var batch = Prefs.BeginBatch();
        Prefs.SetInt(CurrentLevelKey, CurrentLevelIndex);
        Prefs.SetInt(CurrentLevelContinuesKey, CurrentLevelContinuesIndex);
    }

    public string GetCurrentLevelName() => levelPrefix + CurrentLevelIndex.ToString(CultureInfo.InvariantCulture);

    public string GetCurrentLevelContinuesName() => levelPrefix + CurrentLevelContinuesIndex.ToString(CultureInfo.InvariantCulture);
}
