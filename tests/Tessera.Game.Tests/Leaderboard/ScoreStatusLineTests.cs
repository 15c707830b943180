/*
 * Checks the strip that shows score-sending statuses posted to PlatformServices.Notices. A post
 * may come from any thread and is taken up when the game next runs frames, so the tests post, run
 * frames and then read the line's text, colour state and screen rectangle.
 */
namespace Tessera.Game.Tests.Leaderboard;

/// <summary>The line that tells what became of a game sent to the leaderboard server.</summary>
[Collection("World")]
public sealed class ScoreStatusLineTests : ShellTest
{
    [Theory]
    [InlineData("Score sent", false)]
    [InlineData("Score verified: 1234, rank 3", false)]
    [InlineData("Score rejected (the playback does not follow the replay)", true)]
    public void Each_status_shows_for_its_seconds_at_the_foot_and_a_refusal_on_red(string text, bool rejected)
    {
        var line = ScoreStatusLine.Create();
        Host.RunFrames(2);
        // Frames without a post must leave the line hidden.
        Assert.False(line.IsShown);

        // Posted by the sending worker, off the game's thread.
        Task.Run(() => PlatformServices.Notices.Post(new ScoreSendStatus(text))).Wait();
        // The post alone shows nothing yet; the line picks it up in this frame.
        Host.RunFrames(1);
        Assert.True(line.IsShown);
        Assert.Equal(text, line.Line);
        Assert.Equal(text, line.Label.Value.Replace('\n', ' '));     // on two lines where one is too narrow
        Assert.Equal(rejected, line.IsRejected);
        var strip = line.Strip.GetScreenRect();
        // Screen Y grows upwards, so zero is the bottom edge, with half a pixel of tolerance.
        Assert.Equal(0f, strip.Y, 0.5f);
        // None of the strip's images may catch touches, or it would block what lies beneath it.
        Assert.All(line.GetComponentsInChildren<Image>(true), i => Assert.False(i.RaycastTarget));

        // Looks half a second before the time is up and then about half a second after it.
        Host.RunSeconds(ScoreStatusLine.SHOWN_SECONDS - 0.5f);
        Assert.True(line.IsShown);
        Host.RunSeconds(1f);
        Assert.False(line.IsShown);
    }

    [Fact]
    public void The_newest_status_wins_and_a_long_reason_stays_on_screen_in_either_orientation_at_the_larger_text_size()
    {
        var line = ScoreStatusLine.Create();
        // The text size is static, so the finally block puts it back for later tests.
        Comfort.TextSize = TextSize.Larger;
        try
        {
            PlatformServices.Notices.Post(new ScoreSendStatus("Score sent"));
            // Four repeats make a text of 136 characters, long enough to strain the strip's width.
            var reason = "Score rejected (" + string.Join(" ", Enumerable.Repeat("the playback went another way", 4)) + ")";
            // No frame runs between the two posts, so the line has to end on the second one.
            PlatformServices.Notices.Post(new ScoreSendStatus(reason));
            foreach (var (w, h) in new[] { (1080, 1920), (1920, 1080) })
            {
                UIScreen.Set(w, h);
                // Gives the line frames to lay itself out again for the new window size.
                Host.RunFrames(2);
                Assert.True(line.IsRejected);
                Assert.StartsWith("Score rejected (the playback", line.Line);
                var box = LayoutCheck.DrawnBox(line.Label);
                var strip = line.Strip.GetScreenRect();
                Assert.True(box.X >= 0 && box.XMax <= w, $"{w}x{h}: the line {box} leaves the window");
                Assert.True(box.Y >= strip.Y - 1 && box.YMax <= strip.YMax + 1, $"{w}x{h}: the line {box} leaves its strip {strip}");
            }
        }
        finally { Comfort.TextSize = TextSize.Normal; }
    }
}
