/*
 * Builds the object tree a code-built dialog starts from: a stretched root holding a fixed-size
 * coloured panel, to which callers such as LoadingDialog add labels and then their own dialog
 * component.
 */
using System.Numerics;
using Tessera.Runtime.Rendering;
using Tessera.Runtime.Scene;
using Tessera.Runtime.UI;

namespace Popup;

/// <summary>Small builders shared by the code-built dialog templates.</summary>
internal static class DialogParts
{
    public static readonly Color Panel = Color.FromBytes(0x24, 0x2B, 0x45);
    public static readonly Color Ink = Color.FromBytes(0xF4, 0xF1, 0xEA);
    public static readonly Color Accent = Color.FromBytes(0xFF, 0xB8, 0x3D);

    /// <summary>Makes the rectangle cover its parent.</summary>
    public static RectTransform Stretch(RectTransform rt)
    {
        // Size delta is added to the span between the anchors, so zero with anchors at 0 and 1
        // gives the parent's size. The anchored position is left alone, so pass a rectangle that
        // has not been moved.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    /// <summary>A centred panel of the given size under a full-screen dialog root.</summary>
    public static GameObject Root(string name, Transform? parent, out GameObject panel, Vector2 size)
    {
        var root = new GameObject(name, parent);
        Stretch(root.AddComponent<RectTransform>());
        // Handed out separately because content is parented to the panel, while the dialog
        // component goes on the returned root.
        panel = new GameObject("Panel", root.Transform);
        panel.AddComponent<RectTransform>().SizeDelta = size;
        panel.AddComponent<Image>().Color = Panel;
        return root;
    }

    /// <summary>
    /// The text value is left unset; the caller assigns it on the returned component.
    /// </summary>
    public static Text Label(string name, Transform parent, Vector2 position, Vector2 size, float fontSize)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        var text = go.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = Ink;
        return text;
    }
}
