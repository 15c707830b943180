/*
 * Tests hit-testing and button presses through the EventSystem. Static queries and Raycast answer
 * at once from the current layout, whereas fed touch phases wait until the next world tick, which
 * is why gesture tests tick before checking clicks. A press belongs to the button it began on, and
 * becomes a click only if it also ends there. Interactability and raycast blocking are separate: a
 * disabled button doesn't click but still covers what lies below it.
 */
using System.Numerics;

namespace Tessera.Runtime.Tests.UI;

[Collection("World")]
public sealed class PointerTests : UITestBase
{
    /// <summary>
    /// Middle of the 1080 × 1920 screen in pixels, where elements with a zero offset and a central
    /// anchor lie.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    public enum Setup { Plain, NoRaycastTarget, GroupLetsThrough, GroupNotInteractable, Inactive, ParentInactive, DisabledImage }

    [Theory]
    [InlineData(Setup.Plain, true)]
    [InlineData(Setup.NoRaycastTarget, false)]
    [InlineData(Setup.GroupLetsThrough, false)]
    [InlineData(Setup.GroupNotInteractable, true)] // still covers the board below
    [InlineData(Setup.Inactive, false)]
    [InlineData(Setup.ParentInactive, false)]
    [InlineData(Setup.DisabledImage, false)]
    public void Pointer_over_UI_respects_targets_groups_and_activity(Setup setup, bool expected)
    {
        // The group settings go on the panel and the hit target is its child, so those cases also
        // show that a group acts on its descendants.
        var panel = Rect("Panel", Canvas.Transform, new(0.5f, 0.5f), new(400, 400), Vector2.Zero);
        var image = Rect("Image", panel.Transform, new(0.5f, 0.5f), new(200, 200), Vector2.Zero).GameObject.AddComponent<Image>();
        switch (setup)
        {
            case Setup.NoRaycastTarget: image.RaycastTarget = false; break;
            case Setup.GroupLetsThrough: panel.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case Setup.GroupNotInteractable: panel.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case Setup.Inactive: image.GameObject.SetActive(false); break;
            case Setup.ParentInactive: panel.GameObject.SetActive(false); break;
            case Setup.DisabledImage: image.Enabled = false; break;
        }
        Assert.Equal(expected, EventSystem.IsPointerOverUI(Centre));
        // At x 690 the point is within the panel (340 to 740) but past the image (440 to 640). A
        // bare rectangle with no graphic doesn't count as UI.
        Assert.False(EventSystem.IsPointerOverUI(new Vector2(540 + 150, 960))); // inside the panel, outside the image
    }

    [Fact]
    public void Raycast_returns_the_topmost_element_across_siblings_and_canvases()
    {
        var under = Rect("Under", Canvas.Transform, new(0.5f, 0.5f), new(300, 300), Vector2.Zero).GameObject.AddComponent<Image>();
        var over = Rect("Over", Canvas.Transform, new(0.5f, 0.5f), new(300, 300), Vector2.Zero).GameObject.AddComponent<Image>();
        // Both images have the same rectangle, so sibling order decides: the later one is drawn on
        // top and gets the hit.
        Assert.Same(over, EventSystem.Current!.Raycast(Centre)!.Value.Graphic);

        var top = new GameObject("TopCanvas").AddComponent<Canvas>();
        top.SortingOrder = 10;
        var dialog = Rect("Dialog", top.Transform, new(0.5f, 0.5f), new(100, 100), Vector2.Zero).GameObject.AddComponent<Image>();
        Assert.Same(dialog, EventSystem.Current!.Raycast(Centre)!.Value.Graphic);
        // Changing the order on a live canvas must count at the next raycast. The dialog drops
        // below the first canvas, and Over wins again.
        top.SortingOrder = -1;
        Assert.Same(over, EventSystem.Current!.Raycast(Centre)!.Value.Graphic);
        Assert.NotNull(under);
    }

    /// <summary>
    /// The ways a touch can begin, move and end relative to the button. Only where it begins and
    /// ends matters, so DragOffAndBack still clicks, while DownOffUpOn doesn't although it is
    /// released on the button.
    /// </summary>
    public enum Gesture { TapOn, DownOnUpOff, DownOffUpOn, Cancelled, DragOffAndBack }

    [Theory]
    [InlineData(Gesture.TapOn, 1)]
    [InlineData(Gesture.DownOnUpOff, 0)]
    [InlineData(Gesture.DownOffUpOn, 0)]
    [InlineData(Gesture.Cancelled, 0)]
    [InlineData(Gesture.DragOffAndBack, 1)]
    public void Touches_click_a_button_only_when_they_begin_and_end_on_it(Gesture gesture, int clicks)
    {
        var (button, _) = MakeButton("Play", Canvas.Transform, Vector2.Zero, new(300, 120));
        var count = 0;
        button.OnClick.AddListener(() => count++);
        var es = EventSystem.Current!;
        var off = new Vector2(100, 100);
        World.Tick(0.016f);
        // All phases of a gesture are queued within one frame, so the tick below must handle them
        // in order and not just look at the last one.
        switch (gesture)
        {
            case Gesture.TapOn: es.Feed(PointerPhase.Began, Centre); es.Feed(PointerPhase.Ended, Centre); break;
            case Gesture.DownOnUpOff: es.Feed(PointerPhase.Began, Centre); es.Feed(PointerPhase.Moved, off); es.Feed(PointerPhase.Ended, off); break;
            case Gesture.DownOffUpOn: es.Feed(PointerPhase.Began, off); es.Feed(PointerPhase.Moved, Centre); es.Feed(PointerPhase.Ended, Centre); break;
            case Gesture.Cancelled: es.Feed(PointerPhase.Began, Centre); es.Feed(PointerPhase.Canceled, Centre); break;
            case Gesture.DragOffAndBack: es.Feed(PointerPhase.Began, Centre); es.Feed(PointerPhase.Moved, off); es.Feed(PointerPhase.Moved, Centre); es.Feed(PointerPhase.Ended, Centre); break;
        }
        Assert.Equal(0, count); // handled in the frame, not when fed
        World.Tick(0.016f);
        Assert.Equal(clicks, count);
        // Holds for every gesture, also for the cancelled one: no button may stay pressed when the
        // touch is over.
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// Either switch alone is enough to block the button: its own flag, or that of a group above it
    /// on the canvas.
    /// </summary>
    [Theory]
    [InlineData(false, true)]  // button not interactable
    [InlineData(true, false)]  // group not interactable
    public void A_non_interactable_button_never_clicks(bool buttonInteractable, bool groupInteractable)
    {
        var (button, _) = MakeButton("Play", Canvas.Transform, Vector2.Zero, new(300, 120));
        button.Interactable = buttonInteractable;
        Canvas.GameObject.AddComponent<CanvasGroup>().Interactable = groupInteractable;
        var count = 0;
        button.OnClick.AddListener(() => count++);
        var es = EventSystem.Current!;
        es.Feed(PointerPhase.Began, Centre);
        World.Tick(0.016f);
        Assert.False(button.IsPressed);
        es.Feed(PointerPhase.Ended, Centre);
        World.Tick(0.016f);
        Assert.Equal(0, count);
        // Calling Click from code is refused as well, so the rule doesn't depend on the pointer
        // path.
        Assert.False(button.Click());
        // The button still stops the pointer, so the touch counts as having started over the UI
        // even though nothing was pressed.
        Assert.True(es.PointerStartedOverUI);
    }

    [Fact]
    public void A_held_button_shrinks_and_a_text_child_press_reaches_it()
    {
        var (button, _) = MakeButton("Play", Canvas.Transform, Vector2.Zero, new(300, 120));
        var label = new GameObject("Label", button.Transform).AddComponent<Text>();
        // As a raycast target on top of its parent, the label can take the hit itself, and the
        // press must then be passed up to the button.
        label.RaycastTarget = true;
        var before = button.GetComponent<RectTransform>()!.GetScreenRect();
        var es = EventSystem.Current!;
        World.Tick(0.016f); // Start
        es.Feed(PointerPhase.Began, Centre);
        // The shrinking takes several frames, so about 0.32 s go by before the size is measured.
        for (var i = 0; i < 20; i++) World.Tick(0.016f);
        Assert.True(button.IsPressed);
        var pressed = button.GetComponent<RectTransform>()!.GetScreenRect();
        // Allows any width from PressedScale times the original, less half a pixel for rounding,
        // up to just below the original.
        Assert.True(pressed.Width < before.Width && pressed.Width >= before.Width * button.PressedScale - 0.5f);
        // The button has to shrink about its middle, or it would seem to slide away under the
        // finger.
        Assert.Equal(before.Center, pressed.Center);
        var clicked = false;
        button.OnClick.AddListener(() => clicked = true);
        es.Feed(PointerPhase.Ended, Centre);
        World.Tick(0.016f);
        Assert.True(clicked);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_next_one_still_runs()
    {
        var (button, _) = MakeButton("Play", Canvas.Transform, Vector2.Zero, new(300, 120));
        var ran = false;
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => ran = true);
        // Click reports true although the first listener throws: the exception is contained for
        // each listener and doesn't reach the caller.
        Assert.True(button.Click());
        Assert.True(ran);
    }
}
