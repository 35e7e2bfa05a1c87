namespace Engine.UI;

/// <summary>The pointer that went down on this element came up, wherever it is now. Found on the hit element or its nearest ancestor that has one.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
