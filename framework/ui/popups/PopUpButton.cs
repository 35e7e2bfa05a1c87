/*
 * A click asks the sound manager for its click, then finds the UIManager among the parents and has
 * its pop-up manager set the pop-up called popUpName open or closed, as setValue says.
 */
using Engine.Scenes;
using Engine.UI;
using Kestrel.SoundSystem;

namespace Kestrel.UI.PopUpSystem;

/// <summary>A button that opens (or closes) a pop-up by name.</summary>
public class PopUpButton : Component
{
    public Button? button;
    public string popUpName = "Shop";
    public bool setValue = true;
    public string text = string.Empty;

    public Button? Button => button;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        button?.OnClick.AddListener(OnButtonClicked);
    }

    protected virtual void OnButtonClicked()
    {
        SoundManager.Instance?.Click();
        GetComponentInParent<UIManager>()?.PopUpManager?.SetPopup(popUpName, setValue);
    }
}
