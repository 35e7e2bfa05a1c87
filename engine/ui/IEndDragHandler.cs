namespace Engine.UI;

/// <summary>The pointer that was dragging this element came up. Found on the hit element or its nearest ancestor that has one.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
