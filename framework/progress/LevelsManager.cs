using System.Globalization;
using Engine.Scenes;
using Engine.Storage;

namespace Kestrel.LevelSystem;

/// <summary>
/// The content level number (bounded, wrapping) and the running level number shown to the player (never
/// wrapping), both stored in one commit the moment a win advances them, and read back within their ranges.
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

    public void Setup()
    {
        var lastLevel = hasMaxLevel ? Math.Max(startLevelsAt, maxLevels) : int.MaxValue;
        CurrentLevelIndex = Prefs.GetInt(CurrentLevelKey, startLevelsAt, startLevelsAt, lastLevel);
        CurrentLevelContinuesIndex = Prefs.GetInt(CurrentLevelContinuesKey, startLevelsAt, startLevelsAt, int.MaxValue);
    }

    public void WinCurrentLevel()
    {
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
