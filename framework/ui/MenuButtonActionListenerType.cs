namespace Kestrel.UI;

/// <summary>The kinds of button listener.</summary>
public enum MenuButtonActionListenerType
{
    UIManager = 0,
    MenuManager = 1,
    PopupManager = 2,
}
