using Engine.Scenes;
using Engine.UI;

namespace Kestrel.UI.Selectors;

/// <summary>A tab strip button: selected, it shows its page; deselected, it hides it.</summary>
public class TabButton : Component, ISelectorItem, IPointerClickHandler
{
    public TabBody? tabBody;

    public void SetSelection(bool value) => tabBody?.GameObject.SetActive(value);

    public void OnPointerClick(PointerEventData eventData) => GetComponentInParent<SelectorSection>()?.ChangeSelection(this);
}
