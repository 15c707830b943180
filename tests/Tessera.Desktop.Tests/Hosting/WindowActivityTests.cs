namespace Tessera.Desktop.Tests.Hosting;

public sealed class WindowActivityTests
{
    /// <summary>Frames of (minimised, focused), written m/f/-, and the expected background flags.</summary>
    [Theory]
    [InlineData("- - -", "000")]            // a display that never reports focus: always in the foreground
    [InlineData("f f - f", "0010")]         // focus lost after having it is the background; back on return
    [InlineData("m m -", "110")]            // minimised without ever having focus
    [InlineData("f mf m f", "0110")]        // minimised counts even while focused; restored and focused is back
    public void The_background_is_a_minimised_window_or_a_lost_focus(string frames, string expected)
    {
        var activity = new WindowActivity();
        var got = string.Concat(frames.Split(' ').Select(f => activity.Update(f.Contains('m'), f.Contains('f')) ? '1' : '0'));
        Assert.Equal(expected, got);
    }
}
