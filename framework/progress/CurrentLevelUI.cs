/*
 * On enable it takes the CurrentLevel from the game manager, subscribes to its level and
 * experience events, and draws the present values once. Without a manager or level it stays idle
 * until enabled again.
 */
using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Kestrel.Core;

namespace Kestrel.LevelSystem;

/// <summary>Shows the player level as a number and the progress within it as an image's fill.</summary>
public class CurrentLevelUI : Component
{
    public Image? fillImage;
    public Text? currentLevelText;

    /// <summary>
    /// Kept so that OnDisable detaches from the same object OnEnable subscribed to.
    /// </summary>
    private CurrentLevel? _currentLevel;

    protected override void OnEnable()
    {
        _currentLevel = GameManager.Instance?.CurrentLevel;
        if (_currentLevel is null)
        {
            return;
        }

        _currentLevel.OnLevel += OnLevel;
        _currentLevel.OnXp += OnXp;
        OnLevel(_currentLevel.Level);
        OnXp(_currentLevel.CurrentXp);
    }

    protected override void OnDisable()
    {
        if (_currentLevel is null)
        {
            return;
        }

        _currentLevel.OnLevel -= OnLevel;
        _currentLevel.OnXp -= OnXp;
    }

    private void OnLevel(int level)
    {
        // A level-up changes the points needed as well as the number, so the fill is recomputed
        // here too.
        SetFill();
        if (currentLevelText is not null)
        {
            currentLevelText.Value = level.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void OnXp(int xp) => SetFill();

    private void SetFill()
    {
        if (fillImage is not null && _currentLevel is not null)
        {
            // At level 2 with a factor of 10, 5 points give 5 / 20, a fill of 0.25.
            fillImage.FillAmount = _currentLevel.GetXpRatio();
        }
    }
}
