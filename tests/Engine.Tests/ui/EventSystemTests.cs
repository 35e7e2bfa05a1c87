/*
 * Checks which element receives pointer events and in what order they arrive. Tests queue input on
 * the rig's pointer and step a frame, or use Click, then compare the lines PointerJournal
 * components wrote or count a button's clicks. Pointer input is in window pixels with y down,
 * while boxes are placed in canvas units with y up, so on the 1080×1920 canvas the two are related
 * by y = 1920 - y. Journals usually share one list, which makes an event sent to the wrong element
 * show up as an extra line.
 */
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public class EventSystemTests
{
    // The panel sits at canvas (540, 1500): window y = 1920 - 1500 = 420.
    [Fact]
    public void Moving_while_pressed_drags_with_the_press_position_and_still_clicks_on_release_over_the_element()
    {
        using var rig = new UiRig();
        var journal = new List<string>();
        UiRig.Journal(rig.Box("Panel", 540, 1500, 400, 200), journal);

        rig.Pointer.Down(540, 420);
        rig.Step();
        rig.Pointer.Move(570, 420);
        rig.Step();
        // A step with no movement must add nothing: the journal below holds one Drag line per
        // move, not one per frame held.
        rig.Step();
        rig.Pointer.Move(600, 400);
        rig.Step();
        // Click still follows Up after a drag because the release is over the panel, and EndDrag
        // comes last.
        rig.Pointer.Up(600, 400);
        rig.Step();

        Assert.Equal(
            new[]
            {
                "Panel.Down",
                "Panel.BeginDrag",
                "Panel.Drag from 540,1500 to 570,1500",
                "Panel.Drag from 540,1500 to 600,1520",
                "Panel.Up",
                "Panel.Click",
                "Panel.EndDrag",
            },
            journal);
    }

    [Theory]
    [InlineData(700, 420, "A.Down A.Up A.Click")] // released over the pressed element, elsewhere on it
    [InlineData(540, 1020, "A.Down A.Up")] // released over another element: no click for either
    [InlineData(1000, 1800, "A.Down A.Up")] // released over nothing
    public void A_click_needs_the_release_over_the_element_that_was_pressed(float releaseX, float releaseY, string expected)
    {
        using var rig = new UiRig();
        var journal = new List<string>();
        UiRig.Journal(rig.Box("A", 540, 1500, 400, 200), journal);
        var b = UiRig.Journal(rig.Box("B", 540, 900, 400, 200), journal);
        // B gets a list of its own in place of the shared one, so anything sent to B is caught by
        // the final assertion instead of mixing with A's lines.
        b.journal = new List<string>();

        rig.Pointer.Down(540, 420);
        rig.Step();
        // A covers x 340 to 740 and canvas y 1400 to 1600, so x 700 is still on it. Window y 1020
        // is canvas y 900, the centre of B, and (1000, 1800) is canvas (1000, 120), outside both.
        rig.Pointer.Up(releaseX, releaseY);
        rig.Step();

        // Moving to the release point can also produce drag lines, which are left out here; the
        // filter matches BeginDrag, Drag and EndDrag alike.
        Assert.Equal(expected, string.Join(' ', journal.Where(e => !e.Contains("Drag", StringComparison.Ordinal))));
        Assert.Empty(b.journal);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_is_a_click()
    {
        using var rig = new UiRig();
        var journal = new List<string>();
        UiRig.Journal(rig.Box("A", 540, 960, 400, 200), journal);

        // Both changes are queued before the single step, so the press must not be lost by looking
        // only at the button's state at the end of the frame.
        rig.Pointer.Down(540, 960);
        rig.Pointer.Up(540, 960);
        rig.Step();

        Assert.Equal(new[] { "A.Down", "A.Up", "A.Click" }, journal);
    }

    /// <summary>
    /// Ways of stacking elements over the point (540, 960); each row names the one that should end
    /// up on top.
    /// </summary>
    public enum Layout
    {
        /// <summary>
        /// Needs no case in the switch: Second is created after First under the same parent, so it
        /// is already drawn over it.
        /// </summary>
        LaterSibling,
        EarlierSiblingMovedLast,
        ChildOverParent,
        HigherSortOrderCanvas,
    }

    [Theory]
    [InlineData(Layout.LaterSibling, "Second")]
    [InlineData(Layout.EarlierSiblingMovedLast, "First")]
    [InlineData(Layout.ChildOverParent, "Child")]
    [InlineData(Layout.HigherSortOrderCanvas, "Overlay")]
    public void The_element_drawn_last_under_the_pointer_takes_the_press(Layout layout, string expected)
    {
        using var rig = new UiRig();
        var journal = new List<string>();
        var first = rig.Box("First", 540, 960, 400, 400);
        var second = rig.Box("Second", 540, 960, 400, 400);
        UiRig.Journal(first, journal);
        UiRig.Journal(second, journal);
        switch (layout)
        {
            case Layout.EarlierSiblingMovedLast:
                first.SetAsLastSibling();
                break;
            case Layout.ChildOverParent:
                // Child positions count from the parent's lower-left corner: Second starts at
                // (340, 760), so (200, 200) inside it is canvas (540, 960), right under the
                // pointer.
                UiRig.Journal(UiRig.Box("Child", second, 200, 200, 100, 100), journal);
                break;
            case Layout.HigherSortOrderCanvas:
                var overlayRoot = new GameObject("OverlayCanvas", new RectTransform());
                // The overlay must beat both full-size boxes by sort order, 5 against 1, as it
                // lives in a separate canvas and not in their tree.
                overlayRoot.AddComponent<Canvas>().SortOrder = 5;
                rig.Canvas.SortOrder = 1;
                UiRig.Journal(UiRig.Box("Overlay", overlayRoot.Transform, 540, 960, 100, 100), journal);
                break;
        }

        rig.Click(540, 960);

        // Comparing the whole list also proves that the covered elements received nothing.
        Assert.Equal(new[] { $"{expected}.Down", $"{expected}.Up", $"{expected}.Click" }, journal);
    }

    [Fact]
    public void A_handler_on_an_ancestor_takes_presses_on_its_children_and_disabled_handlers_are_passed_over()
    {
        using var rig = new UiRig();
        var journal = new List<string>();
        var card = rig.Box("Card", 540, 960, 600, 600);
        UiRig.Journal(card, journal);
        var icon = UiRig.Box("Icon", card, 300, 300, 100, 100);
        // The icon is still what lies under the pointer, but its only journal is disabled, so the
        // search for a handler goes on up to Card.
        UiRig.Journal(icon, journal).Enabled = false;

        rig.Click(540, 960);

        Assert.Equal(new[] { "Card.Down", "Card.Up", "Card.Click" }, journal);
    }

    [Fact]
    public void A_blocking_cover_takes_every_press_until_it_stops_blocking()
    {
        using var rig = new UiRig();
        var clicks = 0;
        var button = rig.Box("Play", 540, 960, 400, 200).GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);
        var cover = new GameObject("Cover", new RectTransform());
        var coverRect = (RectTransform)cover.Transform;
        coverRect.SetParent(rig.Root, worldPositionStays: false);
        coverRect.Stretch();
        // A clear colour and a group alpha of 0 make the cover invisible, yet it must still stop
        // presses: blocking depends on BlocksRaycasts, not on what can be seen.
        cover.AddComponent<Image>().Color = Engine.Mathematics.Color.Clear;
        var group = cover.AddComponent<CanvasGroup>();
        group.Alpha = 0f;

        rig.Click(540, 960);
        Assert.Equal(0, clicks);
        // The pointer counts as over the UI even though no button was clicked, because the cover
        // was hit.
        Assert.True(rig.Events.IsPointerOverUI);

        group.BlocksRaycasts = false;
        rig.Click(540, 960);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_group_that_is_not_interactable_disables_the_buttons_below_it()
    {
        using var rig = new UiRig();
        var clicks = 0;
        var menu = rig.Box("Menu", 540, 960, 1080, 1920);
        var group = menu.GameObject.AddComponent<CanvasGroup>();
        // Menu fills the canvas, so its lower-left corner is the canvas origin and (540, 960)
        // means the same point in both.
        var button = UiRig.Box("Play", menu, 540, 960, 400, 200).GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);

        group.Interactable = false;
        rig.Click(540, 960);
        Assert.Equal(0, clicks);
        Assert.False(button.IsInteractable());
        // The group sits on the parent, so the button has to look up the tree both to refuse the
        // click and to choose its disabled colour.
        Assert.Equal(button.DisabledColor, button.TargetGraphic!.EffectiveColor);

        group.Interactable = true;
        rig.Click(540, 960);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Inactive_elements_and_hidden_canvases_are_not_hit()
    {
        using var rig = new UiRig();
        var journal = new List<string>();
        var top = rig.Box("Top", 540, 960, 400, 400);
        UiRig.Journal(rig.Box("Bottom", 540, 960, 400, 400), journal);
        // Top was created first and would lie under Bottom; moving it last makes it the one to be
        // hit, until it is deactivated.
        top.SetAsLastSibling();
        UiRig.Journal(top, journal);

        top.GameObject.SetActive(false);
        rig.Click(540, 960);
        rig.Canvas.Enabled = false;
        rig.Click(540, 960);

        // One set of three lines for two clicks: the first falls through to Bottom, the second
        // finds the canvas disabled and reaches nothing.
        Assert.Equal(new[] { "Bottom.Down", "Bottom.Up", "Bottom.Click" }, journal);
        Assert.False(rig.Events.IsPointerOverUI);
    }
}
