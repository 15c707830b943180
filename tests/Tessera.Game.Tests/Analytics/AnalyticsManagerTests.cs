/*
 * Checks what AnalyticsManager hands to the sink: event names, parameter order, value types and
 * the handling of readiness and sink errors. Most tests get an initialized manager from Ready, log
 * through it and read the recorded events back from the in-memory sink.
 */
namespace Tessera.Game.Tests.Analytics;

[Collection("World")]
public sealed class AnalyticsManagerTests : WorldTest
{
    private static InMemoryAnalyticsSink Sink => (InMemoryAnalyticsSink)PlatformServices.Analytics;

    /// <summary>
    /// Initialization has to complete first, since an event logged earlier would never reach the
    /// sink.
    /// </summary>
    private AnalyticsManager Ready()
    {
        var m = new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        Assert.True(Complete(m.Initialize()));
        return m;
    }

    /// <summary>
    /// ToDictionary throws on a repeated name, so this also requires unique parameter names within
    /// an event.
    /// </summary>
    private static Dictionary<string, object> Params(int i) => Sink.Events[i].Parameters.ToDictionary(p => p.Name, p => p.Value);

    [Fact]
    public void Events_before_readiness_are_dropped_for_good()
    {
        var m = new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        m.LogEvent("early");
        Complete(m.Initialize());
        m.LogEvent("late");
        // "early" is not queued and sent later; it is lost even though initialization succeeds
        // afterwards.
        Assert.Equal(new[] { "late" }, Sink.Events.Select(e => e.Name));
    }

    [Fact]
    public void Play_event_cuts_the_time_to_whole_seconds_and_sends_names_in_order()
    {
        Ready().LogGameInfo(GameType.Classic_Hexa, "endless_classic_hexa", GameStatus.Ended_Completed, 1500, 59.9f, null, 1, 4);
        Assert.Equal("play", Sink.Events[0].Name);
        // The order is compared as well as the names, so reordering the parameters breaks this
        // test.
        Assert.Equal(new[] { "score", "game_type", "time", "name", "status", "count" }, Sink.Events[0].Parameters.Select(p => p.Name));
        var p = Params(0);
        // 59.9 seconds become 59, cut and not rounded. The casts unbox, so the numbers must be
        // sent as long.
        Assert.Equal((1500L, "Classic_Hexa", 59L, "Ended_Completed", 4L), ((long)p["score"], p["game_type"], (long)p["time"], p["status"], (long)p["count"]));
    }

    [Fact]
    public void Ads_event_sends_the_status_in_lower_case_and_an_empty_source()
    {
        Ready().LogWatchAds(AdsStatus.TimeLimit, AdType.Interstitial, "pause_open");
        var p = Params(0);
        // The caller gives no source, and "name" is then sent as an empty string instead of being
        // left out.
        Assert.Equal(("timelimit", "", "Interstitial", "pause_open"), (p["status"], p["name"], p["type"], p["placement"]));
    }

    [Fact]
    public void Dialog_shown_and_hidden_sends_two_events_with_one_name()
    {
        var m = Ready();
        m.LogDialog("PauseDialog", "show");
        m.LogDialog("PauseDialog", "hide");
        Assert.Equal(2, Sink.Events.Count(e => e.Name == "dialog"));
        Assert.Equal(Params(0)["name"], Params(1)["name"]);
        m.TrackingConversionTutorial(3);
        m.LogEvent("x", 5);
        Assert.Equal("do_tutorial_step_3", Sink.Events[2].Name);
        // An int value is widened to long before it is sent.
        Assert.Equal(5L, Params(3)["value"]);
    }

    /// <summary>
    /// Dates count, not elapsed hours: 23:00 to 00:30 is 90 minutes but one day. Reversed arguments
    /// still give a positive number.
    /// </summary>
    [Theory]
    [InlineData("2023-12-31T23:00", "2024-01-01T00:30", 1)]
    [InlineData("2023-01-01T00:00", "2024-01-01T00:00", 365)]
    [InlineData("2024-03-01T10:00", "2024-03-01T23:59", 0)]
    [InlineData("2024-03-02T10:00", "2024-03-01T10:00", 1)]
    public void Days_are_calendar_days(string from, string to, int days) =>
        Assert.Equal(days, AnalyticsManager.DaysBetween(DateTime.Parse(from, System.Globalization.CultureInfo.InvariantCulture), DateTime.Parse(to, System.Globalization.CultureInfo.InvariantCulture)));

    private sealed class ThrowingSink : IAnalyticsSink
    {
        public void Send(string eventName, IReadOnlyList<AnalyticsParameter> parameters) => throw new IOException("disk full");
    }

    [Fact]
    public void A_failing_sink_never_reaches_the_caller()
    {
        var m = Ready();
        // Swapping the sink after start-up works because the manager looks it up when it sends.
        PlatformServices.Analytics = new ThrowingSink();
        m.LogEvent("x");
        // LogEvent must return normally, with the exception's message kept in the log.
        Assert.Contains(Log.Lines, l => l.Text.Contains("disk full"));
    }
}
