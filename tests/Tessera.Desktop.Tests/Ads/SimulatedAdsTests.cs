/*
 * Drives the simulated ad networks frame by frame and checks when loads are answered, how shows
 * end and where banners go. Most tests build a SimulatedNetwork, hand it to an SDK, and call Run
 * to move its time on, because answers and show failures arrive as that time advances. FakeScreen
 * stands where the game's ad screen would be and ends an ad only when the test calls Close, while
 * Listener collects the callbacks of the second network. The last two tests let a headless world
 * drive the network through NetworkClock instead, the final one with the real ads manager and ad
 * screen.
 */
namespace Tessera.Desktop.Tests.Ads;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other. The last test here
/// replaces process-wide PlatformServices, so it must not overlap others in the collection.
/// </summary>
[Collection("World")]
public sealed class SimulatedAdsTests
{
    /// <summary>A screen that records what the networks put up and closes it when told.</summary>
    private sealed class FakeScreen : IAdPresenter
    {
        /// <summary>
        /// Null means the screen is free. The close callback is kept here so that the test, not a
        /// timer, decides when and how the ad ends.
        /// </summary>
        public (int Creative, bool Rewarded, Action<bool> OnClosed)? Showing;
        public readonly Dictionary<object, int> Banners = new();
        public int Shown;
        public bool IsShowingFullScreen => Showing != null;

        public bool ShowFullScreen(int creative, bool rewarded, Action<bool> onClosed)
        {
            // A refused show returns false and never calls onClosed, so the ad already on screen
            // keeps its own callback.
            if (Showing != null) return false;
            Showing = (creative, rewarded, onClosed);
            Shown++;
            return true;
        }

        public void Close(bool completed)
        {
            // Throws when nothing is showing, so a test must have put an ad up first.
            var s = Showing!.Value;
            // Cleared before the callback runs, so code reacting to the close already finds the
            // screen free.
            Showing = null;
            s.OnClosed(completed);
        }

        /// <summary>
        /// Keyed by the caller's object: showing the same key again replaces its entry rather than
        /// adding one.
        /// </summary>
        public void ShowBanner(object key, int creative) => Banners[key] = creative;
        public void HideBanner(object key) => Banners.Remove(key);
    }

    private static void Run(SimulatedNetwork net, float seconds, float dt = 1f / 60f)
    {
        // The small slack absorbs float rounding, so a whole number of frames does not gain an
        // extra one: 1/60 s gives exactly one Advance, 0.45 s gives 27. A dt of zero would loop
        // forever.
        for (var t = 0f; t < seconds - 1e-4f; t += dt) net.Advance(dt);
    }

    [Fact]
    public void Every_request_is_answered_within_the_latency_window()
    {
        var net = new SimulatedNetwork(0.5, 1.5, 1, 7);
        var sdk = new SimulatedAdmobSdk(net, () => new FakeScreen());
        var answers = new List<(double At, bool Filled)>();
        for (var i = 0; i < 40; i++)
            sdk.LoadInterstitial("inter", (ad, err) => answers.Add((net.Now, ad != null && err == null)));
        // Stops at 0.45 s, just short of the 0.5 s minimum latency.
        Run(net, 0.45f);
        Assert.Empty(answers);
        // Brings the total to 1.55 s, past the 1.5 s maximum plus one frame, so the slowest answer
        // has arrived.
        Run(net, 1.1f);
        Assert.Equal(40, answers.Count);
        Assert.All(answers, a => Assert.True(a.Filled));
        // Time moves in whole frames, so an answer due between two of them is seen up to 1/60 s
        // late.
        Assert.All(answers, a => Assert.InRange(a.At, 0.5, 1.5 + 1 / 60.0));
        Assert.True(answers.Select(a => a.At).Distinct().Count() > 5);       // the latency varies
    }

    /// <summary>
    /// Fill rates of exactly 0 and 1 leave nothing to chance, so the counts can be exact. The
    /// offline row has full fill and still expects no ads.
    /// </summary>
    [Theory]
    [InlineData(0.0, true, 0)]
    [InlineData(1.0, false, 0)]     // offline: every request fails
    [InlineData(1.0, true, 30)]
    public void Fill_rate_and_reachability_decide_the_answers(double fill, bool online, int expectedFills)
    {
        var net = new SimulatedNetwork(0, 0.1, fill, 7) { Online = () => online };
        var sdk = new SimulatedVireoSdk(net, () => new FakeScreen());
        var listener = new Listener();
        for (var i = 0; i < 30; i++) sdk.Load("v-reward", listener);
        // Twice the longest latency of 0.1 s, so no request is still pending when the counts are
        // read.
        Run(net, 0.2f);
        Assert.Equal(expectedFills, listener.Loaded);
        // Together with the line above this accounts for all 30 requests: none may go unanswered.
        Assert.Equal(30 - expectedFills, listener.Failed);
    }

    [Theory]
    [InlineData(false, new[] { "closed" })]
    [InlineData(true, new[] { "reward", "closed" })]
    public void A_rewarded_ad_pays_only_when_the_screen_says_it_ran_its_full_length(bool completed, string[] expected)
    {
        var net = new SimulatedNetwork(0, 0, 1, 7);
        var screen = new FakeScreen();
        var sdk = new SimulatedAdmobSdk(net, () => screen);
        IAdmobRewarded? ad = null;
        sdk.LoadRewarded("reward", (a, _) => ad = a);
        // Even with zero latency a frame is run, so that the load callback has set the ad before
        // it is used below.
        Run(net, 1 / 60f);
        var events = new List<string>();
        ad!.Closed += () => events.Add("closed");
        ad.Show(() => events.Add("reward"));
        Assert.True(screen.Showing is { Rewarded: true });
        Assert.False(ad.CanShowAd());                                      // one show per ad
        screen.Close(completed);
        // The comparison is ordered: the reward must come before the close, and an ad cut short
        // still reports its close.
        Assert.Equal(expected, events);
    }

    [Fact]
    public void An_ad_with_nowhere_to_show_fails_its_show_on_the_next_frame()
    {
        var net = new SimulatedNetwork(0, 0, 1, 7);
        // The SDK asks this function for its screen; null stands for having none.
        var sdk = new SimulatedAdmobSdk(net, () => null);
        IAdmobInterstitial? ad = null;
        sdk.LoadInterstitial("inter", (a, _) => ad = a);
        Run(net, 1 / 60f);
        var failures = new List<string>();
        // Subscribed before Show, so a failure raised too early, inside the call, would be caught
        // by the empty check below.
        ad!.ShowFailed += failures.Add;
        ad.Show();
        Assert.Empty(failures);                                           // never inside the caller
        Run(net, 1 / 60f);
        Assert.Equal(new[] { "No screen to show ads on" }, failures);
    }

    [Fact]
    public void The_second_network_reports_skipped_or_completed_and_refuses_a_second_ad_on_screen()
    {
        var net = new SimulatedNetwork(0, 0, 1, 7);
        var screen = new FakeScreen();
        var sdk = new SimulatedVireoSdk(net, () => screen);
        var listener = new Listener();
        sdk.Load("v-reward", listener);
        sdk.Load("v-inter", listener);
        Run(net, 1 / 60f);
        sdk.Show("v-reward", listener);
        sdk.Show("v-inter", listener);                                    // one ad at a time
        Run(net, 1 / 60f);
        // Only the second ad is refused; the first stays on screen, as the next check shows.
        Assert.Equal(new[] { "v-inter" }, listener.ShowFailures);
        Assert.True(screen.Showing is { Rewarded: true });
        screen.Close(completed: false);
        Assert.Equal(("v-reward", VireoCompletionState.Skipped), Assert.Single(listener.Completed));
        sdk.Show("v-reward", listener);                                   // shown already: not loaded any more
        Run(net, 1 / 60f);
        // The screen is free by now, so this second failure comes from the ad being used up, not
        // from another one showing.
        Assert.Equal(2, listener.ShowFailures.Count);
        // The earlier refusal did not consume this ad, so no new load is needed.
        sdk.Show("v-inter", listener);                                    // still loaded: it shows now
        Assert.True(screen.Showing is { Rewarded: false });
        screen.Close(completed: true);
        Assert.Equal(("v-inter", VireoCompletionState.Completed), listener.Completed[^1]);
    }

    [Fact]
    public void Banners_go_to_the_screen_once_per_view_and_leave_with_it()
    {
        var net = new SimulatedNetwork(0, 0, 1, 7);
        var screen = new FakeScreen();
        var sdk = new SimulatedAdmobSdk(net, () => screen);
        var view = sdk.CreateBannerView("banner");
        var loaded = 0;
        view.Loaded += () => loaded++;
        view.Show();                                                      // not loaded yet: nothing
        Assert.Empty(screen.Banners);
        view.Load();
        Run(net, 1 / 60f);
        Assert.Equal(1, loaded);
        view.Show();
        view.Show();
        Assert.Single(screen.Banners);
        // Destroyed without a hide first: the view must take its banner off the screen itself.
        view.Destroy();
        Assert.Empty(screen.Banners);
    }

    [Fact]
    public void The_networks_time_moves_with_the_frames_and_stands_still_in_the_background()
    {
        using var host = new HeadlessHost();
        var net = new SimulatedNetwork(0, 0, 1, 7);
        // From here the world's frames advance the network, so the test never calls Run.
        host.World.AddSystem(new NetworkClock([net]));
        host.RunSeconds(1f);
        // The tolerance of 0.02 s allows about one frame (1/60 s is roughly 0.017) either way.
        Assert.InRange(net.Now, 0.98, 1.02);
        host.SetPaused(true);
        host.RunSeconds(1f);
        // Had the paused second counted, the time would be near 2.
        Assert.InRange(net.Now, 0.98, 1.02);
    }

    /// <summary>
    /// The whole desktop path: the ads manager asks the simulated network for a rewarded continue,
    /// the game's ad screen shows it, Esc cannot close it early, and the reward comes after it ran.
    /// </summary>
    [Fact]
    public void A_rewarded_continue_through_the_ads_manager_shows_in_the_games_ad_screen_and_pays_after_its_length()
    {
        // PlatformServices is shared by the process, so it is reset before the test sets its own
        // presenter and SDK, and again in the finally block even if an assertion fails.
        PlatformServices.ResetToDefaults();
        try
        {
            using var host = new HeadlessHost();
            var net = new SimulatedNetwork(0.5, 1.5, 1, 3);
            host.World.AddSystem(new NetworkClock([net]));
            ShellTemplates.Register();
            var ui = new GameObject("UI").AddComponent<UIManager>();
            var screens = new AdScreens();
            PlatformServices.AdPresenter = screens;
            // No screen function is passed here, unlike in the other tests; the ad is expected on
            // the AdPresenter set just above.
            PlatformServices.Vireo = new SimulatedVireoSdk(net);
            var ads = new GameObject("Ads").AddComponent<AdsManager>();
            ads.Initialize("""{"ads":[{"network":"vireo","app_id":"v","rewarded_id":"v-reward"}],"rewardedOrder":["vireo"]}""");
            ads.GetUnit("vireo")!.PreloadRewardedVideoAsync("continue_open");
            // The show below needs a loaded ad, and the load takes 0.5 to 1.5 s of network time,
            // so frames run until the unit reports one.
            host.RunUntil(() => ads.GetUnit("vireo")!.HasRewardedVideo(), 120);
            bool? result = null;
            ads.ShowRewarded("continue_revive", r => result = r);
            host.RunUntil(() => screens.Current != null, 10);
            var ad = screens.Current!;
            Assert.True(ad.Rewarded);
            host.RunSeconds(3f);
            Assert.True(ui.HandleBackKey());                              // Esc goes to the ad, which cannot close yet
            Assert.Same(ad, screens.Current);
            // About 5.1 s in all since the ad appeared, after which the same key does close it.
            host.RunSeconds(2.1f);
            Assert.True(ui.HandleBackKey());
            host.RunFrames(2);
            // The result starts as null, so this fails both when the callback never came and when
            // it reported no reward.
            Assert.True(result);
            Assert.Null(screens.Current);
        }
        finally { PlatformServices.ResetToDefaults(); }
    }

    /// <summary>
    /// Serves as both load and show listener, and keeps results in order of arrival so tests can
    /// check the latest one.
    /// </summary>
    private sealed class Listener : IVireoLoadListener, IVireoShowListener
    {
        public int Loaded, Failed;
        public List<string> ShowFailures { get; } = new();
        public List<(string, VireoCompletionState)> Completed { get; } = new();
        public void OnAdLoaded(string adUnitId) => Loaded++;
        public void OnAdFailedToLoad(string adUnitId, string error) => Failed++;
        public void OnShowStart(string adUnitId) { }
        public void OnShowClick(string adUnitId) { }
        public void OnShowComplete(string adUnitId, VireoCompletionState state) => Completed.Add((adUnitId, state));
        /// <summary>
        /// Keeps the unit id and drops the error text, as the tests ask which ad failed, not why.
        /// </summary>
        public void OnShowFailure(string adUnitId, string error) => ShowFailures.Add(adUnitId);
    }
}
