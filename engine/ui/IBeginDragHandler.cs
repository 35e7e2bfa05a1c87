namespace Engine.UI;

/// <summary>The pointer pressed on this element moved for the first time. Found on the hit element or its nearest ancestor that has one.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
