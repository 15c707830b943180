namespace Tessera.Game.Tests.Ads;

/// <summary>When a full-screen ad may follow a game: the interval, the day's free games and a won level.</summary>
[Collection("World")]
public sealed class InterstitialPacingTests : AdsTestBase
{
    private static string Config(string pacing) => BothNetworks.Replace("\"min_time\":30,", pacing, StringComparison.Ordinal);

    /// <summary>The shipped pacing: 3 minutes apart, the first 3 games of a day free.</summary>
    private const string Shipped = "\"min_time\":180,\"free_games_per_day\":3,";

    [Theory]
    // pacing, games finished on earlier days, games finished today, seconds since start-up, the last game, shown
    [InlineData(Shipped, 0, 4, 200, "", true)]
    [InlineData(Shipped, 0, 3, 200, "", false)]        // the day's free games
    [InlineData(Shipped, 0, 1, 1000, "", false)]
    [InlineData(Shipped, 0, 4, 100, "", false)]        // too soon after start-up
    [InlineData(Shipped, 0, 6, 500, "won level", false)]
    [InlineData(Shipped, 0, 6, 500, "won level, next game loaded", true)]
    [InlineData(Shipped, 10, 2, 500, "", false)]       // yesterday's games do not count today
    [InlineData(Shipped, 10, 4, 500, "", true)]
    [InlineData("\"min_time\":30,", 0, 1, 40, "", true)]   // a configuration without free games
    [InlineData("", 0, 1, 20, "", false)]              // no interval set: 30 seconds
    [InlineData("", 0, 1, 31, "", true)]
    public void An_interstitial_waits_for_the_interval_and_the_days_free_games_and_never_follows_a_won_level(
        string pacing, int earlierGames, int gamesToday, int seconds, string last, bool shown)
    {
        var ads = MakeManager(Config(pacing));
        ads.TriggerPreloadAd("game_open");
        AnswerAll(Admob, true, "interstitial");
        AnswerAll(Vireo, false, "v-inter");
        var data = DataManager.Instance;
        if (earlierGames > 0)
        {
            data.SetInt(DataKey.total_game_play, earlierGames);
            var yesterday = Clock.Now.Date.AddDays(-1).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
            data.SetString(DataKey.interstitial_day, yesterday + ";0");
        }
        var events = EventDispatcher.Instance;
        // Today's first game loads, then the games are played out.
        events.EmitEvent(EventID.LevelLoaded);
        data.SetInt(DataKey.total_game_play, earlierGames + gamesToday);
        if (last.StartsWith("won level", StringComparison.Ordinal)) events.EmitEvent(EventID.LevelEnded, new LevelEndData { EndType = LevelEndType.Completed });
        if (last.EndsWith("next game loaded", StringComparison.Ordinal)) events.EmitEvent(EventID.LevelLoaded);
        SkipClock(seconds);

        var calls = 0;
        ads.ShowInterstitial("pre_show_game_end", () => calls++);
        Assert.Equal(1, calls);
        Assert.Equal(shown, Admob.Showing != null);
        Assert.Equal(shown ? "success" : "timelimit", AdsEvents().Last().Status);
    }
}
