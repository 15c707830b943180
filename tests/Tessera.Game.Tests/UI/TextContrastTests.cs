namespace Tessera.Game.Tests.UI;

/// <summary>
/// Every label of every code-built screen, dialog, icon and the play screen's top bar, measured
/// against the fill it is drawn on: the nearest panel, button or ribbon under it (over its whole
/// shaded face), else the night background.
/// </summary>
[Collection("World")]
public sealed class TextContrastTests : ShellTest
{
    private static readonly HashSet<string> Fills = new() { UiSpriteIds.PANEL, UiSpriteIds.BUTTON, UiSpriteIds.RIBBON };

    public static TheoryData<string> Builders()
    {
        var data = new TheoryData<string>();
        foreach (var (path, _) in ShellTemplates.All.Concat(LevelTemplates.All)) data.Add(path);
        foreach (var type in Enum.GetValues<GameType>()) data.Add(ModeIconTemplates.PathOf(type));
        data.Add("TopUi");
        return data;
    }

    [Theory]
    [MemberData(nameof(Builders))]
    public void Every_label_reads_on_what_is_under_it(string builder)
    {
        BareScreenManager();
        var root = new GameObject("Root");
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>().Stretch();
        // Built by the builders themselves: the bare screen manager stands a blank in for the loading screen.
        if (builder == "TopUi") TopUi.Build(root, () => { });
        else if (ShellTemplates.All.Concat(LevelTemplates.All).FirstOrDefault(t => t.Path == builder).Build is { } build) build(root.Transform);
        else Assert.NotNull(Templates.Instantiate(builder, root.Transform));

        var texts = root.GetComponentsInChildren<Text>(true);
        Assert.NotEmpty(texts);
        var faults = new List<string>();
        foreach (var text in texts)
        {
            var fill = FillUnder(text);
            var large = text.Bold && text.FontSize >= UiKit.LARGE_BOLD_SIZE;
            var need = large ? Contrast.LARGE_TEXT : Contrast.TEXT;
            var ink = Over(text.Color, fill.Max);
            var worst = Math.Min(Contrast.Ratio(ink, fill.Min), Contrast.Ratio(ink, fill.Max));
            if (worst < need) faults.Add($"{PathOf(text.Transform)} \"{text.Value}\": {worst:F2} < {need}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(0xFFFFFF, 0x000000, 21.0)]
    [InlineData(0xFFFFFF, 0x777777, 4.48)]
    [InlineData(0xFFFFFF, 0x1DD1A1, 1.96)] // white on the former green of the play buttons
    public void Contrast_ratio_matches_the_wcag_definition(int a, int b, double expected)
    {
        Assert.Equal(expected, Contrast.Ratio(Rgb(a), Rgb(b)), 2);
    }

    [Fact]
    public void Labels_on_coloured_buttons_are_dark_and_on_panels_light()
    {
        Assert.Equal(UiKit.Night, UiKit.LabelOn(UiKit.Green));
        Assert.Equal(UiKit.Night, UiKit.LabelOn(UiKit.Orange));
        Assert.Equal(UiKit.Ink, UiKit.LabelOn(UiKit.PanelDeep));
    }

    /// <summary>The darkest and lightest colour of the face under a text.</summary>
    private static (Color Min, Color Max) FillUnder(Text text)
    {
        for (var t = text.Transform; t != null; t = t.Parent)
        {
            var img = t.GameObject.GetComponent<Image>();
            if (img?.Sprite == null || !Fills.Contains(img.Sprite) || img.Color.A < 0.5f) continue;
            var face = Over(img.Color, UiKit.Night);
            return (Shade(face, UiKit.FACE_SHADE_MIN), Shade(face, UiKit.FACE_SHADE_MAX));
        }
        return (UiKit.Night, UiKit.Night);
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k);

    /// <summary>A colour with alpha composited over an opaque one.</summary>
    private static Color Over(Color top, Color under) => Color.Lerp(under with { A = 1 }, top with { A = 1 }, top.A);

    private static Color Rgb(int v) => Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);

    private static string PathOf(Transform t) => t.Parent == null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;
}
