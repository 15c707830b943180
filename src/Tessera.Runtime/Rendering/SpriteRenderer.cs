namespace Tessera.Runtime.Rendering;

/// <summary>
/// Draws a sprite at its object's transform. A sprite is an id into the atlas the host supplies
/// (for example "block_square_3"); one world unit is one sprite cell unless the atlas says otherwise.
/// Higher <see cref="SortingOrder"/> draws on top.
/// </summary>
public class SpriteRenderer : Behaviour
{
    /// <summary>The sprite id, or null to draw nothing.</summary>
    public string? Sprite { get; set; }
    /// <summary>Tint multiplied with the sprite; its alpha fades it.</summary>
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }
    /// <summary>Drawn size in world units (1 × 1 by default), before the transform's scale.</summary>
    public System.Numerics.Vector2 Size { get; set; } = System.Numerics.Vector2.One;
}

/// <summary>A text drawn in world space at its object's transform (score pop-ups, combo texts).</summary>
public class WorldText : Behaviour
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Letter height in world units.</summary>
    public float FontSize { get; set; } = 0.5f;
    public int SortingOrder { get; set; }
    /// <summary>Colour of the outline drawn behind the letters; transparent for none.</summary>
    public Color Outline { get; set; } = Color.Clear;
}
