using System.Numerics;
using Tessera.Runtime.Scene;

namespace Tessera.Runtime.UI;

/// <summary>
/// The root of a screen-space UI. Its children are laid out against <see cref="ReferenceResolution"/>
/// and scaled to the real screen: the scale factor blends the width ratio and the height ratio
/// (in log space) by <see cref="MatchWidthOrHeight"/> (0 = match width, 1 = match height), so one
/// layout fits a tall phone-like screen and a wide window alike. Canvases draw after the world, in
/// <see cref="SortingOrder"/> order, each one's elements in hierarchy order.
/// </summary>
public class Canvas : Behaviour
{
    /// <summary>The layout's design size in canvas pixels.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 matches the width, 1 the height, values between blend them.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Higher draws on top and receives touches first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Screen pixels per canvas pixel on the current screen (0 on an empty screen).</summary>
    public float ScaleFactor => ComputeScale(UIScreen.Width, UIScreen.Height);

    /// <summary>The scale factor for a screen of the given size (pixels).</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 0;
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var logW = MathF.Log2(screenWidth / ReferenceResolution.X);
        var logH = MathF.Log2(screenHeight / ReferenceResolution.Y);
        return MathF.Pow(2, logW + (logH - logW) * match);
    }

    /// <summary>The whole screen, as the rectangle the canvas's children are laid out in.</summary>
    public UIRect ScreenRect => new(0, 0, UIScreen.Width, UIScreen.Height);

    /// <summary>Applies every grid layout below this canvas, parents before children.</summary>
    public void UpdateLayout() => ApplyGrids(Transform);

    private static void ApplyGrids(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        foreach (var g in t.GameObject.GetComponents<GridLayoutGroup>())
            if (g.Enabled) g.Apply();
        foreach (var c in t.Children) ApplyGrids(c);
    }

    /// <summary>Every active canvas of the current world, bottom first (sorting order, then root order).</summary>
    public static List<Canvas> ActiveCanvases()
    {
        var list = new List<Canvas>();
        var world = World.Current;
        if (world == null) return list;
        foreach (var root in world.Roots)
            foreach (var c in root.GetComponentsInChildren<Canvas>())
                if (c.Enabled) list.Add(c);
        // Stable: equal sorting orders keep hierarchy order.
        return list.OrderBy(c => c.SortingOrder).ToList();
    }
}
