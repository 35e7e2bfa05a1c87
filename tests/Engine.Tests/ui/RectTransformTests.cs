/*
 * Checks how anchors, pivot, anchored position and size delta become a rectangle, and how that
 * rectangle behaves under rotation, scaling, resizing and changes of parent. Most results are read
 * through GetCanvasCorners, in canvas units with y up, where index 0 is the element's own
 * lower-left corner and index 2 its upper-right. Boxes from UiRig are placed by their centre,
 * measured from the parent's lower-left corner.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    // On a 1080×1920 canvas: anchors, pivot, anchored position and size delta give the rectangle (canvas units, y up).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 490f, 935f, 590f, 985f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f, 20f, 20f, 1060f, 1900f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 110f, 70f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -10f, -20f, 200f, 10f, 1710f, 1070f, 1910f)]
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 1f, 0f, 5f, 0f, 0f, 100f, 275f, 960f, 815f, 1060f)]
    public void Anchors_pivot_position_and_size_place_the_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float left, float bottom, float right, float top)
    {
        using var rig = new UiRig();
        var rt = rig.Box("Element", 0, 0, 0, 0);
        rt.AnchorMin = new Vector2(minX, minY);
        rt.AnchorMax = new Vector2(maxX, maxY);
        rt.Pivot = new Vector2(pivotX, pivotY);
        rt.AnchoredPosition = new Vector2(posX, posY);
        // Size is the anchor span plus the size delta, and the pivot sits at its fraction of that
        // span plus the anchored position. In the last row, x anchors 0.25 and 0.75 give 270 to
        // 810, a width of 540; pivot 1 puts the right edge at 810 + 5 = 815 and the left at 275.
        rt.SizeDelta = new Vector2(sizeX, sizeY);

        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetCanvasCorners(corners);

        Approx.Equal(new Vector2(left, bottom), corners[0], 0.01f);
        Approx.Equal(new Vector2(right, top), corners[2], 0.01f);
        Assert.Equal(new Vector2(right - left, top - bottom), rt.Rect.Size);
    }

    [Fact]
    public void Scale_and_rotation_turn_the_element_about_its_pivot()
    {
        using var rig = new UiRig();
        var rt = rig.Box("Card", 540, 960, 200, 100);
        rt.LocalEulerAngles = new Vector3(0, 0, 90);
        rt.LocalScale = new Vector3(2, 2, 1);

        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetCanvasCorners(corners);

        // The card's own lower-left corner (-100, -50) from the pivot, doubled and turned a quarter anticlockwise.
        Approx.Equal(new Vector2(640, 760), corners[0], 0.01f);
        // The opposite corner (100, 50) doubles to (200, 100) and turns to (-100, 200), which
        // added to the pivot (540, 960) gives (440, 1160).
        Approx.Equal(new Vector2(440, 1160), corners[2], 0.01f);
        // Canvas (540, 1100) is 140 above the pivot: inside the turned card, which reaches 200 up,
        // but outside an unturned one, which would reach only 100.
        Assert.True(rt.ContainsScreenPoint(new Vector2(540, 1920 - 1100)));
        // The reverse case: 160 to the right of the pivot would be inside the unturned card, but
        // the turned one reaches only 100 sideways.
        Assert.False(rt.ContainsScreenPoint(new Vector2(700, 1920 - 960)));
    }

    [Fact]
    public void Children_follow_their_parent_when_it_is_resized_or_moved()
    {
        using var rig = new UiRig();
        var panel = rig.Box("Panel", 540, 960, 400, 400);
        var close = UiRig.Box("Close", panel, 0, 0, 50, 50);
        close.AnchorMin = Vector2.One;
        close.AnchorMax = Vector2.One;
        close.Pivot = Vector2.One;
        close.AnchoredPosition = Vector2.Zero;

        panel.SizeDelta = new Vector2(600, 800);
        panel.AnchoredPosition = new Vector2(500, 1000);

        Span<Vector2> corners = stackalloc Vector2[4];
        close.GetCanvasCorners(corners);
        // The panel is now 600×800 around (500, 1000), so its upper-right corner is (800, 1400),
        // and the pinned child's corner must coincide with it.
        Approx.Equal(new Vector2(800, 1400), corners[2], 0.01f);
    }

    [Fact]
    public void Writing_the_position_directly_moves_the_anchored_position()
    {
        using var rig = new UiRig();
        var panel = rig.Box("Panel", 540, 960, 400, 400);
        var badge = UiRig.Box("Badge", panel, 100, 100, 10, 10);

        badge.LocalPosition = new Vector3(30, 40, 0);
        // The local position counts from the panel's pivot at its centre, the anchored position
        // from its lower-left corner, 200 units away on each axis: 30 + 200 = 230 and 40 + 200 =
        // 240.
        Assert.Equal(new Vector2(230, 240), badge.AnchoredPosition);

        // Moving it to another parent while keeping its place on screen.
        var other = rig.Box("Other", 200, 300, 100, 100);
        Span<Vector2> before = stackalloc Vector2[4];
        badge.GetCanvasCorners(before);
        badge.SetParent(other);
        Span<Vector2> after = stackalloc Vector2[4];
        badge.GetCanvasCorners(after);
        Approx.Equal(before[0], after[0], 0.01f);
        // The badge's pivot was at canvas (570, 1000), and Other's lower-left corner is (150,
        // 250); the difference is the new anchored position.
        Approx.Equal(new Vector2(420, 750), badge.AnchoredPosition, 0.01f);

        // Without keeping the place, the anchored position stays and the element moves with its new parent.
        badge.SetParent(panel, worldPositionStays: false);
        Approx.Equal(new Vector2(420, 750), badge.AnchoredPosition, 0.01f);
        badge.GetCanvasCorners(after);
        // The panel's lower-left corner (340, 760) plus (420, 750) puts the pivot at (760, 1510),
        // and half of the 10-unit size comes off for the corner.
        Approx.Equal(new Vector2(755, 1505), after[0], 0.01f);
    }

    [Fact]
    public void An_element_built_before_it_is_parented_keeps_its_layout()
    {
        using var rig = new UiRig();
        var go = new GameObject("Loose", new RectTransform());
        var rt = (RectTransform)go.Transform;
        // Stretched with no parent to measure against, so the inset must be kept as layout values
        // and resolved once the canvas root becomes the parent.
        rt.Stretch(inset: 10);

        rt.SetParent(rig.Root, worldPositionStays: false);

        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetCanvasCorners(corners);
        Approx.Equal(new Vector2(10, 10), corners[0], 0.01f);
        Approx.Equal(new Vector2(1070, 1910), corners[2], 0.01f);
    }
}
