using Engine.Scenes;
using Engine.UI;
using Kestrel.SoundSystem;

namespace Kestrel.SettingsSystem;

/// <summary>Base of on/off switch widgets: a click flips the value and plays the interface click.</summary>
public abstract class Switcher : Component, IPointerClickHandler
{
    public bool Value { get; protected set; }

    public virtual void SetValue(bool value) => Value = value;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        SetValue(!Value);
        SoundManager.Instance?.Click();
    }
}
