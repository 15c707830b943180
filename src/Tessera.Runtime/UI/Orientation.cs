using System.Numerics;

namespace Tessera.Runtime.UI;

/// <summary>
/// The two arrangements a screen is laid out for. A window wider than tall shows the landscape
/// design screen (1920 × 1080 at 16:9), any other the portrait one (1080 × 1920 at 9:16). A window
/// of another shape gets a design screen stretched along one side to its shape, from 4:3 to 21:9
/// (3:4 to 9:21 upright), so its free space is the screen's, not bars: the 16:9 (9:16) area stays
/// whole inside it, and canvases and cameras keep the same pixels per canvas pixel and per world unit
/// as on the 16:9 screen (see <see cref="BaseArea"/>), so a screen's builder only anchors and moves
/// its groups.
/// </summary>
public static class ScreenOrientation
{
    public static readonly Vector2 PortraitSize = new(1080, 1920);
    public static readonly Vector2 LandscapeSize = new(1920, 1080);

    /// <summary>The widest and the narrowest landscape shapes the design screen stretches to (beyond them: bars).</summary>
    public const float MIN_LANDSCAPE_ASPECT = 4f / 3f, MAX_LANDSCAPE_ASPECT = 21f / 9f;

    /// <summary>True when the current screen is wider than tall.</summary>
    public static bool IsLandscape => UIScreen.Width > UIScreen.Height;

    /// <summary>
    /// The design screen for a window of the given size (pixels): the 16:9 (or 9:16) screen, made
    /// taller or wider to the window's shape within 4:3 … 21:9 (3:4 … 9:21).
    /// </summary>
    public static Vector2 DesignSizeFor(float windowWidth, float windowHeight)
    {
        var landscape = windowWidth > windowHeight;
        var baseSize = landscape ? LandscapeSize : PortraitSize;
        if (windowWidth <= 0 || windowHeight <= 0) return baseSize;
        // Measured along the long side over the short side, the same range serves both orientations.
        var longOverShort = landscape ? windowWidth / windowHeight : windowHeight / windowWidth;
        var aspect = Math.Clamp(longOverShort, MIN_LANDSCAPE_ASPECT, MAX_LANDSCAPE_ASPECT);
        const float baseAspect = 16f / 9f;
        // Longer than 16:9: the long side grows; squarer: the short side grows.
        var (longSide, shortSide) = aspect >= baseAspect ? (1080f * aspect, 1080f) : (1920f, 1920f / aspect);
        longSide = MathF.Round(longSide);
        shortSide = MathF.Round(shortSide);
        return landscape ? new Vector2(longSide, shortSide) : new Vector2(shortSide, longSide);
    }

    /// <summary>
    /// The largest area of the 16:9 (or 9:16) shape, of the screen's orientation, that fits a screen of
    /// this size: its size is what canvases and cameras scale by, so a stretched screen adds room at
    /// its edges without enlarging anything.
    /// </summary>
    public static Vector2 BaseArea(float screenWidth, float screenHeight)
    {
        var baseSize = screenWidth > screenHeight ? LandscapeSize : PortraitSize;
        if (screenWidth <= 0 || screenHeight <= 0) return Vector2.Zero;
        var s = MathF.Min(screenWidth / baseSize.X, screenHeight / baseSize.Y);
        return baseSize * s;
    }
}

/// <summary>
/// Calls <see cref="Changed"/> with the orientation when it is enabled and whenever the screen
/// turns, before the frame is drawn; screens place their world objects (camera, tray) through it.
/// </summary>
public class OrientationLayout : Behaviour
{
    private bool? _applied;

    /// <summary>Called with true for landscape, false for portrait.</summary>
    public event Action<bool>? Changed;

    /// <summary>The orientation last applied, or null before the first.</summary>
    public bool? Applied => _applied;

    protected override void OnEnable() => Apply(force: true);
    protected internal override void Update() => Apply(force: false);
    protected internal override void LateUpdate() => Apply(force: false);

    /// <summary>Applies the current orientation if it changed (or always, with <paramref name="force"/>).</summary>
    public void Apply(bool force)
    {
        if (UIScreen.IsEmpty) return;
        var landscape = ScreenOrientation.IsLandscape;
        if (!force && _applied == landscape) return;
        _applied = landscape;
        Changed?.Invoke(landscape);
    }
}

/// <summary>Where a rectangle sits: anchors, pivot, offset, size and a uniform scale.</summary>
public readonly record struct RectPlacement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size, float Scale = 1f)
{
    /// <summary>Anchored and pivoted at one fraction of the parent, like <see cref="RectTransform.Place"/>.</summary>
    public static RectPlacement At(Vector2 anchor, Vector2 size, Vector2 position, float scale = 1f) =>
        new(anchor, anchor, anchor, position, size, scale);

    /// <summary>The rectangle's present placement.</summary>
    public static RectPlacement Of(RectTransform rt) =>
        new(rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta, rt.Transform.LocalScale.X);

    public void ApplyTo(RectTransform rt)
    {
        rt.AnchorMin = AnchorMin;
        rt.AnchorMax = AnchorMax;
        rt.Pivot = Pivot;
        rt.AnchoredPosition = Position;
        rt.SizeDelta = Size;
        var z = rt.Transform.LocalScale.Z;
        rt.Transform.LocalScale = new Vector3(Scale, Scale, z);
    }
}

/// <summary>
/// A rectangle with one placement per orientation, switched live when the window turns. The
/// portrait placement is the one the builder gave it; <see cref="Landscape"/> is set beside it.
/// </summary>
public class OrientedRect : Behaviour
{
    public RectPlacement Portrait;
    public RectPlacement Landscape;
    /// <summary>False until both placements are set (adding the component enables it first).</summary>
    public bool Configured;
    private bool? _applied;

    protected override void OnEnable() => Apply(force: true);
    protected internal override void Update() => Apply(force: false);
    protected internal override void LateUpdate() => Apply(force: false);

    public void Apply(bool force)
    {
        if (!Configured || UIScreen.IsEmpty) return;
        var landscape = ScreenOrientation.IsLandscape;
        if (!force && _applied == landscape) return;
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        _applied = landscape;
        (landscape ? Landscape : Portrait).ApplyTo(rt);
    }
}

public static class OrientedRectExtensions
{
    /// <summary>
    /// Keeps the rectangle's present placement for portrait and gives it <paramref name="landscape"/>
    /// in a landscape window; applied at once.
    /// </summary>
    public static RectTransform InLandscape(this RectTransform rt, RectPlacement landscape)
    {
        var o = rt.GetComponent<OrientedRect>();
        if (o == null)
        {
            var portrait = RectPlacement.Of(rt);
            o = rt.GameObject.AddComponent<OrientedRect>();
            o.Portrait = portrait;
        }
        o.Landscape = landscape;
        o.Configured = true;
        o.Apply(force: true);
        return rt;
    }

    /// <summary>As <see cref="InLandscape(RectTransform, RectPlacement)"/>, anchored and pivoted at one point.</summary>
    public static RectTransform InLandscape(this RectTransform rt, Vector2 anchor, Vector2 size, Vector2 position, float scale = 1f) =>
        rt.InLandscape(RectPlacement.At(anchor, size, position, scale));

    /// <summary>
    /// Moves a group of point-anchored siblings together in a landscape window, as if they sat in a
    /// frame of <paramref name="frameSize"/> (their portrait parent's size) whose top centre is at
    /// <paramref name="frameTop"/> from the parent's top centre, shrunk by <paramref name="scale"/>.
    /// Each keeps its own anchors in portrait; nothing is re-parented, so paths to them stay.
    /// </summary>
    public static void InLandscapeGroup(this IEnumerable<RectTransform> members, Vector2 frameSize, Vector2 frameTop, float scale = 1f)
    {
        var topCentre = new Vector2(0.5f, 1f);
        foreach (var rt in members)
        {
            var p = rt.GetComponent<OrientedRect>()?.Portrait ?? RectPlacement.Of(rt);
            var anchorInFrame = (p.AnchorMin - topCentre) * frameSize * scale;
            rt.InLandscape(new RectPlacement(topCentre, topCentre, p.Pivot, frameTop + anchorInFrame + p.Position * scale, p.Size, p.Scale * scale));
        }
    }

    /// <summary>Moves each rectangle by <paramref name="offset"/> in a landscape window, keeping its anchors.</summary>
    public static void ShiftInLandscape(this IEnumerable<RectTransform> members, Vector2 offset)
    {
        foreach (var rt in members)
        {
            var p = rt.GetComponent<OrientedRect>()?.Portrait ?? RectPlacement.Of(rt);
            rt.InLandscape(p with { Position = p.Position + offset });
        }
    }
}
