using Engine.Scenes;
using Kestrel.ColorSystem;
using Kestrel.Core;

namespace Tarn.Core;

/// <summary>Moves the colour theme on at the start of every play; the new theme shows from the next scene load.</summary>
public class ThemeCycler : Component
{
    public ColorManager? colorManager;

    private GameManager? _gameManager;

    protected override void OnEnable()
    {
        colorManager ??= GetComponent<ColorManager>();
        _gameManager = GameManager.Instance;
        if (_gameManager is not null)
        {
            _gameManager.OnGameAction += OnGameAction;
        }
    }

    protected override void OnDisable()
    {
        if (_gameManager is not null)
        {
            _gameManager.OnGameAction -= OnGameAction;
        }
    }

    private void OnGameAction(GameAction action)
    {
        if (action == GameAction.StartGame)
        {
            colorManager?.GenerateNewColorData();
        }
    }
}
