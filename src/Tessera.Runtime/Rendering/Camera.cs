using System.Numerics;

namespace Tessera.Runtime.Rendering;

/// <summary>
/// An orthographic camera looking down the z axis at its transform's world x/y (rotation is not
/// applied). The view's 16:9 (9:16) area is <see cref="OrthographicSize"/> × 2 world units high; a
/// screen of another shape shows more around it. Screen points are <see cref="UIScreen"/> pixels (origin bottom-left, y up,
/// like touches and UI rectangles). Data only: the host draws what it sees.
/// </summary>
public class Camera : Behaviour
{
    private static readonly List<Camera> _enabled = new();

    /// <summary>Half the view height, in world units (default 5).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Colour the host clears the screen with before drawing.</summary>
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Whether this camera can be <see cref="Main"/> (the latest enabled one is).</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>The most recently enabled main camera of the current world, or null.</summary>
    public static Camera? Main
    {
        get
        {
            var world = World.Current;
            for (var i = _enabled.Count - 1; i >= 0; i--)
            {
                var c = _enabled[i];
                if (c.IsMain && c.IsActiveAndEnabled && c.GameObject.World == world) return c;
            }
            return null;
        }
    }

    /// <summary>Screen width over height (1 while the screen has no area, a minimised window).</summary>
    public static float Aspect => UIScreen.IsEmpty ? 1f : UIScreen.Width / UIScreen.Height;

    /// <summary>
    /// Screen pixels per world unit: the height of the screen's 16:9 (9:16) area over the view's
    /// design height (at least a tiny positive value). A screen stretched beyond that shape sees more
    /// of the world at its edges; nothing in the middle grows.
    /// </summary>
    public float PixelsPerUnit => Math.Max(ScreenOrientation.BaseArea(UIScreen.Width, UIScreen.Height).Y, 1e-3f) / (2f * SafeSize);

    /// <summary>View size in world units (the whole screen, stretch included).</summary>
    public Vector2 ViewSize => UIScreen.IsEmpty ? new(2f * SafeSize, 2f * SafeSize) : new Vector2(UIScreen.Width, UIScreen.Height) / PixelsPerUnit;

    private float SafeSize => OrthographicSize > 1e-6f ? OrthographicSize : 1e-6f;

    /// <summary>Maps a world point to screen pixels (origin bottom-left, y up); z is ignored.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var c = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector2(UIScreen.Width / 2f + (world.X - c.X) * ppu, UIScreen.Height / 2f + (world.Y - c.Y) * ppu);
    }

    /// <summary>Maps a screen point (pixels, origin bottom-left, y up) to a world point on the z = 0 plane.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var c = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(c.X + (screen.X - UIScreen.Width / 2f) / ppu, c.Y + (screen.Y - UIScreen.Height / 2f) / ppu, 0f);
    }

    protected sealed override void OnEnable() => _enabled.Add(this);

    protected sealed override void OnDisable() => _enabled.Remove(this);
}
