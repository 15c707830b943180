namespace Tessera.Game.Tests.Statistics;

/// <summary>The statistics table in the smallest window of each orientation, where captions are raised to 12 px.</summary>
[Collection("World")]
public sealed class StatsLayoutTests : ShellTest
{
    private const float MinPixels = 12f;
    // Bold capitals of the game's font average under half an em; measured 0.44 in the window.
    private const float EmPerChar = 0.5f;

    /// <summary>Design screen, and window pixels per design pixel in the smallest window showing it.</summary>
    public static TheoryData<int, int, float> Screens => new()
    {
        { 1080, 1920, 405f / 1080f },
        { 1920, 1080, 720f / 1920f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_mode_name_ends_before_the_played_figure_beside_it(int w, int h, float windowScale)
    {
        UIScreen.Set(w, h);
        BareScreenManager();
        var screen = Show(Scene.StatsScene);
        var table = screen.Transform.Find("Safe/Table")!;
        for (var r = 0; r < StatsScene.Types.Length; r++)
        {
            var row = table.Find("Row" + r)!;
            var mode = row.Find("Mode")!.GameObject.GetComponent<Text>()!;
            var played = row.Find("Cell0")!.GameObject.GetComponent<Text>()!;
            played.Value = "999";
            var modeRect = mode.GetComponent<RectTransform>()!.GetScreenRect();
            var playedRect = played.GetComponent<RectTransform>()!.GetScreenRect();
            var modeRight = modeRect.X + DrawnWidth(mode, playedRect, windowScale);
            var playedLeft = playedRect.Center.X - DrawnWidth(played, playedRect, windowScale) / 2f;
            Assert.True(modeRight < playedLeft, $"{w}x{h} row {r} '{mode.Value}' ends at {modeRight:F0}, '{played.Value}' starts at {playedLeft:F0}");
        }
    }

    // Width in design pixels of a one-line text as the window draws it: its size on screen, at least 12 px.
    private static float DrawnWidth(Text text, UIRect rect, float windowScale)
    {
        var k = rect.Height / 60f; // the table's figures are 60 high: the scale the table applies to its labels
        var pixels = MathF.Max(text.FontSize * k * windowScale, MinPixels);
        return text.Value.Split('\n').Max(l => l.Length) * EmPerChar * pixels / windowScale;
    }
}
