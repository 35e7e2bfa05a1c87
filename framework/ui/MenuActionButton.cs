using Engine.Scenes;
using Engine.UI;
using Kestrel.SoundSystem;
using Kestrel.UI.PopUpSystem;

namespace Kestrel.UI;

/// <summary>A button that asks the UI root for an action, or closes the pop-up it sits in.</summary>
public class MenuActionButton : Component
{
    public Button? button;
    public MenuActionButtonType actionType = MenuActionButtonType.StartGame;
    public string text = string.Empty;

    public Button? Button => button;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(OnButtonClicked);
    }

    protected virtual void OnButtonClicked()
    {
        if (actionType == MenuActionButtonType.ClosePopUp)
        {
            GetComponentInParent<PopUp>()?.SetActive(false);
            SoundManager.Instance?.Click();
            return;
        }

        GetComponentInParent<IMenuButtonActionListener>()?.OnClick(actionType);
    }
}
