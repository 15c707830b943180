using Tessera.Desktop.Hosting;
using Tessera.Desktop.Rendering;

namespace Tessera.Desktop.Tests.Hosting;

public sealed class TextSizeTests
{
    /// <summary>The window sizes the game supports, from the smallest up.</summary>
    public static TheoryData<int, int> Windows => new()
    {
        { RaylibHost.MIN_WINDOW_WIDTH, RaylibHost.MIN_WINDOW_HEIGHT }, { 540, 960 }, { 1280, 720 }, { 1920, 1080 }, { 2160, 3840 },
    };

    private static float ScaleOf(int w, int h) => new Letterbox(DesignScreen.Width, DesignScreen.Height, w, h).Scale;

    [Theory]
    [MemberData(nameof(Windows))]
    public void No_text_is_drawn_below_12_pixels_and_none_is_shrunk(int w, int h)
    {
        var scale = ScaleOf(w, h);
        // 24 design pixels is the smallest caption the screens use (the combo meter, the sound switch).
        foreach (var design in new[] { 24f, 28f, 44f, 132f })
        {
            var drawn = TextSize.Drawn(design, scale);
            Assert.True(drawn * scale >= TextSize.MIN_PIXELS - 1e-3f, $"{design} at {w}x{h}: {drawn * scale:F1} px");
            Assert.True(drawn >= design);
        }
        // Where the design size is already legible it is kept.
        Assert.Equal(132f, TextSize.Drawn(132f, scale));
    }

    [Fact]
    public void The_smallest_window_enlarges_captions_by_a_third_at_most_and_keeps_large_text_large()
    {
        var scale = ScaleOf(RaylibHost.MIN_WINDOW_WIDTH, RaylibHost.MIN_WINDOW_HEIGHT);
        Assert.True(TextSize.Drawn(24f, scale) / 24f <= 1.34f);
        // The contrast rules let bold labels from this design size count as large text (18.7 px on screen).
        Assert.True(Game.UI.UiKit.LARGE_BOLD_SIZE * scale >= 18.66f);
    }
}
