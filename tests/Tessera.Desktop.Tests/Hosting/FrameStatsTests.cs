/*
 * Checks FrameStats, which collects frame times and turns them into a text report. The tests feed
 * AddFrame hand-made times and then compare both the filtered lists and exact report lines, so a
 * change to the report's wording or rounding must be matched here. Percentile and
 * ProcessStartTimestamp are static and are checked on their own.
 */
namespace Tessera.Desktop.Tests.Hosting;

public sealed class FrameStatsTests
{
    [Fact]
    public void Play_frames_leave_out_the_loading_screen_and_the_warm_up_after_the_play_screen_opens()
    {
        var stats = new FrameStats();
        stats.AddFrame(120, null);                               // loading screen, play screen not open
        stats.AddFrame(80, 0.2);                                 // building and first compilation
        // The limit is inclusive: a frame exactly at the end of the warm-up already counts as
        // play.
        stats.AddFrame(1.5, FrameStats.WarmUpSeconds);           // from here on: play
        stats.AddFrame(2.5, FrameStats.WarmUpSeconds + 3);

        Assert.Equal(4, stats.FrameMs.Count);
        Assert.Equal([1.5, 2.5], stats.PlayFrameMs);
        var report = stats.Report();
        Assert.Contains("frames: 4,", report);
        // Two values use nearest rank: the median is rank 1, hence 1.50 and not the mean 2.00, and
        // p99 is rank 2.
        Assert.Contains("play frames (from 1 s after the play screen opened): 2, cpu ms median 1.50, p99 2.50, max 2.50", report);
    }

    [Fact]
    public void Frames_after_start_up_count_every_screen_and_name_the_worst_one_with_its_parts()
    {
        var stats = new FrameStats();
        var parts = new FrameStats.FrameParts(1, 0.5, 0.25, 0, 40);
        stats.AddFrame(90, null, 0.5, parts);                    // start-up: not counted
        stats.AddFrame(2, null, FrameStats.StartUpSeconds, parts); // loading screen after start-up: counted
        stats.AddFrame(9, 0.1, 2.5, new FrameStats.FrameParts(7, 1, 1, 1, 120));
        stats.AddFrame(3, 2.0, 3.0, parts);

        Assert.Equal([2, 9, 3], stats.LateFrameMs);
        var report = stats.Report();
        // Sorted, the counted frames are 2, 3 and 9, so the median is rank 2 and p99 rounds up to
        // rank 3.
        Assert.Contains("frames after the first 1 s: 3, cpu ms median 3.00, p99 9.00, max 9.00", report);
        // Frame 1 is the first frame, so the third recorded frame is frame 4.
        Assert.Contains("worst frame after the first 1 s: 9.00 ms, frame 4 at 2.50 s (tick 7.00 ms, overlays 1.00 ms, audio 1.00 ms, 1 collections, 120 behaviours)", report);
    }

    [Theory]
    [InlineData(0.5, 50)]
    [InlineData(0.99, 99)]
    [InlineData(1.0, 100)]
    public void Percentiles_take_the_nearest_rank(double fraction, double expected)
    {
        // The values are handed over in descending order, so Percentile has to sort them itself.
        var values = Enumerable.Range(1, 100).Select(v => (double)v).Reverse().ToList();
        Assert.Equal(expected, FrameStats.Percentile(values, fraction));
    }

    [Fact]
    public void The_process_start_lies_before_now_and_within_the_life_of_this_process()
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        var start = FrameStats.ProcessStartTimestamp(now);
        Assert.True(start <= now);
        Assert.True(System.Diagnostics.Stopwatch.GetElapsedTime(start, now) < TimeSpan.FromMinutes(10));
    }
}
