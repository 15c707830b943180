namespace Tessera.Game.UI;

/// <summary>The text sizes the settings offer.</summary>
public enum TextSize
{
    /// <summary>As designed.</summary>
    Normal = 0,
    /// <summary>No text under 12 pixels to the em in the smallest window (32 design pixels).</summary>
    Large = 1,
    /// <summary>A third more than large.</summary>
    Larger = 2,
}

/// <summary>
/// The comfort settings as the drawing code reads them: text size, reduced motion and high
/// contrast. <see cref="GameSettings"/> stores them and sets them here.
/// </summary>
public static class Comfort
{
    /// <summary>Design pixels of the smallest text at "large": 12 window pixels in the smallest window, 405 × 720 (0.375 window pixels per design pixel).</summary>
    public const float LARGE_FLOOR = 32f;
    /// <summary>"Larger" draws every text a third larger than "large".</summary>
    public const float LARGER_FACTOR = 4f / 3f;

    private static TextSize _textSize;

    /// <summary>The text size in use; setting it applies it to every interface text at once.</summary>
    public static TextSize TextSize
    {
        get => _textSize;
        set
        {
            _textSize = value;
            (Text.SizeFactor, Text.SizeFloor) = value switch
            {
                TextSize.Large => (1f, LARGE_FLOOR),
                TextSize.Larger => (LARGER_FACTOR, LARGE_FLOOR * LARGER_FACTOR),
                _ => (1f, 0f),
            };
            // Labels fitted to their boxes are fitted again at the size they will now be drawn at.
            TextFit.Refit();
            Changed?.Invoke();
        }
    }

    /// <summary>No camera shake, no screen flashes, no particle bursts; loot arrives at once.</summary>
    public static bool ReducedMotion
    {
        get => Motion.Reduced;
        set
        {
            Motion.Reduced = value;
            Changed?.Invoke();
        }
    }

    private static bool _highContrast;

    /// <summary>Empty cells dark against the pieces, pieces outlined, the background plain.</summary>
    public static bool HighContrast
    {
        get => _highContrast;
        set
        {
            _highContrast = value;
            Changed?.Invoke();
        }
    }

    /// <summary>Raised when any comfort setting changes (screens that lay out by it reflow).</summary>
    public static event Action? Changed;

    /// <summary>Back to today's look (tests, a new start).</summary>
    public static void Reset()
    {
        TextSize = TextSize.Normal;
        ReducedMotion = false;
        HighContrast = false;
    }
}

/// <summary>A screen's background picture that turns plain (one flat colour) in high contrast, live.</summary>
public sealed class PlainInHighContrast : Behaviour
{
    private string? _designed;
    private bool _applied;

    protected override void LateUpdate()
    {
        var image = GetComponent<Image>();
        if (image == null) return;
        var on = Comfort.HighContrast;
        if (on == _applied) return;
        if (on) _designed = image.Sprite;
        image.Sprite = on ? UiSpriteIds.WHITE : _designed;
        _applied = on;
    }
}

/// <summary>
/// A panel holding a caption anchored to its top and a value anchored to its bottom (the best score):
/// at a larger text size the panel grows just enough that the two keep apart, in both orientations.
/// </summary>
public sealed class FitTextRows : Behaviour
{
    public Text? caption, value;
    /// <summary>The panel's designed height, and the space its layout keeps outside the two texts' centres.</summary>
    public float designHeight, spare;

    protected override void OnEnable()
    {
        Comfort.Changed += Apply;
        Apply();
    }

    protected override void OnDisable() => Comfort.Changed -= Apply;

    public void Apply()
    {
        if (caption == null || value == null) return;
        // Text.Sized works in screen pixels; the panel is laid out in canvas pixels at the layout's scale.
        var scale = MathF.Max(1e-3f, RectTransform.Resolve(GameObject).Scale.Y);
        var need = spare + (Text.Sized(caption.FontSize * scale) + Text.Sized(value.FontSize * scale)) / (2f * scale);
        var height = MathF.Max(designHeight, MathF.Ceiling(need));
        var o = GetComponent<OrientedRect>();
        if (o != null)
        {
            o.Portrait = o.Portrait with { Size = o.Portrait.Size with { Y = height } };
            o.Landscape = o.Landscape with { Size = o.Landscape.Size with { Y = height } };
            o.Apply(force: true);
        }
        else if (GetComponent<RectTransform>() is { } rt) rt.SizeDelta = rt.SizeDelta with { Y = height };
    }
}

/// <summary>
/// A label whose box holds one line of its text at the designed size but two at a larger text
/// size: in a landscape window (where its group is drawn shrunk, so the text size's floor weighs
/// more) and at any size but normal, its box grows <see cref="grow"/> canvas pixels upwards and
/// the labels above it (<see cref="above"/>) move up as far. Normal text keeps the designed layout.
/// </summary>
public sealed class RoomAtLargeText : Behaviour
{
    /// <summary>How much taller the box grows, in the label's canvas pixels.</summary>
    public float grow;
    /// <summary>Labels above that move up with the box's top.</summary>
    public RectTransform[] above = [];

    private readonly Dictionary<OrientedRect, RectPlacement> _designed = new();

    protected override void OnEnable()
    {
        Comfort.Changed += Apply;
        Apply();
    }

    protected override void OnDisable() => Comfort.Changed -= Apply;

    public void Apply()
    {
        var self = GetComponent<OrientedRect>();
        if (self == null) return;
        var larger = Comfort.TextSize != TextSize.Normal;
        foreach (var o in above.Select(a => a.GetComponent<OrientedRect>()).Prepend(self))
        {
            if (o == null) continue;
            if (!_designed.TryGetValue(o, out var designed)) _designed[o] = designed = o.Landscape;
            // Placements are in the parent's pixels; the label and its group are drawn at the placement's scale.
            var lift = larger ? grow * designed.Scale : 0f;
            var placed = designed with { Position = designed.Position + new System.Numerics.Vector2(0, lift) };
            if (o == self && larger) placed = placed with { Size = designed.Size + new System.Numerics.Vector2(0, grow) };
            o.Landscape = placed;
            o.Apply(force: true);
        }
    }
}

/// <summary>
/// A row of buttons that stand further apart at a text size above normal, so the captions under
/// them (which may run past their button) keep apart: each button's x is its designed x times
/// <see cref="spread"/>. Normal text keeps the designed row; a change of text size moves them live.
/// </summary>
public sealed class SpreadAtLargeText : Behaviour
{
    public RectTransform[] buttons = [];
    public float spread = 1f;
    private float[]? _designedX;

    protected override void OnEnable()
    {
        Comfort.Changed += Apply;
        Apply();
    }

    protected override void OnDisable() => Comfort.Changed -= Apply;

    public void Apply()
    {
        if (_designedX == null || _designedX.Length != buttons.Length) _designedX = buttons.Select(b => b.AnchoredPosition.X).ToArray();
        var factor = Comfort.TextSize == TextSize.Normal ? 1f : spread;
        for (var i = 0; i < buttons.Length; i++)
            buttons[i].AnchoredPosition = buttons[i].AnchoredPosition with { X = _designedX[i] * factor };
    }
}
