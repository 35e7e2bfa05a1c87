/*
 * Records pointer events as text lines so tests can compare their order across elements with one
 * list assertion.
 */
using System.Globalization;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Writes every pointer event it receives to a shared journal, with the positions drags carry.</summary>
public sealed class PointerJournal : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// May be shared by several components or swapped for a separate list; while it is null, events
    /// are dropped silently.
    /// </summary>
    public List<string>? journal;
    /// <summary>
    /// Prefix of every line, which lets a shared list tell elements apart.
    /// </summary>
    public string label = "journal";

    public void OnPointerDown(PointerEventData eventData) => journal?.Add($"{label}.Down");

    public void OnPointerUp(PointerEventData eventData) => journal?.Add($"{label}.Up");

    public void OnPointerClick(PointerEventData eventData) => journal?.Add($"{label}.Click");

    public void OnBeginDrag(PointerEventData eventData) => journal?.Add($"{label}.BeginDrag");

    /// <summary>
    /// Positions are written in the invariant culture so that the expected strings match on any
    /// machine; whole values print without decimals, as in "Panel.Drag from 540,1500 to 570,1500".
    /// </summary>
    public void OnDrag(PointerEventData eventData) =>
        journal?.Add(string.Create(CultureInfo.InvariantCulture, $"{label}.Drag from {eventData.PressPosition.X},{eventData.PressPosition.Y} to {eventData.Position.X},{eventData.Position.Y}"));

    public void OnEndDrag(PointerEventData eventData) => journal?.Add($"{label}.EndDrag");
}
