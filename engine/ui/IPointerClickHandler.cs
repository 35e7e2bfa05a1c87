namespace Engine.UI;

/// <summary>The pointer went down and came up over this element: a click, also after moving. Found on the hit element or its nearest ancestor that has one.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
