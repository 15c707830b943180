/*
 * Drives AdsManager through scripted ad networks and checks what its callers, the networks and the
 * analytics sink get to see. A test builds the manager with MakeManager, starts loads with a
 * preload trigger and settles them by hand with AnswerNext or AnswerAll. It then requests an ad
 * and reads the callback, the last "ads" event and the network's Showing. SkipClock moves the wall
 * clock without running frames, so it only satisfies the pacing interval; Step and Seconds also
 * tick the world, which waits and dialogs need to make progress.
 */
namespace Tessera.Game.Tests.Ads;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because the clock
/// and the platform services are static and shared.
/// </summary>
[Collection("World")]
public sealed class AdsManagerTests : AdsTestBase
{
    [Fact]
    public void Duplicate_network_entries_keep_the_first_and_unknown_networks_are_skipped()
    {
        // Four entries come down to two units: the second "admob" and the unknown "other" are
        // dropped, and the negative min_time does not stop initialization.
        const string config = """{"ads":[{"network":"admob","app_id":"first","inter_id":"i1"},{"network":"other","app_id":"x"},{"network":"admob","app_id":"second","inter_id":"i2"},{"network":"vireo","app_id":"v"}],"min_time":-5}""";
        var ads = MakeManager(config);
        Assert.Equal(new[] { "admob", "vireo" }, ads.Units.Select(u => u.Source));
        Assert.Equal("first", ads.GetUnit("admob")!.Config.app_id);
        Assert.True(ads.IsInitialized);
        // Only the repeated network may produce this line; Assert.Single also fails if the warning
        // is logged more than once.
        Assert.Single(Log.Lines, l => l.Text.Contains("twice"));
    }

    /// <summary>
    /// A key may be the enum name or its number, so "1" sets Interstitial. Text that does not
    /// parse, or that repeats a key, is rejected as a whole and gives the same 30 as a missing
    /// entry: the repeated RewardedAd yields neither 3 nor 4.
    /// </summary>
    [Theory]
    [InlineData("""{"Interstitial":2,"RewardedAd":3}""", AdType.RewardedAd, 3)]
    [InlineData("""{"1":7}""", AdType.Interstitial, 7)]
    [InlineData("""{"Interstitial":2}""", AdType.RewardedAd, 30)]   // no entry: 500 s, capped
    [InlineData("""{"RewardedAd":500}""", AdType.RewardedAd, 30)]
    [InlineData("not json", AdType.Interstitial, 30)]
    [InlineData("""{"RewardedAd":3,"RewardedAd":4}""", AdType.RewardedAd, 30)]
    public void Waits_come_from_the_setting_and_never_exceed_thirty_seconds(string setting, AdType type, int expected)
    {
        var ads = MakeManager(timeouts: setting);
        Assert.Equal(expected, ads.GetAdTimeout(type));
    }

    /// <summary>
    /// A repeated key spoils the whole config, at the top level as well as inside one network
    /// entry. With no units left, a caller must still get its callback, or the game flow behind the
    /// ad would hang.
    /// </summary>
    [Theory]
    [InlineData("{broken")]
    [InlineData("""{"ads":[{"network":"admob","app_id":"a","inter_id":"i"}],"ads":[]}""")]
    [InlineData("""{"ads":[{"network":"admob","network":"vireo","app_id":"a","inter_id":"i"}]}""")]
    public void Malformed_ads_config_leaves_no_units_and_every_show_still_answers(string config)
    {
        var ads = MakeManager(config);
        Assert.Empty(ads.Units);
        // Gets past the pacing interval, so the interstitial fails for lack of a unit and does not
        // end as "timelimit".
        SkipClock(60);
        var inter = 0;
        bool? reward = null;
        ads.ShowInterstitial("pre_show_game_end", () => inter++);
        ads.ShowRewarded("continue_revive", r => reward = r);
        Step(2);
        Assert.Equal(1, inter);
        // Assert.False also fails on null, so this proves that the callback ran and not just that
        // no reward was given.
        Assert.False(reward);
        // The network name is empty because no unit was ever tried.
        Assert.Contains(("failed", "Interstitial", "", "pre_show_game_end"), AdsEvents());
        Assert.Contains(("failed", "RewardedAd", "", "continue_revive"), AdsEvents());
        Assert.Single(Log.Lines, l => l.Text.Contains("\"ads_config\" is not a JSON object"));
    }

    [Theory]
    [InlineData("""[{"AdType":"Interstitial","Networks":["admob"],"Triggers":["game_open"]}]""", 1)]
    [InlineData("{broken", 0)]
    [InlineData("""[{"AdType":"Interstitial","AdType":"RewardedAd","Networks":["admob"],"Triggers":["game_open"]}]""", 0)]
    public void A_preload_trigger_list_that_does_not_parse_counts_as_empty_with_one_log_line(string preload, int loads)
    {
        var ads = MakeManager(preload: preload);
        ads.TriggerPreloadAd("game_open");
        Assert.Equal(loads, Admob.LoadCount("interstitial"));
        // A list that parses gives one load and no log line, a rejected one gives no load and one
        // line, so the two counts add up to one.
        Assert.Equal(1 - loads, Log.Lines.Count(l => l.Text.Contains("\"preload_ad_triggers\"")));
    }

    [Fact]
    public void Repeated_preload_triggers_share_one_load_and_ready_units_load_nothing()
    {
        var ads = MakeManager();
        var admob = ads.GetUnit("admob")!;
        // Starts the load that the later triggers have to join. The two game_open triggers then
        // add nothing for Admob, while the first of them starts Vireo's only load.
        var t1 = admob.PreloadInterstitialAsync("x");
        ads.TriggerPreloadAd("game_open");
        ads.TriggerPreloadAd("game_open");
        Assert.Same(t1, admob.PreloadInterstitialAsync("y"));
        Assert.Equal(1, Admob.LoadCount("interstitial"));
        Assert.Equal(1, Vireo.LoadCount("v-inter"));

        Assert.True(Admob.AnswerNext(true, "interstitial"));
        // No frame runs between the answer and this check, so the task has to complete inside
        // AnswerNext.
        Assert.True(t1!.IsCompletedSuccessfully && t1.Result);
        Assert.True(admob.HasInterstitial());
        // Admob now holds a loaded ad, so the same trigger must not ask for another.
        ads.TriggerPreloadAd("game_open");
        Assert.Equal(1, Admob.LoadCount("interstitial"));
        // An unrelated placement and a network that is not configured start nothing.
        ads.TriggerPreloadAd("menu_open");
        Assert.Equal(1, Admob.LoadCount("interstitial"));
    }

    [Fact]
    public void Interstitials_are_paced_from_start_and_after_every_show()
    {
        var ads = MakeManager();
        ads.TriggerPreloadAd("game_open");
        AnswerAll(Admob, true, "interstitial");
        // Vireo gets no fill, which leaves Admob as the only network that could show.
        AnswerAll(Vireo, false, "v-inter");
        var calls = 0;
        // Start-up counts as the beginning of the first interval: an ad is ready, but hardly any
        // of the 30 seconds of min_time has passed. The refused caller is still answered at once.
        ads.ShowInterstitial("pre_show_game_end", () => calls++);
        Assert.Equal(1, calls);
        Assert.Equal("timelimit", AdsEvents().Last().Status);
        Assert.Null(Admob.Showing);

        SkipClock(31);
        ads.ShowInterstitial("pre_show_game_end", () => calls++);
        // The callback has run although nothing has closed the ad, so callers must not take it as
        // a sign that the interstitial is gone.
        Assert.Equal(2, calls);
        Assert.NotNull(Admob.Showing);
        Assert.Equal(("success", "Interstitial", "admob", "pre_show_game_end"), AdsEvents().Last());

        // Ten seconds after the last show is short of 30, and the other placement name does not
        // get an interval of its own.
        SkipClock(10);
        ads.ShowInterstitial("continue_result_no", () => calls++);
        Assert.Equal(3, calls);
        Assert.Equal("timelimit", AdsEvents().Last().Status);
    }

    [Fact]
    public void Ads_switched_off_skip_interstitials_silently_but_not_rewarded_ads()
    {
        var ads = MakeManager();
        // Set after the manager has started, so the switch is read when an ad is requested and not
        // just once at start-up.
        DataManager.Instance.SetBool(DataKey.ads_enabled, false);
        ads.TriggerPreloadAd("game_open");
        AnswerAll(Admob, true);
        AnswerAll(Vireo, true);
        SkipClock(60);
        var calls = 0;
        ads.ShowInterstitial("pre_show_game_end", () => calls++);
        Assert.Equal(1, calls);
        // Unlike a pacing refusal, which reports "timelimit", this skip leaves no event behind.
        Assert.Empty(AdsEvents());

        bool? result = null;
        ads.ShowRewarded("continue_revive", r => result = r);
        // Vireo shows because it stands first in rewardedOrder.
        Assert.NotNull(Vireo.Showing);
        Assert.True(ads.IsRewardedShowing);
        Vireo.FinishShowing(VireoCompletionState.Completed);
        Assert.True(result);
        Assert.False(ads.IsRewardedShowing);
    }

    [Fact]
    public void Offline_shows_report_network_error_and_answer_without_trying_a_unit()
    {
        var ads = MakeManager();
        ads.TriggerPreloadAd("game_open");
        // Both networks are filled before the connection goes, so only the reachability check can
        // explain that nothing is shown.
        AnswerAll(Admob, true);
        AnswerAll(Vireo, true);
        ((FixedReachability)PlatformServices.Reachability).IsInternetReachable = false;
        SkipClock(60);
        var inter = 0;
        bool? reward = null;
        ads.ShowInterstitial("pre_show_game_end", () => inter++);
        ads.ShowRewarded("continue_revive", r => reward = r);
        Assert.Equal(1, inter);
        Assert.False(reward);
        Assert.Null(Admob.Showing);
        Assert.Null(Vireo.Showing);
        // One event for the interstitial and one for the rewarded ad.
        Assert.Equal(2, AdsEvents().Count(e => e.Status == "networkerror"));
    }

    [Fact]
    public void Interstitial_waits_for_a_load_in_progress_behind_the_loading_dialog()
    {
        var ads = MakeManager();
        // The loads stay unanswered, so the show request finds one in progress and has to wait.
        ads.TriggerPreloadAd("game_open");
        SkipClock(60);
        var calls = 0;
        ads.ShowInterstitial("pre_show_game_end", () => calls++);
        var dialog = Assert.IsType<LoadingDialog>(Assert.Single(UIManager.Instance!.Dialogs));
        Assert.Equal("Loading...", dialog.TextValue);
        // Thirty frames are half a second, well inside the 2-second interstitial time-out.
        Step(30);
        Assert.Equal(0, calls);

        Admob.AnswerNext(true, "interstitial");
        Step(2);
        Assert.Equal(1, calls);
        Assert.Empty(UIManager.Instance!.Dialogs);
        Assert.NotNull(Admob.Showing);
        var wait = Assert.Single(Analytics.Events, e => e.Name == "ad_wait");
        Assert.Equal("True", P(wait.Parameters, "status"));
        // The wait is 30 frames, or 500 ms, plus at most the two frames after the answer. The cast
        // unboxes, so the parameter must be sent as a long; an int would throw.
        Assert.InRange((long)wait.Parameters.First(p => p.Name == "time").Value, 450, 600);
    }

    [Fact]
    public void A_load_still_running_at_the_time_out_falls_back_to_the_waterfall()
    {
        var ads = MakeManager();
        ads.TriggerPreloadAd("game_open");
        Vireo.AnswerNext(true, "v-inter");     // the second network is ready, the first still loads
        SkipClock(60);
        var calls = 0;
        ads.ShowInterstitial("pre_show_game_end", () => calls++);
        Assert.Single(UIManager.Instance!.Dialogs);
        // The time-out is 2 seconds: 114 frames end just before it, and the next 12 bring the
        // total to 2.1 seconds.
        Seconds(1.9f);
        Assert.Equal(0, calls);
        Seconds(0.2f);
        Step(2);
        Assert.Equal(1, calls);
        Assert.Empty(UIManager.Instance!.Dialogs);
        // Admob comes first in interstitialOrder but is still loading, so the ready Vireo ad is
        // used.
        Assert.Equal(("success", "Interstitial", "vireo", "pre_show_game_end"), AdsEvents().Last());
    }

    [Fact]
    public void Rewarded_wait_is_capped_at_thirty_seconds_whatever_the_setting_says()
    {
        var ads = MakeManager(timeouts: """{"RewardedAd":500}""");
        ads.TriggerPreloadAd("continue_open");
        bool? result = null;
        var answers = 0;
        // No SkipClock comes first, since the interstitial interval does not hold back rewarded
        // ads. Counting the answers catches a second callback that the result alone would hide.
        ads.ShowRewarded("continue_revive", r => { result = r; answers++; });
        Assert.Equal("Loading ad...", Assert.IsType<LoadingDialog>(UIManager.Instance!.Dialogs[0]).TextValue);
        // The loads are never answered. At 29.5 seconds the wait must still run, and at 30.5 it
        // must be over, although the setting asks for 500.
        Seconds(29.5f);
        Assert.Equal(0, answers);
        Seconds(1f);
        Step(2);
        Assert.Equal(1, answers);
        Assert.False(result);
        Assert.Empty(UIManager.Instance!.Dialogs);
    }

    [Fact]
    public void A_second_rewarded_request_while_one_runs_is_refused_and_the_first_answers_once()
    {
        var ads = MakeManager();
        ads.TriggerPreloadAd("continue_open");
        AnswerAll(Vireo, true);
        AnswerAll(Admob, true, "rewarded");
        var first = new List<bool>();
        var second = new List<bool>();
        ads.ShowRewarded("continue_revive", first.Add);
        ads.ShowRewarded("continue_revive", second.Add);
        // The refusal comes at once, while the first request stays open and keeps its own
        // callback.
        Assert.Equal(new[] { false }, second);
        Assert.Empty(first);
        Assert.Equal("v-reward", Vireo.Showing!.Value.AdUnitId);
        Vireo.FinishShowing(VireoCompletionState.Completed);
        Step(2);
        Assert.Equal(new[] { true }, first);
        Assert.Equal(("success", "RewardedAd", "vireo", "continue_revive"), AdsEvents().Last());

        // Once it has answered, a new request is served by the next ready network.
        ads.ShowRewarded("continue_revive", second.Add);
        Assert.NotNull(Admob.Showing);
        Admob.CloseShowing(rewarded: true);
        // Leaves 66 frames for the reward to be reported after the ad closes.
        Seconds(1.1f);
        Assert.Equal(new[] { false, true }, second);
    }

    [Fact]
    public void A_rewarded_ad_that_fails_to_show_counts_as_closed_without_reward()
    {
        var ads = MakeManager();
        ads.TriggerPreloadAd("continue_open");
        AnswerAll(Vireo, true);
        // With no fill from Admob there is no second network to fall back on when Vireo fails to
        // show.
        AnswerAll(Admob, false, "rewarded");
        Vireo.FailNextShow = "renderer lost";
        var results = new List<bool>();
        ads.ShowRewarded("continue_revive", results.Add);
        Step(2);
        Assert.Equal(new[] { false }, results);
        // The event names the network here, because a unit was tried; a request that finds no unit
        // reports an empty name.
        Assert.Equal(("failed", "RewardedAd", "vireo", "continue_revive"), AdsEvents().Last());
        // The manager takes new requests again.
        Assert.False(ads.GetUnit("vireo")!.HasRewardedVideo());
    }

    /// <summary>
    /// The boolean is false for a skip, a failed show and a missing ad alike, so callers that treat
    /// these differently need LastRewardedOutcome.
    /// </summary>
    [Theory]
    [InlineData("completed", true, RewardedOutcome.Watched)]
    [InlineData("skipped", false, RewardedOutcome.Skipped)]
    [InlineData("show fails", false, RewardedOutcome.Unavailable)]
    [InlineData("no fill", false, RewardedOutcome.Unavailable)]
    public void A_rewarded_result_tells_a_failure_from_a_skip(string how, bool result, RewardedOutcome outcome)
    {
        var ads = MakeManager();
        ads.TriggerPreloadAd("continue_open");
        AnswerAll(Vireo, how != "no fill");
        AnswerAll(Admob, false, "rewarded");
        if (how == "show fails") Vireo.FailNextShow = "renderer lost";
        var seen = new List<(bool, RewardedOutcome)>();
        // The outcome is read inside the callback, so the manager has to set it before it answers.
        ads.ShowRewarded("continue_revive", r => seen.Add((r, ads.LastRewardedOutcome)));
        if (how == "completed") Vireo.FinishShowing(VireoCompletionState.Completed);
        if (how == "skipped") Vireo.FinishShowing(VireoCompletionState.Skipped);
        // Four seconds outlast the 3-second rewarded wait; the list comparison then also catches a
        // callback that comes late or twice.
        Seconds(4f);
        Assert.Equal(new[] { (result, outcome) }, seen);
    }

    [Fact]
    public void Check_ads_events_answers_only_for_interstitial_show_triggers()
    {
        var ads = MakeManager();
        SkipClock(60);
        var calls = 0;
        // Both names are preload triggers and absent from the show list. False means that the
        // callback was not and will not be called, so the caller has to carry on by itself.
        Assert.False(ads.CheckAdsEvents("continue_open", () => calls++));
        Assert.False(ads.CheckAdsEvents("game_open", () => calls++));
        Assert.Equal(0, calls);
        // Nothing was preloaded, yet a show trigger returns true and answers within a frame.
        Assert.True(ads.TriggerInterstitial("continue_result_no", () => calls++));
        Step(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Banner_comes_from_the_first_network_with_banner_identifiers()
    {
        // Admob is first in bannerOrder but has no banner_id, so the choice must pass on to Vireo.
        const string config = """{"ads":[{"network":"admob","app_id":"a","inter_id":"a-inter"},{"network":"vireo","app_id":"v","banner_id":"v-banner"}],"bannerOrder":["admob","vireo"],"time_check_banner":10}""";
        var ads = MakeManager(config);
        Step(2);
        Assert.Equal(BannerState.Requesting, ads.GetUnit("vireo")!.BannerState);
        Assert.Empty(Admob.Banners);
        Vireo.AnswerNext(true, "banner");
        Assert.Equal(BannerState.Showing, ads.GetUnit("vireo")!.BannerState);
        Assert.Equal("v-banner", Vireo.VisibleBanner);
        Assert.Equal(VireoBannerPosition.BottomCenter, Vireo.BannerPosition);
        // Later passes keep the showing banner and start nothing else.
        Seconds(21);
        // Twenty-one seconds span two checks at the 10-second time_check_banner, and neither may
        // request another banner.
        Assert.Equal(1, Vireo.BannerLoads);
    }

    [Fact]
    public void Has_rewarded_video_counts_ready_and_loading_units()
    {
        var ads = MakeManager();
        Assert.False(ads.HasRewardedVideo());
        ads.TriggerPreloadAd("continue_open");
        // Nothing is loaded yet, so true means that an ad is ready or may still arrive, not that
        // one can be shown immediately.
        Assert.True(ads.HasRewardedVideo());
        AnswerAll(Vireo, false);
        AnswerAll(Admob, false, "rewarded");
        Assert.False(ads.HasRewardedVideo());
    }
}
