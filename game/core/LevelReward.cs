/*
 * Listens to the game manager's state changes while enabled and adds a fixed sum to the money on a
 * win.
 */
using Engine.Scenes;
using Kestrel.Core;

namespace Tarn.Core;

/// <summary>Pays the player for a won level, so the shop's looks can be earned by playing.</summary>
public class LevelReward : Component
{
    public double reward = 25.0;

    private GameManager? _gameManager;

    protected override void OnEnable()
    {
        // Kept in a field so that OnDisable unsubscribes from the same manager.
        _gameManager = GameManager.Instance;
        if (_gameManager is not null)
        {
            _gameManager.OnStateChanged += OnStateChanged;
        }
    }

    protected override void OnDisable()
    {
        if (_gameManager is not null)
        {
            _gameManager.OnStateChanged -= OnStateChanged;
        }
    }

    private void OnStateChanged(BaseGameState oldState, BaseGameState newState)
    {
        // Win pays only when entered straight from InGame.
        if (newState == BaseGameState.Win && oldState == BaseGameState.InGame)
        {
            _gameManager?.CurrencyManager.Money.Add(reward);
        }
    }
}
