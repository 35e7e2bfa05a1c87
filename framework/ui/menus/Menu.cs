using Engine.Scenes;

namespace Kestrel.UI.MenuSystem;

/// <summary>Base of every menu: opening brings it to the top of its siblings and activates it.</summary>
public abstract class Menu : Component
{
    public bool IsOpen { get; protected set; }

    public abstract MenuType MenuType { get; }

    public virtual void SetActive(bool value, bool withAnimation = true)
    {
        if (value)
        {
            Transform.SetAsLastSibling();
        }

        IsOpen = value;
        GameObject.SetActive(value);
    }

    public void Open() => SetActive(true, true);

    public void Close() => SetActive(false, true);
}
