using System.Numerics;
using Raylib_cs;
using TColor = Tessera.Runtime.Rendering.Color;

namespace Tessera.Desktop.Tests.Rendering;

/// <summary>
/// The small labels that lose the most to the smoothing of their strokes, drawn with the game's own
/// glyphs at the size the smallest windows show them and measured from the drawn pixels: the
/// strongest tenth of their ink against their fill, which must reach 4.5:1.
/// </summary>
[Collection(RaylibWindow.COLLECTION)]
public sealed class DrawnTextContrastTests
{
    private static readonly string AssetsDir = Path.Combine(AppContext.BaseDirectory, "Assets");

    // A locked level's tile as drawn: the map's locked colour (Resources/Data/Map/level_map.json), dimmed.
    private static readonly TColor LockedCell = LevelScene.LockedTint(TColor.FromHex("#4A4E69")!.Value);

    // The darkest shade a panel's face takes where its label sits.
    private static readonly TColor FaceShade = new(UiKit.FACE_SHADE_MIN, UiKit.FACE_SHADE_MIN, UiKit.FACE_SHADE_MIN);

    // A landscape window shrinks the pause dialog, its title with it, until its panel (880x1180) and
    // title band fit 920 of the screen's 1080 pixels (DialogParts.LandscapeScale): 0.74.
    private const float PauseLandscape = 920f / (1180 + 70);

    /// <param name="Landscape">The factor a landscape window draws the label at (a dialog shrunk to fit).</param>
    private sealed record Label(string Name, string Text, float DesignSize, bool Bold, TColor Ink, TColor Fill, float Landscape = 1f);

    private static readonly Label[] Labels =
    [
        new("menu: the season's time left", "Season ends in 6d 23h", 34, true, UiKit.SoftInk, UiKit.Night),
        new("map: the season line", "SEASON 1  ·  ENDS IN 6d 23h", 34, true, UiKit.SoftInk, UiKit.Night),
        new("map: a locked level's number", "12", 64, true, UiKit.SoftInk, LockedCell),
        new("menu: the LEVELS button", "LEVELS", 50, true, UiKit.LabelOn(UiKit.PurpleDeep), UiKit.PurpleDeep),
        new("pause: the PAUSED band", "PAUSED", 54, true, UiKit.LabelOn(UiKit.PurpleDeep), UiKit.PurpleDeep, PauseLandscape),
        new("menu: the best score's caption", "CLASSIC BEST", 32, true, UiKit.Muted, UiKit.PanelDeep),
        new("menu: a round button's caption", "SETTINGS", 26, true, UiKit.Muted, UiKit.Night),
        .. AdTags(),
    ];

    // Every house ad's "AD" tag, in the banner and on the full-screen ad: its ink on a pill of the
    // ad's accent, at the darkest shade the pill's face takes under the label.
    private static IEnumerable<Label> AdTags() => HouseAds.All.SelectMany(ad => new[]
    {
        new Label($"ad banner: the AD tag of {ad.Mode}", "AD", 34, true, ad.TagInk, ad.Accent * FaceShade),
        new Label($"full-screen ad: the AD tag of {ad.Mode}", "AD", 38, true, ad.TagInk, ad.Accent * FaceShade),
    }).DistinctBy(l => (l.DesignSize, l.Ink, l.Fill));

    private static double Linear(byte c)
    {
        var s = c / 255.0;
        return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
    }

    private static double Luminance(Raylib_cs.Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static Raylib_cs.Color Of(TColor c) => new((byte)Math.Round(c.R * 255), (byte)Math.Round(c.G * 255), (byte)Math.Round(c.B * 255), (byte)255);

    [NeedsDisplayFact]
    public void Small_labels_reach_their_contrast_as_drawn_at_the_smallest_windows()
    {
        // 405x720 and 720x405 show 0.375 window pixels per design pixel, 540x960 0.5. One window is
        // opened; each size is drawn into a target of its own.
        RaylibWindow.With(64, 64, () =>
        {
            var faults = new List<string>();
            foreach (var (width, height) in new[] { (405, 720), (540, 960), (720, 405) })
            {
                var scale = DesignScreen.For(width, height).Scale;
                using var fonts = GameFonts.Load(GameFonts.Prepare(AssetsDir, ArtScale.ForWindow(width, height)));
                var renderer = new SceneRenderer(null!, fonts) { WindowScale = scale };
                var target = Raylib.LoadRenderTexture(width, height);
                try
                {
                    foreach (var label in Labels)
                    {
                        var drawn = Measure(target, renderer, label, scale, width, height);
                        // 4.5:1 for all, the large bold ones included: at these windows they are drawn under 25 px.
                        if (drawn < Contrast.TEXT) faults.Add($"{label.Name} at {width}x{height}: {drawn:F2}:1, needs {Contrast.TEXT}:1");
                    }
                }
                finally
                {
                    Raylib.UnloadRenderTexture(target);
                }
            }
            Assert.True(faults.Count == 0, string.Join("; ", faults));
        });
    }

    // Draws the label as the scene renderer does (design pixels through the window's 2D camera) and
    // answers the contrast of its strongest tenth of ink pixels against the fill.
    private static double Measure(RenderTexture2D target, SceneRenderer renderer, Label label, float scale, int width, int height)
    {
        var fill = Of(label.Fill);
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(fill);
        Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0, scale));
        var centre = new Vector2(width / scale / 2, height / scale / 2);
        var size = label.DesignSize * (width > height ? label.Landscape : 1f);
        renderer.DrawText(label.Text, centre, size, label.Bold, TextAlign.Center, centre.X, label.Ink, TColor.Clear, 0);
        Raylib.EndMode2D();
        Raylib.EndTextureMode();
        Raylib.EndDrawing();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            var back = Luminance(fill);
            var ratios = new List<double>();
            for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var l = Luminance(Raylib.GetImageColor(image, x, y));
                var r = (Math.Max(l, back) + 0.05) / (Math.Min(l, back) + 0.05);
                if (r > 1.15) ratios.Add(r);
            }
            Assert.True(ratios.Count > 10, $"{label.Name}: nothing drawn");
            ratios.Sort();
            return ratios[(int)(ratios.Count * 0.9)];
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
