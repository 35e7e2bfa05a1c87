using Engine.Scenes;

namespace Kestrel.UI.PopUpSystem;

/// <summary>Base of every pop-up: opened and closed by name; the one opened last is drawn on top.</summary>
public abstract class PopUp : Component
{
    public bool IsActive { get; private set; }

    public abstract string PopUpName { get; }

    public virtual void SetActive(bool value)
    {
        if (value)
        {
            Transform.SetAsLastSibling();
        }

        IsActive = value;
        GameObject.SetActive(value);
    }

    public void Open() => SetActive(true);

    public void Close() => SetActive(false);
}
