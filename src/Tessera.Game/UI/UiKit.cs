using System.Numerics;
using Tessera.Runtime.Rendering;
using Tessera.Runtime.Scene;
using Tessera.Runtime.UI;

namespace Game.UI;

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
    public static readonly Color Muted = Color.FromBytes(0x8E, 0x9B, 0xE0);
    public static readonly Color Gold = Color.FromBytes(0xFE, 0xCA, 0x57);
    public static readonly Color Green = Color.FromBytes(0x1D, 0xD1, 0xA1);
    public static readonly Color Blue = Color.FromBytes(0x48, 0xA9, 0xFB);
    public static readonly Color Red = Color.FromBytes(0xE8, 0x4A, 0x5F);
    public static readonly Color Orange = Color.FromBytes(0xFF, 0x9F, 0x43);
    public static readonly Color Purple = Color.FromBytes(0xA5, 0x5E, 0xEA);
    public static readonly Color Dim = new(0f, 0f, 0.03f, 0.62f);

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
        safe = Fill("Safe", root.Transform);
        safe.GameObject.AddComponent<Component.SafeAreaFilter>();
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
        if (icon != null)
        {
            var iconX = caption == null ? 0f : -size.X / 2f + iconSize * 0.5f + 34f;
            Picture("Icon", rt.Transform, icon, center, new Vector2(iconSize, iconSize), new Vector2(iconX, 0));
        }
        if (caption != null)
        {
            var shift = icon == null ? 0f : iconSize * 0.5f + 10f;
            Label("Caption", rt.Transform, caption, center, new Vector2(size.X - 2 * shift - 20, size.Y * 0.8f), new Vector2(shift, 0), fontSize);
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
