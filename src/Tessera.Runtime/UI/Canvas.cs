using System.Numerics;

namespace Tessera.Runtime.UI;

/// <summary>
/// The root of a screen-space UI. Its children are laid out against <see cref="ReferenceResolution"/>
/// and scaled to the real screen: the scale factor blends the width ratio and the height ratio
/// (in log space) by <see cref="MatchWidthOrHeight"/> (0 = match width, 1 = match height) of the
/// screen's 16:9 (9:16) area (<see cref="ScreenOrientation.BaseArea"/>; a screen of another shape has room beyond it), so one
/// layout fits a tall phone-like screen and a wide window alike. A screen wider than tall is laid
/// out against <see cref="LandscapeReferenceResolution"/> instead. Canvases draw after the world, in
/// <see cref="SortingOrder"/> order, each one's elements in hierarchy order.
/// </summary>
public class Canvas : Behaviour
{
    /// <summary>The layout's design size in canvas pixels.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>The design size used while the screen is wider than tall.</summary>
    public Vector2 LandscapeReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>The design size for the current screen's orientation.</summary>
    public Vector2 CurrentReference => ScreenOrientation.IsLandscape ? LandscapeReferenceResolution : ReferenceResolution;

    /// <summary>0 matches the width, 1 the height, values between blend them.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Higher draws on top and receives touches first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Screen pixels per canvas pixel on the current screen (0 on an empty screen).</summary>
    public float ScaleFactor => ComputeScale(UIScreen.Width, UIScreen.Height);

    /// <summary>The scale factor for a screen of the given size (pixels).</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        var reference = screenWidth > screenHeight ? LandscapeReferenceResolution : ReferenceResolution;
        if (screenWidth <= 0 || screenHeight <= 0 || reference.X <= 0 || reference.Y <= 0) return 0;
        // A screen stretched past the design shape scales as its 16:9 (9:16) area does: the stretch is room.
        var area = ScreenOrientation.BaseArea(screenWidth, screenHeight);
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var logW = MathF.Log2(area.X / reference.X);
        var logH = MathF.Log2(area.Y / reference.Y);
        return MathF.Pow(2, logW + (logH - logW) * match);
    }

    /// <summary>The whole screen, as the rectangle the canvas's children are laid out in.</summary>
    public UIRect ScreenRect => new(0, 0, UIScreen.Width, UIScreen.Height);

    /// <summary>Applies every grid layout below this canvas, parents before children.</summary>
    public void UpdateLayout() => ApplyGrids(Transform);

    private static void ApplyGrids(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        var behaviours = t.GameObject.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is GridLayoutGroup { Enabled: true, IsDestroyed: false } g) g.Apply();
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) ApplyGrids(children[i]);
    }

    /// <summary>Every active canvas of the current world, bottom first (sorting order, then hierarchy order).</summary>
    public static List<Canvas> ActiveCanvases()
    {
        var list = new List<Canvas>();
        CollectActive(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> with the active canvases, bottom first, without other allocations.</summary>
    public static void CollectActive(List<Canvas> into)
    {
        into.Clear();
        var world = World.Current;
        if (world == null) return;
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) Find(roots[i].Transform, into);
        // Insertion sort: stable, so equal sorting orders keep hierarchy order; the list is tiny.
        for (var i = 1; i < into.Count; i++)
        {
            var c = into[i];
            var j = i - 1;
            while (j >= 0 && into[j].SortingOrder > c.SortingOrder) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    private static void Find(Transform t, List<Canvas> into)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        var behaviours = t.GameObject.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is Canvas { Enabled: true, IsDestroyed: false } c) into.Add(c);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Find(children[i], into);
    }
}
