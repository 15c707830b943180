/*
 * Drives the two ad units, admob and vireo, through loading, failing, retrying, showing and
 * closing, with the networks faked. A test starts a load on a unit or through the manager's
 * triggers, answers it by hand on Admob or Vireo, then moves time with Seconds or Step. Results
 * are read from the fakes' load lists, the unit's own state and the shared Analytics and Log
 * records. Order matters: a load must be pending before it is answered, and filled before it can
 * be shown.
 */
namespace Tessera.Game.Tests.Ads;

[Collection("World")]
public sealed class AdUnitTests : AdsTestBase
{
    [Fact]
    public void Failed_interstitial_loads_retry_after_growing_waits_then_stop()
    {
        // max_ad_retry 2, delay_failed_preload 5 (see BothNetworks).
        var ads = MakeManager();
        var admob = ads.GetUnit("admob")!;
        admob.PreloadInterstitialAsync("game_open");
        Assert.True(Admob.AnswerNext(false, "interstitial"));
        // The waits are bracketed: 4.9 s is just short of 5 s, and 0.2 s more makes 5.1 s. The
        // second wait is 2 × 5 = 10 s, checked at 9.9 s and 10.1 s.
        Seconds(4.9f);
        Assert.Equal(1, Admob.LoadCount("interstitial"));
        Seconds(0.2f);
        Assert.Equal(2, Admob.LoadCount("interstitial"));          // "inter_retry_fail_1" after 5 s

        Assert.True(Admob.AnswerNext(false, "interstitial"));
        Seconds(9.9f);
        Assert.Equal(2, Admob.LoadCount("interstitial"));
        Seconds(0.2f);
        Assert.Equal(3, Admob.LoadCount("interstitial"));          // "inter_retry_fail_2" after 10 s

        // The third failure fires "inter_retry_fail_3" at once, while the unit still counts as loading.
        Assert.True(Admob.AnswerNext(false, "interstitial"));
        // Thirty seconds is well past the 15 s that a third growing wait would take, so an
        // unchanged count means the retries have stopped.
        Seconds(30);
        Assert.Equal(3, Admob.LoadCount("interstitial"));
        Assert.Equal(3, admob.FailedCount[AdType.Interstitial]);
        Assert.False(admob.IsInterPreloading);
        // Each failed load reports its own time, so three loads give three events.
        var times = Analytics.Events.Where(e => e.Name == "ads_load_time").ToList();
        Assert.Equal(3, times.Count);
        Assert.All(times, e => Assert.Equal("failed", P(e.Parameters, "status")));
    }

    [Fact]
    public void An_outage_is_logged_once_until_a_load_succeeds_for_each_network_and_kind()
    {
        var ads = MakeManager();
        var admob = ads.GetUnit("admob")!;
        var vireo = ads.GetUnit("vireo")!;
        // Counts log lines by the text they contain, so one helper serves both networks and the
        // "loads again" message.
        static int Lines(string part) => Log.Lines.Count(l => l.Text.Contains(part));
        ads.TriggerPreloadAd("game_open");
        // The first failure and every retry after it fail.
        for (var i = 0; i < 4; i++)
        {
            AnswerAll(Admob, false, "interstitial");
            AnswerAll(Vireo, false, "v-inter");
            // 16 s outlasts the longest retry wait, 10 s, so any retry that is due has been
            // requested before the next round answers it.
            Seconds(16f);
        }
        Assert.True(admob.FailedCount[AdType.Interstitial] >= 3);
        Assert.Equal(1, Lines("admob interstitial failed"));
        Assert.Equal(1, Lines("vireo v-inter failed"));

        // A fill ends the outage; the next failure starts a new one and is logged.
        admob.PreloadInterstitialAsync("game_open");
        AnswerAll(Admob, true, "interstitial");
        Assert.Equal(1, Lines("admob interstitial loads again"));
        // The filled ad is used up first, so that the next preload makes a new request which can
        // fail.
        Assert.True(admob.ShowInterstitial(null));
        Admob.CloseShowing(rewarded: false);
        Seconds(1f);
        admob.PreloadInterstitialAsync("game_open");
        AnswerAll(Admob, false, "interstitial");
        Assert.Equal(2, Lines("admob interstitial failed"));
        // Vireo had no fill, so its outage is still the first one: admob's recovery must not reset
        // it.
        Assert.Equal(1, Lines("vireo v-inter failed"));
    }

    [Fact]
    public void Load_time_is_reported_in_milliseconds_on_the_monotonic_clock()
    {
        var ads = MakeManager();
        var vireo = ads.GetUnit("vireo")!;
        vireo.PreloadRewardedVideoAsync("continue_open");
        Assert.True(vireo.IsRewardPreloading);
        Clock.UtcNow = Clock.UtcNow.AddHours(-5);                   // a wall-clock jump changes nothing
        Clock.MonotonicSeconds += 1.25;
        Vireo.AnswerNext(true, "v-reward");
        var e = Assert.Single(Analytics.Events, x => x.Name == "ads_load_time");
        // The clock moved 1.25 s between request and answer, and 1.25 × 1000 = 1250 ms.
        Assert.Equal(1250L, e.Parameters.First(p => p.Name == "time").Value);
        Assert.Equal(("RewardedAd", "vireo", "success", "continue_open"),
            (P(e.Parameters, "type"), P(e.Parameters, "name"), P(e.Parameters, "status"), P(e.Parameters, "placement")));
        Assert.False(vireo.IsRewardPreloading);
        Assert.True(vireo.HasRewardedVideo());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void First_network_rewarded_answers_one_second_after_closing(bool earned, bool expected)
    {
        var ads = MakeManager();
        var admob = ads.GetUnit("admob")!;
        admob.PreloadRewardedVideoAsync("continue_open");
        Admob.AnswerNext(true, "rewarded");
        var results = new List<bool>();
        Assert.True(admob.ShowRewardedVideo(results.Add));
        // Kept from before the close, so that its destruction can still be checked once it is no
        // longer showing.
        var shown = Admob.Showing!;
        Admob.CloseShowing(earned);
        // Closing alone answers nothing: at 0.9 s the list is still empty, at 1.1 s it holds the
        // one result.
        Seconds(0.9f);
        Assert.Empty(results);
        Seconds(0.2f);
        Assert.Equal(new[] { expected }, results);
        Assert.True(shown.Destroyed);
        Assert.Contains(Analytics.Events, x => x.Name == "show_rewarded");
        Assert.False(admob.HasRewardedVideo());
    }

    [Theory]
    [InlineData(VireoCompletionState.Completed, true)]
    [InlineData(VireoCompletionState.Skipped, false)]
    [InlineData(VireoCompletionState.Unknown, false)]
    public void Second_network_rewards_only_a_completed_show(VireoCompletionState state, bool expected)
    {
        var ads = MakeManager();
        var vireo = ads.GetUnit("vireo")!;
        vireo.PreloadRewardedVideoAsync("continue_open");
        Vireo.AnswerNext(true, "v-reward");
        Assert.DoesNotContain(Analytics.Events, x => x.Name == "show_rewarded");   // loaded is not shown
        var results = new List<bool>();
        Assert.True(vireo.ShowRewardedVideo(results.Add));
        Vireo.FinishShowing(state);
        Assert.Single(Analytics.Events, x => x.Name == "show_rewarded");
        // A repeated finish from the network must not answer again, which the single-element
        // comparison below checks.
        Vireo.FinishShowing(state);
        Assert.Equal(new[] { expected }, results);
        Assert.False(vireo.HasRewardedVideo());
    }

    [Fact]
    public void Showing_without_a_loaded_ad_answers_false_at_once()
    {
        var ads = MakeManager();
        foreach (var unit in ads.Units)
        {
            // No time passes before the check, so the false has to come from inside the call and
            // not from a later frame.
            var results = new List<bool>();
            Assert.False(unit.ShowRewardedVideo(results.Add));
            Assert.Equal(new[] { false }, results);
            Assert.False(unit.ShowInterstitial(() => { }));
        }
    }

    [Fact]
    public void A_closed_interstitial_is_destroyed_at_the_end_of_its_frame_and_starts_the_next_load()
    {
        var ads = MakeManager(preload: """[{"AdType":"Interstitial","Networks":["admob"],"Triggers":["admob_inter_ad_close"]}]""");
        var admob = ads.GetUnit("admob")!;
        admob.PreloadInterstitialAsync("game_open");
        Admob.AnswerNext(true, "interstitial");
        var closed = 0;
        Assert.True(admob.ShowInterstitial(() => closed++));
        var ad = Admob.Showing!;
        Admob.CloseShowing(rewarded: false);
        // The close callback runs during CloseShowing, while the ad object outlives it until the
        // next step.
        Assert.Equal(1, closed);
        Assert.False(ad.Destroyed);
        // One load is the test's own and the second comes from the close, requested before any
        // frame has run.
        Assert.Equal(2, Admob.LoadCount("interstitial"));           // "admob_inter_ad_close" is a preload trigger
        Step(1);
        Assert.True(ad.Destroyed);
        Assert.Contains(Analytics.Events, x => x.Name == "show_interstitial");
    }

    [Fact]
    public void Capability_checks_turn_missing_identifiers_into_quiet_falses()
    {
        // Each network lacks a different half: admob has an application id but no ad ids, vireo
        // has ad ids but an empty application id.
        var ads = MakeManager("""{"ads":[{"network":"admob","app_id":"a"},{"network":"vireo","app_id":"","inter_id":"x","rewarded_id":"y"}]}""");
        foreach (var unit in ads.Units)
        {
            var inter = unit.PreloadInterstitialAsync("p")!;
            var reward = unit.PreloadRewardedVideoAsync("p")!;
            // Completion is tested first, so Result is read only from a finished task and cannot
            // block the test.
            Assert.True(inter.IsCompletedSuccessfully && !inter.Result);
            Assert.True(reward.IsCompletedSuccessfully && !reward.Result);
            Assert.False(unit.ShowBannerAds());
        }
        Assert.Empty(Admob.Loads);
        Assert.Empty(Vireo.Loads);
        Assert.Null(Vireo.AppId);                                   // no application id: the SDK is never started
    }

    [Fact]
    public void First_network_banner_failure_hides_waits_requesting_then_requests_again()
    {
        var ads = MakeManager();
        // The test asks for no banner itself; after two steps the request is already out.
        Step(2);
        var admob = ads.GetUnit("admob")!;
        Assert.Equal(BannerState.Requesting, admob.BannerState);
        var first = Assert.Single(Admob.Banners);
        Admob.AnswerNext(false, "banner");
        Assert.False(first.Visible);
        Assert.Equal(BannerState.Requesting, admob.BannerState);    // held while the retry waits
        Seconds(4.9f);
        Assert.Single(Admob.Banners);
        Seconds(0.2f);
        Assert.Equal(2, Admob.Banners.Count);
        Admob.AnswerNext(true, "banner");
        Assert.Equal(BannerState.Showing, admob.BannerState);
        Assert.True(Admob.Banners[^1].Visible);
        // A failed admob banner is retried on admob and not handed over to vireo.
        Assert.DoesNotContain(Vireo.Loads, l => l.Kind == "banner");
    }

    [Fact]
    public void Past_the_retry_limit_the_banner_is_asked_for_again_only_by_the_banner_routine()
    {
        var ads = MakeManager();            // max_ad_retry 2, delay 5, banner period 10
        Step(2);
        var admob = ads.GetUnit("admob")!;
        Admob.AnswerNext(false, "banner");  // 1: retry after 5 s
        Seconds(5.1f);
        Admob.AnswerNext(false, "banner");  // 2: retry after 10 s
        Seconds(10.1f);
        Assert.Equal(3, Admob.Banners.Count);
        Admob.AnswerNext(false, "banner");  // 3: no retry of its own
        // During the two earlier waits the state would stay Requesting. None here marks that the
        // unit has given up and leaves the next request to the routine.
        Assert.Equal(BannerState.None, admob.BannerState);
        // Two frames bring no new request, so the routine waits for its period instead of reacting
        // to the state at once.
        Step(2);
        Assert.Equal(3, Admob.Banners.Count);
        Assert.Empty(Admob.Pending);
        // 10.1 s is just over the banner period of 10 s, enough for one pass and so one more
        // banner, the fourth.
        Seconds(10.1f);                     // the routine's next pass requests again
        Assert.Equal(4, Admob.Banners.Count);
    }

    [Fact]
    public void Network_initialisation_fires_the_populated_placements()
    {
        // Initialisation is held back so the test can look at the time before it: no load may go
        // out until it completes.
        Admob.AutoInitialize = false;
        // The ad type is given as a number here and by name in the closed-interstitial test; both
        // forms lead to an interstitial load.
        var ads = MakeManager("""{"ads":[{"network":"admob","app_id":"a","inter_id":"i"}]}""",
            preload: """[{"AdType":1,"Networks":["admob"],"Triggers":["admob_populated"]}]""");
        // Already set while initialisation is pending, so it is in place before the network's
        // first event.
        Assert.True(Admob.EventsOnMainThread);
        Assert.Empty(Admob.Loads);
        Admob.CompleteInitialization();
        Assert.Equal(1, Admob.LoadCount("interstitial"));
        Assert.True(ads.GetUnit("admob")!.IsInterPreloading);
    }
}
