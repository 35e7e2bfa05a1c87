namespace Engine.UI;

/// <summary>The pointer went down over the element (or a child without its own handler). Found on the hit element or its nearest ancestor that has one.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
