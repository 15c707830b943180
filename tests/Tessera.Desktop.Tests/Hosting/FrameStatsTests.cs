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
        stats.AddFrame(1.5, FrameStats.WarmUpSeconds);           // from here on: play
        stats.AddFrame(2.5, FrameStats.WarmUpSeconds + 3);

        Assert.Equal(4, stats.FrameMs.Count);
        Assert.Equal([1.5, 2.5], stats.PlayFrameMs);
        var report = stats.Report();
        Assert.Contains("frames: 4,", report);
        Assert.Contains("play frames (from 1 s after the play screen opened): 2, cpu ms median 1.50, p99 2.50, max 2.50", report);
    }

    [Theory]
    [InlineData(0.5, 50)]
    [InlineData(0.99, 99)]
    [InlineData(1.0, 100)]
    public void Percentiles_take_the_nearest_rank(double fraction, double expected)
    {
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

    // Fields 5 to 21, then the start time (field 22) of 4073.50 s after boot.
    private const string StatTail = " 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 407350 300 0";

    [Theory]
    [InlineData("4242 (Tessera.Desktop) S 1" + StatTail, "4075.00 32000.00", 1.5)]
    [InlineData("4242 (a b) c) S 1" + StatTail, "4073.51 1.00", 0.01)]   // a name with a space and ')'
    [InlineData("4242 (x) S 1" + StatTail, "4000.00 1.00", -1)]          // started after "now": unreadable
    [InlineData("4242 (x) S 1 0 0", "4075.00 1.00", -1)]                 // too few fields
    [InlineData("4242 x S 1" + StatTail, "4075.00 1.00", -1)]           // no command name
    [InlineData("4242 (x) S 1" + StatTail, "", -1)]
    public void The_process_age_comes_from_its_start_tick_and_the_uptime(string stat, string uptime, double seconds)
    {
        var age = FrameStats.ProcessAge(stat, uptime);
        if (seconds < 0) { Assert.Null(age); return; }
        Assert.Equal(seconds, age!.Value.TotalSeconds, 3);
    }
}
