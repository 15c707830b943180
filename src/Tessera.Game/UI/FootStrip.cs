using System.Numerics;

namespace Tessera.Game.UI;

/// <summary>
/// A strip across the foot of the window, over the ad banner's band (covered whole, so the banner's
/// text never shows beside it), holding one bold line: the replay band and the score status use it.
/// </summary>
public static class FootStrip
{
    /// <summary>Strip height in canvas pixels, portrait and landscape: the ad banner's band.</summary>
    public const float PORTRAIT_HEIGHT = 144f, LANDSCAPE_HEIGHT = 81f;

    /// <summary>The strip's colour for a verdict against the player (a replay that differs, a score refused).</summary>
    public static readonly Color Against = Color.FromBytes(0x96, 0x1E, 0x28);

    /// <summary>Builds the strip named <paramref name="name"/> under <paramref name="root"/>; returns its back and its line.</summary>
    public static (Image Back, Text Line) Build(string name, Transform root)
    {
        var strip = new GameObject(name, root).AddComponent<RectTransform>();
        var foot = new Vector2(0.5f, 0f);
        strip.AnchorMin = Vector2.Zero;
        strip.AnchorMax = new Vector2(1f, 0f);
        strip.Pivot = foot;
        strip.SizeDelta = new Vector2(0, PORTRAIT_HEIGHT);
        strip.InLandscape(new RectPlacement(Vector2.Zero, new Vector2(1f, 0f), foot, Vector2.Zero, new Vector2(0, LANDSCAPE_HEIGHT)));
        var back = strip.GameObject.AddComponent<Image>();
        back.Sprite = UiSpriteIds.WHITE;
        back.Color = UiKit.Night;
        back.RaycastTarget = false;
        var line = UiKit.Fill("Line", strip.Transform);
        line.SizeDelta = new Vector2(-48, 0);
        var text = line.GameObject.AddComponent<Text>();
        text.Bold = true;
        text.Color = UiKit.Ink;
        text.Align = TextAlign.Center;
        return (back, text);
    }
}
