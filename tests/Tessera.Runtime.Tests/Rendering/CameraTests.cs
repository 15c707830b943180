/*
 * Checks the orthographic camera's conversion between screen pixels and world units, and which
 * camera counts as the main one. Each conversion test sets the screen size first, since the scale
 * comes from the screen height and the camera's orthographic size, which is half the visible
 * height.
 */
using System.Numerics;

namespace Tessera.Runtime.Tests.Rendering;

[Collection("World")]
public sealed class CameraTests : WorldTest
{
    private static Camera MakeCamera(Vector3 at, float size = 5f)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = size;
        cam.Transform.Position = at;
        return cam;
    }

    [Fact]
    public void Screen_centre_is_the_camera_position_and_the_screen_origin_is_bottom_left()
    {
        UIScreen.Set(1080, 1920);
        var cam = MakeCamera(new Vector3(2, 3, -10));

        // The result lies on the plane z = 0, not at the camera's depth of -10.
        Assert.Equal(new Vector3(2, 3, 0), cam.ScreenToWorldPoint(new Vector2(540, 960)));
        // 1920 px over 10 world units: 192 px per unit; pixel (0, 0) is the view's bottom-left corner.
        Assert.Equal(192f, cam.PixelsPerUnit);
        var bottomLeft = cam.ScreenToWorldPoint(Vector2.Zero);
        Assert.Equal(2 - 540 / 192f, bottomLeft.X, 4);
        Assert.Equal(3 - 5f, bottomLeft.Y, 4);
        // The point is one unit right of and above the camera, hence 192 px each way from the
        // centre; its depth of 7 plays no part.
        Assert.Equal(new Vector2(540 + 192, 960 + 192), cam.WorldToScreenPoint(new Vector3(3, 4, 7)));
    }

    [Fact]
    public void An_empty_screen_yields_finite_points()
    {
        // With a height of 0 a plain division by pixels per unit would give infinity or NaN. Only
        // finiteness is required, not a particular point.
        UIScreen.Set(0, 0);
        var cam = MakeCamera(Vector3.Zero);
        var p = cam.ScreenToWorldPoint(new Vector2(10, 10));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }

    /// <summary>
    /// In the second row 960 px cover 15 units, 64 px per unit, so pixel (0, 0) becomes (-7.21875,
    /// -3.5) and must come back as (0, 0).
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 5f, 0f, 0f, 12.5f, 700.25f)]
    [InlineData(540, 960, 7.5f, -3f, 4f, 0f, 0f)]
    [InlineData(1920, 1080, 2f, 10f, -10f, 1919f, 1079f)]
    public void Screen_to_world_and_back_is_the_same_point(int w, int h, float size, float cx, float cy, float sx, float sy)
    {
        UIScreen.Set(w, h);
        var cam = MakeCamera(new Vector3(cx, cy, 0), size);
        var back = cam.WorldToScreenPoint(cam.ScreenToWorldPoint(new Vector2(sx, sy)));
        Assert.Equal(sx, back.X, 3);
        Assert.Equal(sy, back.Y, 3);
    }

    [Fact]
    public void Main_is_the_latest_enabled_main_camera_of_the_current_world()
    {
        Assert.Null(Camera.Main);
        var first = MakeCamera(Vector3.Zero);
        var second = MakeCamera(Vector3.One);
        Assert.Same(second, Camera.Main);
        second.GameObject.SetActive(false);
        // An inactive camera is passed over and the older one takes its place.
        Assert.Same(first, Camera.Main);
        first.IsMain = false;
        Assert.Null(Camera.Main);
        first.IsMain = true;
        GameObject.Destroy(first.GameObject);
        Tick();
        // The second camera is still inactive, so nothing is left to fall back on.
        Assert.Null(Camera.Main);
    }
}
