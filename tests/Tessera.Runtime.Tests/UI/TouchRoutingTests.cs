/*
 * Drives a button by simulated touches through a HeadlessHost and counts its clicks. The
 * constructor builds the scene on a 540 × 960 host and runs one frame; a test then queues a tap or
 * drag and runs another frame, after which the listener has counted any click. The counter starts
 * at zero because xUnit makes a new instance for each case.
 */
using System.Numerics;

namespace Tessera.Runtime.Tests.UI;

/// <summary>The host feeds only the touch input; buttons must still click through the world's frame.</summary>
[Collection("World")]
public sealed class TouchRoutingTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly Button _button;
    private int _clicks;

    public TouchRoutingTests()
    {
        PlatformServices.ResetToDefaults();
        _host = new HeadlessHost(540, 960);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var rt = new GameObject("Button", canvas.Transform).AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 200), Vector2.Zero); // 200 x 100 px on a half-size screen
        rt.GameObject.AddComponent<Image>();
        _button = rt.GameObject.AddComponent<Button>();
        _button.OnClick.AddListener(() => _clicks++);
        _host.RunFrames(1);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The button is 200 × 100 px around (270, 480), so it covers x 170 to 370 and y 430 to 530.
    /// Thus 175 and 435 are inside by 5 px, 165 misses by 5 px and 540 by 10 px.
    /// </summary>
    [Theory]
    [InlineData(270, 480, 1)]   // centre
    [InlineData(175, 435, 1)]   // just inside the corner
    [InlineData(165, 480, 0)]   // just outside on the left
    [InlineData(270, 540, 0)]   // above it
    public void A_tap_clicks_only_inside_the_scaled_rectangle(float x, float y, int clicks)
    {
        _host.Tap(new Vector2(x, y));
        _host.RunFrames(1);
        Assert.Equal(clicks, _clicks);
    }

    [Fact]
    public void A_drag_that_leaves_the_button_does_not_click_and_a_later_tap_does()
    {
        // The drag ends at (20, 20), well outside the button. The later tap shows that the
        // abandoned press leaves no state that would block the next click.
        _host.Drag(new Vector2(270, 480), new Vector2(20, 20));
        _host.RunFrames(1);
        Assert.Equal(0, _clicks);
        Assert.False(_button.IsPressed);
        _host.Tap(new Vector2(270, 480));
        _host.RunFrames(1);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_touch_over_a_canvas_group_that_lets_touches_through_is_not_over_the_UI()
    {
        // Checked before the group is added too, so the change can only come from BlocksRaycasts.
        Assert.True(EventSystem.IsPointerOverUI(new Vector2(270, 480)));
        _button.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Assert.False(EventSystem.IsPointerOverUI(new Vector2(270, 480)));
        _host.Tap(new Vector2(270, 480));
        _host.RunFrames(1);
        Assert.Equal(0, _clicks);
    }
}
