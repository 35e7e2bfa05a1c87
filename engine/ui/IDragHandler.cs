namespace Engine.UI;

/// <summary>The pointer pressed on this element moved; sent for every movement, the first one included. Found on the hit element or its nearest ancestor that has one.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
