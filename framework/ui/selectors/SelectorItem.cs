/*
 * A click hands this item to the SelectorSection among its parents, which deselects the current
 * item and then calls SetSelection here, scaling the marker to full size or to zero over 0.25 s.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Kestrel.UI.Selectors;

/// <summary>A selectable item whose marker grows when selected and shrinks away when not.</summary>
public class SelectorItem : Component, ISelectorItem, IPointerClickHandler
{
    public GameObject? marker;

    public void SetSelection(bool value)
    {
        if (marker is null)
        {
            return;
        }

        Tween.Scale(marker.Transform, value ? Vector3.One : Vector3.Zero, 0.25f).SetEase(Ease.OutBack).SetUnscaled();
    }

    public void Setup(SelectorSection selectorSection)
    {
    }

    public void OnPointerClick(PointerEventData eventData) => GetComponentInParent<SelectorSection>()?.ChangeSelection(this);
}
