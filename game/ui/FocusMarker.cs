using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Tarn.UI;

/// <summary>
/// Marks the button the keyboard would press: a glow just behind it, shown from the first navigation key until
/// the pointer is used again.
/// </summary>
public class FocusMarker : Component
{
    public RectTransform? marker;
    public float margin = 26f;

    private Button? _marked;

    protected override void Update()
    {
        if (marker is null)
        {
            return;
        }

        var events = EventSystem.Current;
        var focused = events is { IsFocusShown: true } ? events.Focused : null;
        if (focused is null || focused.Transform is not RectTransform target || target.Parent is null)
        {
            if (marker.GameObject.ActiveSelf)
            {
                marker.GameObject.SetActive(false);
            }

            _marked = null;
            return;
        }

        if (focused != _marked || marker.Parent != target.Parent)
        {
            _marked = focused;
            marker.SetParent(target.Parent, false);
            marker.GameObject.SetActive(true);
        }

        // Just behind the button, wherever its siblings have moved it, and the same shape a little larger.
        var index = target.GetSiblingIndex();
        if (marker.GetSiblingIndex() != index - 1)
        {
            marker.SetSiblingIndex(marker.GetSiblingIndex() < index ? index - 1 : index);
        }

        marker.AnchorMin = target.AnchorMin;
        marker.AnchorMax = target.AnchorMax;
        marker.Pivot = target.Pivot;
        marker.AnchoredPosition = target.AnchoredPosition;
        marker.SizeDelta = target.SizeDelta + new Vector2(margin * 2f, margin * 2f);
        marker.LocalScale = target.LocalScale;
    }
}
