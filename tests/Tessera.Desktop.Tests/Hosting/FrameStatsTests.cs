/*
 * Feeds hand-made frame times to FrameStats and checks which count as play, how percentiles are
 * picked and how the process start is placed on the stopwatch's time line.
 */
using Tessera.Desktop.Hosting;

namespace Tessera.Desktop.Tests.Hosting;

public sealed class FrameStatsTests
{
    [Fact]
    public void Play_frames_leave_out_the_loading_screen_and_the_warm_up_after_the_play_screen_opens()
    {
        var stats = new FrameStats();
        stats.AddFrame(120, null);                               // loading screen, play screen not open
        stats.AddFrame(80, 0.2);                                 // building and first compilation
        // The warm-up limit is inclusive: a frame at exactly WarmUpSeconds already counts as play.
        stats.AddFrame(1.5, FrameStats.WarmUpSeconds);           // from here on: play
        stats.AddFrame(2.5, FrameStats.WarmUpSeconds + 3);

        Assert.Equal(4, stats.FrameMs.Count);
        Assert.Equal([1.5, 2.5], stats.PlayFrameMs);
        var report = stats.Report();
        Assert.Contains("frames: 4,", report);
        // With two values the nearest rank gives a median of 1.50, the lower one, not the average
        // of 2.00; p99 rounds up to the second value.
        Assert.Contains("play frames (from 1 s after the play screen opened): 2, cpu ms median 1.50, p99 2.50, max 2.50", report);
    }

    [Theory]
    [InlineData(0.5, 50)]
    [InlineData(0.99, 99)]
    [InlineData(1.0, 100)]
    public void Percentiles_take_the_nearest_rank(double fraction, double expected)
    {
        // Reversed so that Percentile has to order the values itself; the 0.5 fraction of 100
        // values is then the 50th smallest.
        var values = Enumerable.Range(1, 100).Select(v => (double)v).Reverse().ToList();
        Assert.Equal(expected, FrameStats.Percentile(values, fraction));
    }

    [Fact]
    public void The_process_start_lies_before_now_and_within_the_life_of_this_process()
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        var start = FrameStats.ProcessStartTimestamp(now);
        Assert.True(start <= now);
        // Ten minutes is a loose upper bound that assumes the test process has not been running
        // longer.
        Assert.True(System.Diagnostics.Stopwatch.GetElapsedTime(start, now) < TimeSpan.FromMinutes(10));
    }
}
