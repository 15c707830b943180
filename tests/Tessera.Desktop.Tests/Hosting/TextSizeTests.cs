using TextSize = Tessera.Desktop.Rendering.TextSize;

namespace Tessera.Desktop.Tests.Hosting;

public sealed class TextSizeTests
{
    /// <summary>The window sizes the game supports, from the smallest up.</summary>
    /// <summary>The window sizes the game supports, the smallest of each orientation first.</summary>
    public static TheoryData<int, int> Windows => new()
    {
        { RaylibHost.MIN_SHORT_SIDE, RaylibHost.MIN_LONG_SIDE }, { RaylibHost.MIN_LONG_SIDE, RaylibHost.MIN_SHORT_SIDE },
        { 540, 960 }, { 1280, 720 }, { 1920, 1080 }, { 2160, 3840 },
    };

    /// <summary>Window pixels per design pixel, in the design screen (portrait or landscape) the window gets.</summary>
    private static float ScaleOf(int w, int h) => DesignScreen.For(w, h).Scale;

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

    /// <summary>Any window the minimum lets through, however narrow, low or turned.</summary>
    [Theory]
    [InlineData(200, 200)]
    [InlineData(405, 2000)]
    [InlineData(3000, 300)]
    [InlineData(721, 720)]
    [InlineData(720, 721)]
    public void The_smallest_window_enlarges_captions_by_a_third_at_most_and_keeps_large_text_large(int w, int h)
    {
        var min = RaylibHost.MinimumWindowFor(w, h);
        var scale = ScaleOf(Math.Max(w, min.Width), Math.Max(h, min.Height));
        Assert.True(TextSize.Drawn(24f, scale) / 24f <= 1.34f, $"{w}x{h}: captions x{TextSize.Drawn(24f, scale) / 24f:F2}");
        // The contrast rules let bold labels from this design size count as large text (18.7 px on screen).
        Assert.True(UiKit.LARGE_BOLD_SIZE * scale >= 18.66f);
    }
}
