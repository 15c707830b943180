using System.Numerics;

namespace Tessera.Runtime.UI;

/// <summary>
/// The layout rectangle of a UI element, in canvas pixels of the canvas's reference resolution.
/// Anchors are fractions of the parent rectangle; the pivot is a fraction of this one;
/// <see cref="AnchoredPosition"/> is the pivot's offset from the anchor point.
/// </summary>
public class RectTransform : Behaviour
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size beyond the anchors' span (equal to the size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>This element's rectangle on the screen, in pixels (origin bottom-left, y up).</summary>
    public UIRect GetScreenRect() => Resolve(GameObject).Rect;

    /// <summary>The rectangle's size in canvas pixels, before this element's own scale.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ResolveParent(GameObject);
            var span = parent.Rect.Size * (AnchorMax - AnchorMin);
            var ps = parent.Scale;
            return new Vector2(ps.X == 0 ? 0 : span.X / ps.X, ps.Y == 0 ? 0 : span.Y / ps.Y) + SizeDelta;
        }
    }

    /// <summary>Fills the parent: anchors at the corners, no offsets.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Anchors and pivots at one fraction of the parent (e.g. (0.5, 1) = top centre), with a size and offset in canvas pixels.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>A screen point relative to this element's pivot, in canvas pixels (null on an empty screen).</summary>
    public Vector2? ScreenPointToLocal(Vector2 screenPoint)
    {
        var l = Resolve(GameObject);
        if (l.Scale.X == 0 || l.Scale.Y == 0) return null;
        var pivot = l.Rect.Min + l.Rect.Size * Pivot;
        return (screenPoint - pivot) / l.Scale;
    }

    /// <summary>
    /// The laid-out rectangle of any object under a canvas, in screen pixels, and the screen pixels per
    /// canvas pixel its children inherit. An object without a rectangle fills its parent; a canvas
    /// covers the screen; an object under no canvas reads as the whole screen at scale 1.
    /// </summary>
    public static UILayout Resolve(GameObject go)
    {
        var canvas = go.GetComponent<Canvas>();
        if (canvas != null)
        {
            var f = canvas.ScaleFactor;
            return new UILayout(canvas.ScreenRect, new Vector2(f, f));
        }
        return UIElements.Step(go, ResolveParent(go));
    }

    private static UILayout ResolveParent(GameObject go)
    {
        var p = go.Transform.Parent;
        if (p == null) return new UILayout(new UIRect(0, 0, UIScreen.Width, UIScreen.Height), Vector2.One);
        return Resolve(p.GameObject);
    }
}

/// <summary>A resolved layout: the rectangle in screen pixels and the screen pixels per canvas pixel below it.</summary>
public readonly record struct UILayout(UIRect Rect, Vector2 Scale);

/// <summary>A UI picture: a sprite id stretched over the rectangle, optionally filled only in part.</summary>
public class Image : Behaviour
{
    public string? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Simple draws it whole; Filled draws <see cref="FillAmount"/> of it.</summary>
    public ImageType Type { get; set; } = ImageType.Simple;
    /// <summary>Fraction shown when filled, 0 … 1.</summary>
    public float FillAmount { get; set; } = 1f;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Whether a touch on it counts as a touch on the UI (and not on the board below).</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Sliced images: canvas pixels per sprite-border pixel (smaller gives tighter corners).</summary>
    public float BorderScale { get; set; } = 1f;
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A UI text laid out in its rectangle.</summary>
public class Text : Behaviour
{
    public string Value { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Letter height in canvas pixels.</summary>
    public float FontSize { get; set; } = 40f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>Draws with the bold face.</summary>
    public bool Bold { get; set; }
    public bool RaycastTarget { get; set; }

    /// <summary>
    /// The player's text size for every interface text: screen pixels are multiplied by
    /// <see cref="SizeFactor"/> and raised to at least <see cref="SizeFloor"/> (both in screen pixels
    /// of <see cref="UIScreen"/>). 1 and 0, today's look, by default.
    /// </summary>
    public static float SizeFactor { get; set; } = 1f;

    /// <inheritdoc cref="SizeFactor"/>
    public static float SizeFloor { get; set; }

    /// <summary>The size a text laid out at <paramref name="screenSize"/> screen pixels is drawn at, the player's text size applied.</summary>
    public static float Sized(float screenSize) =>
        screenSize <= 0f ? screenSize : MathF.Max(screenSize * SizeFactor, SizeFloor);

    /// <summary>This text's letter height on screen as drawn: its size through the layout's scale, the text size applied.</summary>
    public float DrawnSize => Sized(FontSize * RectTransform.Resolve(GameObject).Scale.Y);
}

public enum TextAlign { Left, Center, Right }

/// <summary>Multiplies the alpha of everything below it and can switch their touches off.</summary>
public class CanvasGroup : Behaviour
{
    /// <summary>Opacity factor, 0 … 1, multiplied with every enclosing group's.</summary>
    public float Alpha { get; set; } = 1f;
    /// <summary>False: buttons below ignore touches (they still hide what is behind them).</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>False: elements below are invisible to touches, which pass through to what is behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of the alphas of the enabled groups on the object and its ancestors.</summary>
    public static float AlphaAt(GameObject go)
    {
        var a = 1f;
        for (var t = go.Transform; t != null; t = t.Parent)
            foreach (var g in t.GameObject.GetComponents<CanvasGroup>())
                if (g.Enabled) a *= Math.Clamp(g.Alpha, 0f, 1f);
        return a;
    }

    /// <summary>False when an enabled group on the object or an ancestor is not interactable.</summary>
    public static bool InteractableAt(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            foreach (var g in t.GameObject.GetComponents<CanvasGroup>())
                if (g.Enabled && !g.Interactable) return false;
        return true;
    }

    /// <summary>False when an enabled group on the object or an ancestor lets touches through.</summary>
    public static bool BlocksRaycastsAt(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            foreach (var g in t.GameObject.GetComponents<CanvasGroup>())
                if (g.Enabled && !g.BlocksRaycasts) return false;
        return true;
    }
}
