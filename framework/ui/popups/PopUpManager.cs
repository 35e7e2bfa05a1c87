/*
 * Instantiates the pop-up templates, files the instances by name and starts them closed. Setup has
 * to run before any lookup can succeed; it also keeps hold of the pop-up named "Pause", which then
 * follows the game manager's pause event until this component is disabled. Callers open and close
 * by name through SetPopup, while TopOpen works out the frontmost pop-up from sibling order
 * instead of keeping a stack.
 */
using Engine.Diagnostics;
using Engine.Scenes;
using Kestrel.Core;

namespace Kestrel.UI.PopUpSystem;

/// <summary>Builds the pop-ups from the designer's templates, opens them by name and shows "Pause" while paused.</summary>
public class PopUpManager : Component
{
    public List<Template<PopUp>> allPopUpTemplates = new();

    /// <summary>
    /// Names are compared ordinally, so case matters: "shop" does not find "Shop".
    /// </summary>
    private readonly Dictionary<string, PopUp> _popUpsDictionary = new(StringComparer.Ordinal);
    private UIManager? _uiManager;
    private PopUp? _pausePopup;
    private GameManager? _gameManager;

    public void Setup(UIManager uiManager)
    {
        _uiManager = uiManager;
        foreach (var template in allPopUpTemplates)
        {
            var popUp = template.Instantiate(Transform);
            if (!_popUpsDictionary.TryAdd(popUp.PopUpName, popUp))
            {
                Log.Warning($"A second pop-up named {popUp.PopUpName} ({template}) is not filed");
            }

            popUp.SetActive(false);
        }

        // Null when no template carries that name; OnPause then does nothing.
        _pausePopup = GetPopUp("Pause");
        _gameManager = GameManager.Instance;
        if (_gameManager is not null)
        {
            _gameManager.OnPausedChanged += OnPause;
        }
    }

    protected override void OnDisable()
    {
        if (_gameManager is not null)
        {
            _gameManager.OnPausedChanged -= OnPause;
        }
    }

    public PopUp? GetPopUp(string popupName)
    {
        if (_popUpsDictionary.TryGetValue(popupName, out var popUp))
        {
            return popUp;
        }

        Log.Info("No PopUp with this name <color=red>" + popupName + "</color>");
        return null;
    }

    public void SetPopup(string popupName, bool value) => GetPopUp(popupName)?.SetActive(value);

    /// <summary>The pop-up opened last of those open now, or null when none is.</summary>
    public PopUp? TopOpen()
    {
        PopUp? top = null;
        foreach (var popUp in _popUpsDictionary.Values)
        {
            // Opening a pop-up makes it the last sibling, so the highest index is the one opened
            // last: with open pop-ups at 1 and 4, the one at 4 wins.
            if (popUp.IsActive && popUp.IsLive && (top is null || popUp.Transform.GetSiblingIndex() > top.Transform.GetSiblingIndex()))
            {
                top = popUp;
            }
        }

        return top;
    }

    public void Reset()
    {
    }

    private void OnPause(bool pause) => _pausePopup?.SetActive(pause);
}
