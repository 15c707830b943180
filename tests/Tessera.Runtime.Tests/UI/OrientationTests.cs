/*
 * Tests how the UI adapts when the screen turns between portrait and landscape. Each test changes
 * UIScreen and usually ticks once so that the placements or listeners can react, then compares
 * screen rectangles in pixels with Y pointing up. Landscape placements are registered while the
 * screen is portrait, and the portrait one has to come back unchanged.
 */
using System.Numerics;

namespace Tessera.Runtime.Tests.UI;

[Collection("World")]
public sealed class OrientationTests : UITestBase
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void Both_design_screens_lay_out_at_one_canvas_pixel_per_screen_pixel(float w, float h)
    {
        UIScreen.Set(w, h);
        Assert.Equal(1f, Canvas.ScaleFactor, 4);
        // Half the size yields the full design size, so the choice depends on the shape of the
        // screen and not on its pixel count.
        Assert.Equal(new Vector2(w, h), ScreenOrientation.DesignSizeFor(w * 0.5f, h * 0.5f));
    }

    [Fact]
    public void An_oriented_rectangle_takes_its_landscape_placement_live_and_gives_it_back()
    {
        var rt = Rect("Score", Canvas.Transform, new Vector2(0.5f, 1f), new Vector2(400, 100), new Vector2(0, -50));
        rt.InLandscape(new Vector2(0f, 1f), new Vector2(300, 80), new Vector2(20, -200), 0.5f);
        Assert.Equal(new UIRect(340, 1770, 400, 100), rt.GetScreenRect());

        UIScreen.Set(1920, 1080);
        World.Tick(1 / 60f);
        // Anchor and pivot are the top left corner: the top edge lies at 1080 - 200 = 880. The
        // scale 0.5 halves the size from 300 × 80 to 150 × 40 but leaves the offset alone.
        Assert.Equal(new UIRect(20, 1080 - 200 - 40, 150, 40), rt.GetScreenRect());

        UIScreen.Set(1080, 1920);
        World.Tick(1 / 60f);
        Assert.Equal(new UIRect(340, 1770, 400, 100), rt.GetScreenRect());
        Assert.Equal(1f, rt.Transform.LocalScale.X);
    }

    [Fact]
    public void A_layout_hears_each_turn_once_and_nothing_on_an_empty_screen()
    {
        var layout = new GameObject("L").AddComponent<OrientationLayout>();
        var heard = new List<bool>();
        layout.Changed += heard.Add;
        // The first frame in portrait must raise nothing; only a change counts. In the expected
        // list, true stands for landscape, and the empty screen in between adds no entry.
        World.Tick(1 / 60f);
        UIScreen.Set(1920, 1080);
        World.Tick(1 / 60f);
        World.Tick(1 / 60f);
        UIScreen.Set(0, 0);
        World.Tick(1 / 60f);
        UIScreen.Set(1080, 1920);
        World.Tick(1 / 60f);
        Assert.Equal([true, false], heard);
    }

    [Fact]
    public void A_group_moves_and_shrinks_together_as_if_in_one_frame_and_keeps_its_parent()
    {
        // A top-anchored title and a centre-anchored button of a portrait screen.
        var title = Rect("Title", Canvas.Transform, new Vector2(0.5f, 1f), new Vector2(600, 100), new Vector2(0, -200));
        var button = Rect("Play", Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(400, 100), new Vector2(0, 0));
        // The two have different anchors, so they stay together only if both are placed relative
        // to an imagined 1080 × 1920 frame. Halved to 540 × 960, it is centred 480 left of the
        // screen centre, at x 960 - 480 = 480. The title's distance from the top shrinks from 200
        // to 100.
        new[] { title, button }.InLandscapeGroup(new Vector2(1080, 1920), new Vector2(-480, 0), 0.5f);
        UIScreen.Set(1920, 1080);
        World.Tick(1 / 60f);
        // The frame's top centre sits at x 480 of the screen's top; everything inside is halved.
        Assert.Equal(new UIRect(480 - 150, 1080 - 100 - 50, 300, 50), title.GetScreenRect());
        Assert.Equal(new UIRect(480 - 100, 1080 - 480 - 25, 200, 50), button.GetScreenRect());
        Assert.Same(Canvas.Transform, title.Transform.Parent);

        // Replaces the group placement: the button is back at full size, 100 right of the centre.
        // The screen is already landscape, so it takes effect without a tick.
        new[] { button }.ShiftInLandscape(new Vector2(100, 0));
        Assert.Equal(new UIRect(960 + 100 - 200, 540 - 50, 400, 100), button.GetScreenRect());
    }
}
