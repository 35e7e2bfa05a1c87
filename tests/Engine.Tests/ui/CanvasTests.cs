/*
 * Checks how a canvas maps its units to window pixels, both at start and after the window is
 * resized. Each test builds a UiRig, places a box by anchors and pivot, then reads its screen
 * corners, which are window pixels with y growing downward.
 */
using System.Numerics;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasTests
{
    // A 200×100 badge pinned 20 units in from the top-right corner of the canvas.
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1920, 1080, 0f, 1.7777778f)]
    [InlineData(1920, 1080, 1f, 0.5625f)]
    [InlineData(1920, 1080, 0.5f, 1f)]
    public void The_interface_scales_from_the_reference_resolution_to_the_window(float width, float height, float match, float expectedScale)
    {
        using var rig = new UiRig(width, height);
        // At 1920×1080 the width is 1.7778 times the 1080×1920 reference and the height 0.5625
        // times. Match 0 takes the width ratio, 1 the height ratio, and 0.5 their geometric mean,
        // 1; a plain average would give about 1.17.
        rig.Canvas.MatchWidthOrHeight = match;
        var badge = rig.Box("Badge", 0, 0, 200, 100);
        badge.AnchorMin = Vector2.One;
        badge.AnchorMax = Vector2.One;
        badge.Pivot = Vector2.One;
        badge.AnchoredPosition = new Vector2(-20, -20);

        Span<Vector2> corners = stackalloc Vector2[4];
        badge.GetScreenCorners(corners);

        Assert.Equal(expectedScale, rig.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(width, height) / expectedScale, rig.Canvas.Size);
        var s = expectedScale;
        Approx.Equal(new Vector2(width - (20 * s), 20 * s), corners[2], 0.01f); // upper-right corner, window pixels
        Approx.Equal(new Vector2(width - (220 * s), 120 * s), corners[0], 0.01f); // lower-left corner
        // Thirty units in from both edges is ten units inside the badge, so hit testing has to
        // apply the same scale as layout.
        Assert.Same(badge.GameObject, rig.Events.Raycast(new Vector2(width - (30 * s), 30 * s)));
    }

    [Fact]
    public void Resizing_the_window_lays_the_tree_out_again()
    {
        using var rig = new UiRig();
        var bar = rig.Box("Bar", 0, 0, 0, 100);
        bar.AnchorMin = new Vector2(0, 0);
        // Anchors spanning 0 to 1 with a zero width make the bar as wide as the canvas, so its
        // right edge shows whether layout followed the resize.
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.AnchoredPosition = Vector2.Zero;

        rig.Input.ScreenSize = new Vector2(1920, 1080);
        rig.Step();

        Span<Vector2> corners = stackalloc Vector2[4];
        bar.GetScreenCorners(corners);
        Approx.Equal(new Vector2(0, 1080), corners[0], 0.01f);
        Approx.Equal(new Vector2(1920, 980), corners[2], 0.01f);
    }
}
