using Engine.Diagnostics;
using Engine.Scenes;
using Engine.Storage;

namespace Kestrel.LevelSystem;

/// <summary>The player's experience level and points; finishing level L takes <c>xpFactor</c> × L points.</summary>
public class CurrentLevel : Component
{
    public const string LevelKey = "CurrentLevelKey";
    public const string XpKey = "CurrentXpKey";

    public int xpFactor = 10;

    public event Action<int>? OnXp;

    public event Action<int>? OnLevel;

    public event Action? OnLevelUp;

    public int Level { get; private set; }

    public int CurrentXp { get; private set; }

    /// <summary>Experience a level-up takes: always the factor times the level (0 before the level is read).</summary>
    public int MaxXp => Level == 0 ? 0 : Factor * Level;

    private int Factor
    {
        get
        {
            if (xpFactor >= 1)
            {
                return xpFactor;
            }

            // A factor below 1 would never let a level-up end.
            Log.Warning($"xpFactor {xpFactor} is below 1; 1 is used instead");
            xpFactor = 1;
            return 1;
        }
    }

    public void SetUp()
    {
        Level = Prefs.GetInt(LevelKey, 1, 1, int.MaxValue);
        CurrentXp = Prefs.GetInt(XpKey, 0, 0, int.MaxValue);
    }

    public void Save()
    {
        using var batch = Prefs.BeginBatch();
        Prefs.SetInt(LevelKey, Level);
        Prefs.SetInt(XpKey, CurrentXp);
    }

    public void AddXp(int amount)
    {
        CurrentXp += amount;
        if (CurrentXp >= MaxXp)
        {
            while (CurrentXp >= MaxXp && MaxXp > 0)
            {
                CurrentXp -= MaxXp;
                Level++;
            }

            OnLevelUp?.Invoke();
            OnLevel?.Invoke(Level);
        }

        OnXp?.Invoke(CurrentXp);
    }

    public float GetXpRatio() => CurrentXp / (float)MaxXp;
}
