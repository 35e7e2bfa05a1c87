/*
 * Stands between the interface's buttons and the game. Awake registers this object as the host's
 * UIManager singleton; SetUp then fetches the game manager and hands this root to the menu and
 * pop-up managers. MenuActionButton finds the root among its parents through the listener
 * interface and calls OnClick. SetUp has to run before the first click, because game actions go
 * through the cached _gameManager and are skipped while it is null.
 */
using Engine.Hosting;
using Engine.Scenes;
using Kestrel.Core;
using Kestrel.SoundSystem;
using Kestrel.UI.MenuSystem;
using Kestrel.UI.NotificationSystem;
using Kestrel.UI.PopUpSystem;

namespace Kestrel.UI;

/// <summary>
/// Root of the interface, re-created with every scene: it holds the menu, pop-up, notification and question
/// services and turns every action button's request into a call on the game manager or a progress part.
/// </summary>
public class UIManager : Component, IMenuButtonActionListener
{
    public MenuManager? menuManager;
    public PopUpManager? popUpManager;
    public NotificationManager? notificationManager;
    public AskManager? askManager;

    private GameManager? _gameManager;
    private bool _isSetup;

    /// <summary>The most recently created UI root.</summary>
    public static UIManager? Instance
    {
        // Gives null while there is no current host, so callers need a null check.
        get => EngineHost.Current?.GetSingleton<UIManager>();
        private set => EngineHost.Require().SetSingleton(value);
    }

    public MenuManager? MenuManager => menuManager;

    public PopUpManager? PopUpManager => popUpManager;

    public NotificationManager? NotificationManager => notificationManager;

    public AskManager? AskManager => askManager;

    protected override void Awake() => Instance = this;

    /// <summary>Builds the menus and pop-ups once per root; later calls return at once.</summary>
    public void SetUp()
    {
        if (_isSetup)
        {
            return;
        }

        // Set before the managers are called, so a SetUp call made from inside one of their Setup
        // methods returns at once.
        _isSetup = true;
        _gameManager = GameManager.Instance;
        // A manager that is already assigned is kept, and only a missing one is searched for. The
        // notification and question managers are not searched for, so they are used as assigned.
        menuManager ??= GameObject.GetComponentInChildren<MenuManager>();
        popUpManager ??= GameObject.GetComponentInChildren<PopUpManager>();
        menuManager?.Setup(this);
        popUpManager?.Setup(this);
    }

    public void StartGame() => _gameManager?.StartGame();

    public void Reset() => menuManager?.Reset();

    public void OnClick(MenuActionButtonType actionType)
    {
        // The sound comes before the switch, so it is also heard when the action is then skipped
        // or throws.
        SoundManager.Instance?.Click();
        var gm = _gameManager;
        switch (actionType)
        {
            case MenuActionButtonType.StartGame:
                gm?.StartGame();
                break;
            case MenuActionButtonType.Lose:
                gm?.Lose();
                break;
            case MenuActionButtonType.Win:
                gm?.Win();
                break;
            case MenuActionButtonType.RestartGame:
                gm?.RestartCurrentLevel();
                break;
            case MenuActionButtonType.OpenSettings:
                // This action needs only the pop-up manager, so it works without a game manager.
                popUpManager?.SetPopup(PopUpsNames.SettingPopUp, true);
                break;
            case MenuActionButtonType.Pause:
                gm?.SetPause(true);
                break;
            case MenuActionButtonType.UnPause:
                gm?.SetPause(false);
                break;
            case MenuActionButtonType.AddScore:
                gm?.ScoreManager.AddScore(1);
                break;
            case MenuActionButtonType.RemoveScore:
                gm?.ScoreManager.RemoveScore(1);
                break;
            case MenuActionButtonType.AddStar:
                gm?.CurrentGame.AddStar(1);
                break;
            case MenuActionButtonType.OpenPrivacyPolicy:
                gm?.OpenPrivacy();
                break;
            case MenuActionButtonType.AddMoney:
                gm?.CurrencyManager.Money.Add(10.0);
                break;
            case MenuActionButtonType.OpenNextLevel:
                gm?.OpenNextLevel();
                break;
            // None and ClosePopUp end up here. MenuActionButton closes its pop-up itself and does
            // not forward ClosePopUp; a new action type needs its own case above.
            default:
                throw new ArgumentOutOfRangeException(nameof(actionType), actionType, "The UI root does not handle this action");
        }
    }
}
