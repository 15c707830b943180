/*
 * Sets up what the ads tests share: a hand-driven clock, networks that leave loads pending,
 * analytics that is ready to record, and default remote settings. The constructor prepares clock,
 * networks and analytics; a test then calls MakeManager once its settings are chosen, and moves
 * time with Step, Seconds or SkipClock. Dispose puts the static clock back.
 */
namespace Tessera.Game.Tests.Ads;

/// <summary>A world with the ads manager, a dialog stack and held (not auto-answered) networks.</summary>
public abstract class AdsTestBase : WorldTest
{
    /// <summary>
    /// rewardedOrder is the reverse of the other two orders, so a test can tell from the network
    /// shown which list was used.
    /// </summary>
    protected const string BothNetworks =
        """{"ads":[{"network":"admob","app_id":"a","banner_id":"a-banner","inter_id":"a-inter","rewarded_id":"a-reward"},{"network":"vireo","app_id":"v","banner_id":"v-banner","inter_id":"v-inter","rewarded_id":"v-reward"}],"bannerOrder":["admob","vireo"],"interstitialOrder":["admob","vireo"],"rewardedOrder":["vireo","admob"],"min_time":30,"time_check_banner":10,"max_ad_retry":2,"delay_failed_preload":5}""";

    /// <summary>
    /// "game_open" starts loads of all three types, while "continue_open" starts rewarded ads
    /// alone.
    /// </summary>
    protected const string PreloadAll =
        """[{"AdType":"Interstitial","Networks":["admob","vireo"],"Triggers":["game_open","admob_inter_ad_close","inter_retry_fail_1","inter_retry_fail_2","inter_retry_fail_3"]},{"AdType":"RewardedAd","Networks":["admob","vireo"],"Triggers":["game_open","continue_open","reward_retry_fail_1","reward_retry_fail_2","reward_retry_fail_3"]},{"AdType":"Banner","Networks":["admob"],"Triggers":["game_open"]}]""";

    protected const string ShowTriggers = """[{"AdType":"Interstitial","Triggers":["pre_show_game_end","continue_result_no"]}]""";

    /// <summary>
    /// The current clock is static, so the one found here must be kept and put back for later
    /// tests.
    /// </summary>
    private readonly IWallClock _previousClock;
    protected readonly ManualClock Clock = new();

    protected AdsTestBase()
    {
        _previousClock = Runtime.Core.Clock.Current;
        Runtime.Core.Clock.Current = Clock;
        // With automatic answers off, a load stays pending until the test settles it, which makes
        // waits and time-outs testable.
        Admob.AutoAnswer = false;
        Vireo.AutoAnswer = false;
        // Events logged before analytics is ready are dropped, so this comes before any manager is
        // made. Result blocks while no frames run, so initialization must finish without one.
        Assert.True(new GameObject("Analytics").AddComponent<AnalyticsManager>().Initialize().Result);
    }

    protected static ScriptedAdmobSdk Admob => (ScriptedAdmobSdk)PlatformServices.Admob;
    protected static ScriptedVireoSdk Vireo => (ScriptedVireoSdk)PlatformServices.Vireo;
    protected static InMemoryAnalyticsSink Analytics => (InMemoryAnalyticsSink)PlatformServices.Analytics;
    protected static InMemoryRemoteConfigService Remote => (InMemoryRemoteConfigService)PlatformServices.RemoteConfig;

    /// <summary>Makes the dialog stack and the ads manager, and runs its start-up.</summary>
    protected AdsManager MakeManager(string adsConfig = BothNetworks, string preload = PreloadAll, string show = ShowTriggers,
        string timeouts = """{"Interstitial":2,"RewardedAd":3}""", int showOnWaiting = 1)
    {
        // Settings go in before Initialize, which reads them during start-up.
        Remote.Set("ads_config", adsConfig);
        Remote.Set("preload_ad_triggers", preload);
        Remote.Set("show_ad_triggers", show);
        Remote.Set("wait_for_ad_timeout", timeouts);
        Remote.Set("show_on_waiting_interstitial", showOnWaiting.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The loading dialog goes onto UIManager.Instance, so the stack must exist before an ad is
        // requested.
        new GameObject("UI").AddComponent<UIManager>();
        var ads = new GameObject("Ads").AddComponent<AdsManager>();
        var init = ads.Initialize();
        Step(1);
        // IsCompletedSuccessfully is tested first so that Result cannot block on an unfinished
        // task.
        Assert.True(init.IsCompletedSuccessfully && init.Result);
        return ads;
    }

    /// <summary>Runs frames of 1/60 s, moving the wall and monotonic clocks with them.</summary>
    protected void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            // The clock moves before the tick, so code run in this frame already sees the frame's
            // new time.
            Clock.Advance(TimeSpan.FromSeconds(dt));
            World.Tick(dt);
        }
    }

    /// <summary>
    /// Part of a frame counts as a whole one. The small subtraction keeps float error from adding a
    /// frame: 1.9 seconds give 114, not 115.
    /// </summary>
    protected void Seconds(float seconds) => Step((int)Math.Ceiling(seconds * 60 - 1e-4));

    /// <summary>Lets the pacing interval pass so interstitials are allowed.</summary>
    protected void SkipClock(double seconds) => Clock.Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>The "ads" events reported, as (status, type, name, placement).</summary>
    protected static List<(string Status, string Type, string Name, string Placement)> AdsEvents() =>
        Analytics.Events.Where(e => e.Name == "ads").Select(e => (
            P(e.Parameters, "status"), P(e.Parameters, "type"), P(e.Parameters, "name"), P(e.Parameters, "placement"))).ToList();

    /// <summary>
    /// A null value reads as "", so the result does not tell null from an empty string.
    /// </summary>
    protected static string P(AnalyticsParameter[] ps, string name) =>
        ps.FirstOrDefault(p => p.Name == name).Value?.ToString() ?? "";

    /// <summary>Answers every pending load of the kind (or all) with the given fill.</summary>
    protected static void AnswerAll(ScriptedAdNetwork net, bool filled, string? kind = null)
    {
        // Ends when AnswerNext returns false, meaning nothing of that kind is pending.
        while (net.AnswerNext(filled, kind)) { }
    }

    public override void Dispose()
    {
        // The world is torn down while the manual clock is still in place.
        base.Dispose();
        Runtime.Core.Clock.Current = _previousClock;
    }
}
