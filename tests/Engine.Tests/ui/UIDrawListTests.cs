/*
 * Checks the flat list of draw commands that UIDrawList builds from a UI tree: order, colour,
 * geometry in window pixels, and the cost of rebuilding it. Each test arranges elements through
 * UiRig, calls Build on the rig's host and reads commands by index. Build has to be called again
 * after a change or a step for the list to show the new state.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class UIDrawListTests
{
    [Fact]
    public void Graphics_are_listed_in_tree_order_in_window_pixels_with_the_alpha_of_every_group_above()
    {
        using var rig = new UiRig(540, 960);
        var panel = rig.Box("Panel", 540, 960, 800, 800);
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var background = UiRig.Box("Background", panel, 400, 400, 800, 800);
        background.GameObject.GetComponent<Image>()!.Color = new Color(1, 0, 0, 0.8f);
        background.GameObject.GetComponent<Image>()!.Sprite = new Sprite("Round", VectorShape.RoundedRectangle, cornerRadius: 24);
        // Made by hand because UiRig.Box also adds an Image, which would put an extra command in
        // the list.
        var label = new Engine.Scenes.GameObject("Label", new RectTransform());
        label.Transform.SetParent(panel, worldPositionStays: false);
        label.AddComponent<Text>().Value = "Hello";
        var inner = UiRig.Box("Inner", panel, 400, 400, 100, 100);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var hidden = UiRig.Box("Hidden", panel, 400, 400, 100, 100);
        hidden.GameObject.SetActive(false);

        var list = new UIDrawList();
        list.Build(rig.Host);

        var names = new List<string>();
        foreach (var c in list.Commands)
        {
            names.Add($"{c.Graphic.Name} {c.Kind} a={c.Color.A}");
        }

        // Alphas multiply down the tree: Background is 0.8 × 0.5 = 0.4, and Inner is 0.5 × 0.5 =
        // 0.25 through its own group and the panel's. Hidden is inactive and gets no command.
        Assert.Equal(new[] { "Panel Image a=0.5", "Background Image a=0.4", "Label Text a=0.5", "Inner Image a=0.25" }, names);
        var bg = list[1];
        Assert.Equal(new Vector2(270, 480), bg.Center); // the window is half the reference size
        Assert.Equal(new Vector2(400, 400), bg.Size);
        // The 400-pixel square centred on (270, 480) runs 200 left to x 70 and 200 down to y 680.
        Assert.Equal(new Vector2(70, 680), bg.BottomLeft); // y grows downward in the window
        Assert.Equal(VectorShape.RoundedRectangle, bg.Shape);
        // Lengths inside a graphic scale too: the sprite's radius of 24 is halved along with its
        // size.
        Assert.Equal(12f, bg.CornerRadius);
        Assert.Equal(20f, list[2].FontSize);
        Assert.Equal("Hello", list[2].Text);
    }

    [Fact]
    public void A_button_tapped_within_one_frame_still_shows_it_was_pressed_then_returns_to_normal()
    {
        using var rig = new UiRig();
        var button = rig.Box("Play", 540, 960, 400, 200).GameObject.AddComponent<Button>();
        var list = new UIDrawList();

        rig.Pointer.Down(540, 960);
        rig.Pointer.Up(540, 960);
        rig.Step();
        // The button is already released when the list is built, so the pressed look has to
        // outlast the release for at least this frame.
        list.Build(rig.Host);
        var pressed = list[0];

        rig.Step(10);
        list.Build(rig.Host);
        var normal = list[0];

        // The first entry is checked only after the list was rebuilt, so the test relies on it
        // keeping its pressed values.
        Assert.True(pressed.Color.R < 0.9f && pressed.Size.X < 400f, $"pressed look: {pressed}");
        Assert.Equal(Color.White, normal.Color);
        Assert.Equal(new Vector2(400, 200), normal.Size);
    }

    [Fact]
    public void A_turned_element_reports_its_corners_and_its_clockwise_screen_rotation()
    {
        using var rig = new UiRig();
        var rt = rig.Box("Arrow", 540, 960, 200, 100);
        rt.LocalEulerAngles = new Vector3(0, 0, 30);
        var list = new UIDrawList();

        list.Build(rig.Host);

        Assert.Equal(-30f, list[0].Rotation, 3); // anticlockwise on the canvas is anticlockwise on screen too
        Assert.Equal(new Vector2(540, 960), list[0].Center);
        // The size is the element's own width, not that of the box around the turned shape, which
        // would be about 223.
        Assert.Equal(200f, list[0].Size.X, 3);
    }

    [Fact]
    public void Filled_images_show_the_filled_part()
    {
        using var rig = new UiRig();
        var bar = rig.Box("Bar", 540, 960, 400, 40).GameObject.GetComponent<Image>()!;
        bar.FillAmount = 0.25f;
        var list = new UIDrawList();

        list.Build(rig.Host);
        Span<Vector2> corners = stackalloc Vector2[4];
        list[0].GetFilledCorners(corners);

        // A quarter of 400 is 100, kept at the left end: x runs from 340 to 440. With y down, the
        // lower edge of the 40-high bar is 960 + 20 = 980.
        Assert.Equal(new Vector2(340, 980), corners[0]);
        Assert.Equal(new Vector2(440, 940), corners[2]);
    }

    [Fact]
    public void Rebuilding_the_list_allocates_nothing()
    {
        using var rig = new UiRig();
        for (var i = 0; i < 50; i++)
        {
            var box = rig.Box($"Box{i}", 20 * i, 30 * i, 100, 100);
            box.GameObject.AddComponent<Button>();
            // The label box keeps its Image and gains a Text, and both are drawn, so each pass of
            // the loop adds three commands.
            UiRig.Box($"Label{i}", box, 50, 50, 80, 20).GameObject.AddComponent<Text>().Value = "label";
        }

        var list = new UIDrawList();
        // A first build, raycast and step run before measuring, so that one-time costs such as
        // growing buffers are not counted.
        list.Build(rig.Host);
        rig.Events.Raycast(new Vector2(540, 960));
        rig.Step();

        // The counter covers the current thread only, so allocations by tests running on other
        // threads do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        list.Build(rig.Host);
        rig.Events.Raycast(new Vector2(540, 960));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Fifty passes of three commands; the count guards against a zero-allocation result from a
        // list that built nothing.
        Assert.Equal(150, list.Count);
        Assert.Equal(0, allocated);
    }
}
