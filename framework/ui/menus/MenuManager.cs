/*
 * Instantiates the menu templates under this object, files the instances by menu type, and turns
 * game state changes into opening and closing those menus. Setup has to run first: it fills the
 * dictionary, subscribes to the game manager and then applies the current state once, so the
 * display also fits a game already under way. Later changes arrive in OnGameStateChanged, which
 * reaches the menus through SetMenu and GetMenu; a type without a menu gives a warning and nothing
 * else.
 */
using Engine.Diagnostics;
using Engine.Scenes;
using Kestrel.Core;

namespace Kestrel.UI.MenuSystem;

/// <summary>Builds one menu per type from the designer's templates and opens the menus that follow the game state.</summary>
public class MenuManager : Component
{
    public List<Template<Menu>> allMenuTemplates = new();

    private readonly Dictionary<MenuType, Menu> _menuDictionary = new();
    private UIManager? _uiManager;
    private GameManager? _gameManager;

    public void Setup(UIManager uiManager)
    {
        _uiManager = uiManager;
        foreach (var template in allMenuTemplates)
        {
            Log.Info(template.ToString(), template);
            var menu = template.Instantiate(Transform);
            // TryAdd keeps the first menu of a type. A later duplicate still exists and is closed
            // below, but GetMenu cannot return it.
            if (!_menuDictionary.TryAdd(menu.MenuType, menu))
            {
                Log.Warning($"A second menu of type {menu.MenuType} ({template}) is not filed");
            }

            // Closed without animation, so a MenuIdle is inactive at once instead of fading for
            // 0.25 s.
            menu.SetActive(false, false);
        }

        _gameManager = GameManager.Instance;
        if (_gameManager is not null)
        {
            _gameManager.OnStateChanged += OnGameStateChanged;
            // The handler switches on the new state alone, so the StartMenu passed as the old
            // state has no effect.
            OnGameStateChanged(BaseGameState.StartMenu, _gameManager.CurrentBaseState);
        }
    }

    protected override void OnDisable()
    {
        if (_gameManager is not null)
        {
            _gameManager.OnStateChanged -= OnGameStateChanged;
        }
    }

    public Menu? GetMenu(MenuType menuType)
    {
        if (_menuDictionary.TryGetValue(menuType, out var menu))
        {
            return menu;
        }

        Log.Warning($"No menu of type {menuType}");
        return null;
    }

    public void SetMenu(MenuType menuType, bool value) => GetMenu(menuType)?.SetActive(value, true);

    public void Reset()
    {
        if (GameManager.Instance is { } gm)
        {
            OnGameStateChanged(BaseGameState.StartMenu, gm.CurrentBaseState);
        }
    }

    private void OnGameStateChanged(BaseGameState oldState, BaseGameState newState)
    {
        switch (newState)
        {
            case BaseGameState.StartMenu:
                // The interface on its way out opens no start menu over its last card: the next one shows it, and a
                // retry goes straight back into play without one.
                if (_gameManager is not ({ IsLeavingForLoad: true } or { IsRestartingIntoPlay: true }))
                {
                    SetMenu(MenuType.Start, true);
                }

                break;
            case BaseGameState.InGame:
                SetMenu(MenuType.Start, false);
                SetMenu(MenuType.Game, true);
                break;
            // Win and Lose do not close the Game menu; theirs comes out above it because
            // Menu.SetActive makes an opened menu the last sibling.
            case BaseGameState.Win:
                SetMenu(MenuType.Win, true);
                break;
            case BaseGameState.Lose:
                SetMenu(MenuType.Lose, true);
                break;
        }
    }
}
