/*
 * The chosen score type decides which ScoreManager event the label follows and which value it
 * shows first. OnEnable subscribes and draws once, later events redraw the text, and OnDisable
 * detaches. ScoreManager.Reset raises no event, so the label keeps its old text until the next
 * score event or the next enable.
 */
using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Kestrel.Core;

namespace Kestrel.ScoreSystem;

/// <summary>A label showing the current or the best score, with a designer prefix and suffix.</summary>
public class ScoreUISlot : Component
{
    public enum ScoreType
    {
        CurrentScore = 0,
        BestScore = 1,
    }

    /// <summary>
    /// Must not change while the component is enabled, because OnDisable uses it to choose the
    /// event to detach from.
    /// </summary>
    public ScoreType scoreType = ScoreType.CurrentScore;
    public Text? scoreText;
    public string prefix = string.Empty;
    public string suffix = string.Empty;

    private ScoreManager? _manager;

    protected override void OnEnable()
    {
        _manager = GameManager.Instance?.ScoreManager;
        if (_manager is null)
        {
            return;
        }

        switch (scoreType)
        {
            case ScoreType.BestScore:
                _manager.OnMaxScore += OnMaxScore;
                // Draws the stored best score now, as OnMaxScore is raised only while a game is
                // setting a new best.
                OnMaxScore(_manager.MaxScore);
                break;
            case ScoreType.CurrentScore:
                _manager.OnScore += OnScoreChanged;
                OnScoreChanged(_manager.CurrentScore, 0);
                break;
        }
    }

    protected override void OnDisable()
    {
        if (_manager is null)
        {
            return;
        }

        switch (scoreType)
        {
            case ScoreType.BestScore:
                _manager.OnMaxScore -= OnMaxScore;
                break;
            case ScoreType.CurrentScore:
                _manager.OnScore -= OnScoreChanged;
                break;
        }
    }

    private void UpdateUI(string text)
    {
        if (scoreText is not null)
        {
            scoreText.Value = prefix + text + suffix;
        }
    }

    /// <summary>
    /// The amount is ignored; the label shows the total.
    /// </summary>
    private void OnScoreChanged(int score, int amount) => UpdateUI(score.ToString(CultureInfo.InvariantCulture));

    private void OnMaxScore(int score) => UpdateUI(score.ToString(CultureInfo.InvariantCulture));
}
