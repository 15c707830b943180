/*
 * Tests keyboard focus and mouse hover on buttons, both kept by the current EventSystem. Input is
 * fed into the static Keyboard and TouchInput state, and a world tick then lets the event system
 * act on it, so checks come after a tick. Only MoveFocus and SetFocus are called directly.
 * Positions are offsets from the canvas centre with Y pointing up, while fed pointer positions are
 * screen pixels.
 */
using System.Numerics;
using TouchInput = Tessera.Runtime.Input.Input;

namespace Tessera.Runtime.Tests.UI;

[Collection("World")]
public sealed class FocusTests : UITestBase
{
    /// <summary>
    /// Shift is held through the whole frame and released after it, so it applies to this key alone
    /// and doesn't leak into the next press.
    /// </summary>
    private void Press(Key key, bool shift = false)
    {
        Keyboard.Shift = shift;
        Keyboard.Press(key);
        World.Tick(1 / 60f);
        Keyboard.Shift = false;
    }

    private EventSystem Events => EventSystem.Current!;

    [Fact]
    public void Tab_walks_the_buttons_in_reading_order_and_Enter_and_Space_press_the_focused_one()
    {
        var clicks = new List<string>();
        // Made out of order: bottom, top right, top left.
        foreach (var (name, pos) in new[] { ("Bottom", new Vector2(0, -300)), ("TopRight", new Vector2(200, 300)), ("TopLeft", new Vector2(-200, 300)) })
            MakeButton(name, Canvas.Transform, pos, new Vector2(150, 100)).Button.OnClick.AddListener(() => clicks.Add(name));

        var order = new List<string>();
        // Three buttons and four presses: the last one wraps from the bottom button to the first.
        for (var i = 0; i < 4; i++) { Press(Key.Tab); order.Add(Events.Focused!.GameObject.Name); }
        Assert.Equal(["TopLeft", "TopRight", "Bottom", "TopLeft"], order);
        Press(Key.Tab, shift: true);
        Assert.Equal("Bottom", Events.Focused!.GameObject.Name);
        // Bottom is at x 0, midway between the top pair at -200 and 200. Up must settle on
        // TopRight, which is also the previous button in Tab order.
        Press(Key.Up);
        Assert.Equal("TopRight", Events.Focused!.GameObject.Name);
        Press(Key.Enter);
        Press(Key.Space);
        // Two entries of the same name: pressing with Enter keeps the focus, so Space hits the
        // same button.
        Assert.Equal(["TopRight", "TopRight"], clicks);
        Assert.True(Events.Focused!.IsFocused);
    }

    [Fact]
    public void Buttons_covered_by_a_dialog_or_switched_off_are_out_of_reach_and_lose_the_focus()
    {
        var (under, _) = MakeButton("Under", Canvas.Transform, Vector2.Zero, new Vector2(150, 100));
        var (off, _) = MakeButton("Off", Canvas.Transform, new Vector2(0, 400), new Vector2(150, 100));
        off.Interactable = false;
        // Under is the only candidate, since a button that isn't interactable is passed over.
        Press(Key.Tab);
        Assert.Same(under, Events.Focused);

        // A dialog on a higher canvas: its dim covers the screen, its own button is the only one.
        var top = new GameObject("DialogCanvas").AddComponent<Canvas>();
        top.SortingOrder = 5;
        var dim = Rect("Dim", top.Transform, new Vector2(0.5f, 0.5f), new Vector2(1080, 1920), Vector2.Zero);
        dim.GameObject.AddComponent<Image>();
        var (ok, _) = MakeButton("Ok", top.Transform, new Vector2(0, -600), new Vector2(150, 100));
        // Focus is checked again as frames pass, so a tick is needed before the covered button
        // loses it. The same holds after the Ok button is switched off below.
        World.Tick(1 / 60f);
        Assert.Null(Events.Focused);
        Assert.False(under.IsFocused);
        Assert.Equal([ok], Events.ReachableButtons());
        Press(Key.Tab);
        Assert.Same(ok, Events.Focused);
        ok.GameObject.SetActive(false);
        World.Tick(1 / 60f);
        Assert.Null(Events.Focused);
    }

    [Fact]
    public void Without_wrapping_the_focus_ends_past_the_last_button_and_a_press_clears_it()
    {
        var (a, _) = MakeButton("A", Canvas.Transform, Vector2.Zero, new Vector2(150, 100));
        Assert.Same(a, Events.MoveFocus(back: false, wrap: false));
        // With a single button the next step leads past the end: the result is null and the focus
        // is cleared, not kept on A.
        Assert.Null(Events.MoveFocus(back: false, wrap: false));
        Assert.Null(Events.Focused);
        Events.SetFocus(a);
        // The point (10, 10) is far from A, which spans x 465 to 615 around the screen centre. The
        // press clears the focus without touching a button.
        TouchInput.Feed(true, new Vector2(10, 10));
        World.Tick(1 / 60f);
        Assert.Null(Events.Focused);
    }

    [Fact]
    public void A_present_mouse_hovers_the_button_under_it_and_nothing_while_pressed_or_without_a_mouse()
    {
        var (b, _) = MakeButton("B", Canvas.Transform, Vector2.Zero, new Vector2(150, 100));
        try
        {
            TouchInput.Feed(false, new Vector2(540, 960));
            World.Tick(1 / 60f);
            Assert.Null(Events.Hovered);   // a touch screen has no hover
            TouchInput.PointerPresent = true;
            TouchInput.Feed(false, new Vector2(540, 960));
            World.Tick(1 / 60f);
            Assert.Same(b, Events.Hovered);
            Assert.True(b.IsHovered);
            Assert.True(PointerCursor.WantsHand);
            // The pointer hasn't moved; pressing alone ends the hover.
            TouchInput.Feed(true, new Vector2(540, 960));
            World.Tick(1 / 60f);
            Assert.Null(Events.Hovered);
            TouchInput.Feed(false, new Vector2(10, 10));
            World.Tick(1 / 60f);
            Assert.False(b.IsHovered);
            // PointerPresent is static and would otherwise stay on for later tests, even when an
            // assertion above throws.
            Assert.False(PointerCursor.WantsHand);
        }
        finally { TouchInput.PointerPresent = false; }
    }
}
