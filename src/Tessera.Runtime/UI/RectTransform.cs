using Tessera.Runtime.Rendering;
using System.Numerics;
using Tessera.Runtime.Scene;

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
}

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
    public bool RaycastTarget { get; set; }
}

public enum TextAlign { Left, Center, Right }

/// <summary>Multiplies the alpha of everything below it and can switch their touches off.</summary>
public class CanvasGroup : Behaviour
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
