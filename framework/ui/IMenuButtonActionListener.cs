namespace Kestrel.UI;

/// <summary>Performs the actions that menu buttons request.</summary>
public interface IMenuButtonActionListener
{
    void OnClick(MenuActionButtonType actionType);
}
