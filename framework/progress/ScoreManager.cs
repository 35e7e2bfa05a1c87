using Engine.Scenes;
using Engine.Storage;

namespace Kestrel.ScoreSystem;

/// <summary>The score of the game in progress and the best score ever reached (stored under "MaxScoreKey").</summary>
public class ScoreManager : Component
{
    public const string MaxScoreKey = "MaxScoreKey";

    private bool _hasMaxScore;

    public event Action<int, int>? OnScore;

    public event Action<int>? OnMaxScore;

    public event Action<bool>? OnHasMaxScore;

    public int CurrentScore { get; private set; }

    public int MaxScore { get; private set; }

    protected override void Awake() => MaxScore = Prefs.GetInt(MaxScoreKey, 0, 0, int.MaxValue);

    public void AddScore(int amount)
    {
        CurrentScore += amount;
        if (!_hasMaxScore && CurrentScore > MaxScore)
        {
            _hasMaxScore = true;
            OnHasMaxScore?.Invoke(true);
        }

        // Tested again: a subscriber of the step above may have reset the score.
        if (_hasMaxScore)
        {
            MaxScore = CurrentScore;
            OnMaxScore?.Invoke(MaxScore);
        }

        OnScore?.Invoke(CurrentScore, amount);
    }

    public void RemoveScore(int amount)
    {
        CurrentScore = Math.Max(0, CurrentScore - amount);
        if (_hasMaxScore && CurrentScore < MaxScore)
        {
            _hasMaxScore = false;
            OnHasMaxScore?.Invoke(false);
        }

        OnScore?.Invoke(CurrentScore, amount);
    }

    /// <summary>Stores the best score, then starts a fresh score; raises nothing.</summary>
    public void Reset()
    {
        Save();
        CurrentScore = 0;
        _hasMaxScore = false;
    }

    public void Save() => Prefs.SetInt(MaxScoreKey, MaxScore);
}
