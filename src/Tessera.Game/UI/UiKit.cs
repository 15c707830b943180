using System.Numerics;

namespace Tessera.Game.UI;

/// <summary>
/// The look shared by every code-built screen and dialog: one palette, rounded panels and buttons
/// (nine-sliced, tinted), bold labels. Positions are canvas pixels of the 1080 × 1920 layout.
/// </summary>
public static class UiKit
{
    public static readonly Color Night = Color.FromBytes(0x14, 0x1A, 0x3C);

    /// <summary>
    /// Height (canvas pixels from the bottom) of a screen's bottom row of round buttons: clear of the
    /// bottom banner ad's band, with room for the captions under the buttons.
    /// </summary>
    public const float BottomRowY = 200f;
    public static readonly Color Panel = Color.FromBytes(0x24, 0x2B, 0x5E);
    public static readonly Color PanelDeep = Color.FromBytes(0x1C, 0x22, 0x4E);
    public static readonly Color Ink = Color.FromBytes(0xF4, 0xF1, 0xEA);
    public static readonly Color Muted = Color.FromBytes(0x99, 0xA6, 0xE8);

    /// <summary>
    /// A lighter lavender for small or secondary text that must still read where it is drawn thin: a
    /// caption of a few pixels loses a third or more of its contrast to the smoothing of its strokes.
    /// </summary>
    public static readonly Color SoftInk = Color.FromBytes(0xC3, 0xCA, 0xF2);

    /// <summary>A deeper purple for the surfaces that carry white text (buttons, title bands).</summary>
    public static readonly Color PurpleDeep = Color.FromBytes(0x74, 0x38, 0xC0);

    /// <summary>
    /// The six block colours, index = colour number: red, orange, yellow, green, blue, purple. Chosen
    /// so that every pair stays clearly apart (CIEDE2000 of 12 or more) for players with protanopia,
    /// deuteranopia or tritanopia as well: orange leans to amber and yellow to cream, the green is
    /// cooler and the blue and purple further apart in lightness.
    /// </summary>
    public static readonly Color[] BlockColors =
    {
        Color.FromBytes(0xE8, 0x47, 0x5F), Color.FromBytes(0xE5, 0x8F, 0x38), Color.FromBytes(0xFF, 0xD4, 0x6D),
        Color.FromBytes(0x00, 0xE1, 0xAC), Color.FromBytes(0x5F, 0xA8, 0xEA), Color.FromBytes(0x9A, 0x56, 0xEB),
    };

    public static readonly Color Red = BlockColors[0];
    public static readonly Color Orange = BlockColors[1];
    public static readonly Color Gold = BlockColors[2];
    public static readonly Color Green = BlockColors[3];
    public static readonly Color Blue = BlockColors[4];
    public static readonly Color Purple = BlockColors[5];
    public static readonly Color Dim = new(0f, 0f, 0.03f, 0.62f);

    /// <summary>
    /// Darkest and lightest factor the panel and button pictures apply to their tint where a label
    /// sits (the face's top-to-bottom shading; rims and the button's lip carry no text).
    /// </summary>
    public const float FACE_SHADE_MIN = 0.86f, FACE_SHADE_MAX = 1f;

    /// <summary>
    /// Design font size (canvas pixels) from which a bold label counts as large text, so 3:1 contrast
    /// suffices: on the smallest supported window it is still 18.7 px or more on screen.
    /// </summary>
    public const float LARGE_BOLD_SIZE = 50f;

    /// <summary>The label colour for text drawn on <paramref name="fill"/>: light ink on dark fills, night on bright ones.</summary>
    public static Color LabelOn(Color fill) => Contrast.Best(fill * new Color(FACE_SHADE_MIN, FACE_SHADE_MIN, FACE_SHADE_MIN), Ink, Night);

    /// <summary>
    /// A text colour of the <paramref name="accent"/>'s hue that reads on <paramref name="fill"/> (4.5:1 over
    /// the whole face): the accent itself when it does, else the accent blended towards ink until it does.
    /// </summary>
    public static Color TintOn(Color accent, Color fill)
    {
        var face = fill * new Color(FACE_SHADE_MAX, FACE_SHADE_MAX, FACE_SHADE_MAX);
        for (var t = 0f; t < 1f; t += 0.05f)
        {
            var c = Color.Lerp(accent, Ink, t);
            if (Contrast.Ratio(c, face) >= Contrast.TEXT) return c with { A = accent.A };
        }
        return Ink with { A = accent.A };
    }

    /// <summary>Width of an average bold capital of the game's font, in ems (measured 0.44; a little kept in hand).</summary>
    public const float EM_PER_CAPITAL = 0.5f;

    /// <summary>
    /// A text on two lines broken at the space nearest its middle, for a label that would not fit
    /// on one (texts are drawn as given); unchanged when it has at most <paramref name="oneLine"/> characters.
    /// </summary>
    public static string TwoLines(string text, int oneLine)
    {
        if (text.Length <= oneLine) return text;
        var mid = text.Length / 2;
        var best = -1;
        for (var i = 0; i < text.Length; i++)
            if (text[i] == ' ' && (best < 0 || Math.Abs(i - mid) < Math.Abs(best - mid))) best = i;
        return best < 0 ? text : text[..best] + "\n" + text[(best + 1)..];
    }

    /// <summary>A new object with a rectangle, anchored and pivoted at <paramref name="anchor"/>.</summary>
    public static RectTransform Rect(string name, Transform? parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.Place(anchor, size, position);
        return rt;
    }

    /// <summary>A new object whose rectangle covers its parent.</summary>
    public static RectTransform Fill(string name, Transform? parent)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    /// <summary>
    /// The root of a full screen: its own canvas, the night background over the whole window, and a
    /// child fitted to the safe area (returned) that holds the screen's content.
    /// </summary>
    public static GameObject ScreenRoot(string name, Transform? parent, out RectTransform safe)
    {
        var root = new GameObject(name, parent);
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>().Stretch();
        var bg = Fill("Background", root.Transform).GameObject.AddComponent<Image>();
        bg.Sprite = UiSpriteIds.BACKGROUND;
        bg.Color = Night;
        bg.GameObject.AddComponent<PlainInHighContrast>();
        safe = Fill("Safe", root.Transform);
        safe.GameObject.AddComponent<SafeAreaFilter>();
        return root;
    }

    /// <summary>A picture that does not take touches.</summary>
    public static Image Picture(string name, Transform parent, string? sprite, Vector2 anchor, Vector2 size, Vector2 position, Color? color = null)
    {
        var img = Rect(name, parent, anchor, size, position).GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A rounded panel; it takes touches so nothing behind it is pressed through it.</summary>
    public static Image PanelBox(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color? color = null)
    {
        var img = Rect(name, parent, anchor, size, position).GameObject.AddComponent<Image>();
        img.Sprite = UiSpriteIds.PANEL;
        img.Type = ImageType.Sliced;
        img.BorderScale = 0.6f;
        img.Color = color ?? Panel;
        return img;
    }

    /// <summary>
    /// An end-screen ribbon: a band <paramref name="width"/> design pixels wide at the top of its
    /// parent with a star at each end and its caption between them; it takes no touches.
    /// </summary>
    public static GameObject Ribbon(Transform parent, string name, string caption, Color color, Color ink,
        float width, float starSize, float captionWidth, float captionSize)
    {
        var band = PanelBox(name, parent, new Vector2(0.5f, 1f), new Vector2(width, 150), new Vector2(0, -240), color);
        band.RaycastTarget = false;
        var b = band.Transform;
        Picture("Ribbon", b, UiSpriteIds.RIBBON, new Vector2(0.5f, 0.5f), new Vector2(width, 150), Vector2.Zero, color);
        Picture("StarLeft", b, UiSpriteIds.ICON_STAR, new Vector2(0f, 0.5f), new Vector2(starSize, starSize), new Vector2(36, 0), ink);
        Picture("StarRight", b, UiSpriteIds.ICON_STAR, new Vector2(1f, 0.5f), new Vector2(starSize, starSize), new Vector2(-36, 0), ink);
        Label("Caption", b, caption, new Vector2(0.5f, 0.5f), new Vector2(captionWidth, 110), Vector2.Zero, captionSize, ink);
        return band.GameObject;
    }

    /// <summary>A text label.</summary>
    public static Text Label(string name, Transform parent, string text, Vector2 anchor, Vector2 size, Vector2 position,
        float fontSize, Color? color = null, bool bold = true, TextAlign align = TextAlign.Center)
    {
        var t = Rect(name, parent, anchor, size, position).GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color ?? Ink;
        t.Bold = bold;
        t.Align = align;
        return t;
    }

    /// <summary>
    /// A rounded button with an optional icon and caption; <paramref name="onClick"/> is wired to its
    /// click (components added later may wire their own handlers instead).
    /// </summary>
    public static Button ButtonBox(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position,
        Color color, string? caption, Action? onClick = null, string? icon = null, float fontSize = 44)
    {
        var rt = Rect(name, parent, anchor, size, position);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = UiSpriteIds.BUTTON;
        img.Type = ImageType.Sliced;
        img.BorderScale = Math.Clamp(size.Y / 150f, 0.35f, 0.9f);
        img.Color = color;
        var button = rt.GameObject.AddComponent<Button>();
        if (onClick != null) button.OnClick.AddListener(onClick);
        var center = new Vector2(0.5f, 0.5f);
        var iconSize = Math.Min(size.Y * 0.5f, 72f);
        // Icon and caption share the label colour that reads on the fill.
        var ink = LabelOn(color);
        if (icon != null)
        {
            var iconX = caption == null ? 0f : -size.X / 2f + iconSize * 0.5f + 34f;
            Picture("Icon", rt.Transform, icon, center, new Vector2(iconSize, iconSize), new Vector2(iconX, 0), ink);
        }
        if (caption != null)
        {
            var shift = icon == null ? 0f : iconSize * 0.5f + 10f;
            Label("Caption", rt.Transform, caption, center, new Vector2(size.X - 2 * shift - 20, size.Y * 0.8f), new Vector2(shift, 0), fontSize, ink);
        }
        return button;
    }

    /// <summary>The rectangles of <paramref name="parent"/>'s children from index <paramref name="first"/> up to (not including) <paramref name="end"/>.</summary>
    public static List<RectTransform> Members(Transform parent, int first, int end)
    {
        var list = new List<RectTransform>();
        for (var i = first; i < end && i < parent.Children.Count; i++)
            if (parent.Children[i].GameObject.GetComponent<RectTransform>() is { } rt) list.Add(rt);
        return list;
    }

    /// <summary>A round icon button with a small caption under it (for rows of secondary actions).</summary>
    public static Button IconButton(string name, Transform parent, Vector2 anchor, Vector2 position, string icon,
        string caption, Color color, Action? onClick = null, float side = 132)
    {
        var button = ButtonBox(name, parent, anchor, new Vector2(side, side), position, color, null, onClick, icon);
        Label("Caption", button.Transform, caption, new Vector2(0.5f, 0f), new Vector2(side + 90, 40), new Vector2(0, -30), 26, Muted);
        return button;
    }
}
