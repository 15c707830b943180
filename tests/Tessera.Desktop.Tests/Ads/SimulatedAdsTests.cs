/*
 * Drives the simulated ad networks and the overlay that shows their ads on a hand-stepped clock,
 * without a window or real time. A test makes an overlay and a network, joins them by constructing
 * an SDK over both, and then calls overlay.Update, which moves the network's time on, delivers
 * load answers and plays the ad. Callbacks therefore arrive only while frames are run, so a test
 * must step at least one frame after a load before using its ad. The house ad tests instead set
 * static delegates on HouseAds and put them back in a finally block.
 */
using System.Numerics;
using Tessera.Desktop.Services.Ads;
using Tessera.Runtime.Platform;

namespace Tessera.Desktop.Tests.Ads;

/// <summary>
/// PlatformServices and HouseAds hold static state, so these tests must not run in parallel with
/// other classes of the same collection.
/// </summary>
[Collection("World")]
public sealed class SimulatedAdsTests
{
    /// <summary>
    /// The fixed seed makes the drawn latencies and fills repeat from run to run. The two objects
    /// know nothing of each other until an SDK is built over them.
    /// </summary>
    private static (AdOverlay Overlay, SimulatedNetwork Net) Make(double min = 0.5, double max = 1.5, double fill = 1, int seed = 7)
    {
        var overlay = new AdOverlay();
        return (overlay, new SimulatedNetwork(min, max, fill, seed));
    }

    private static void Run(AdOverlay overlay, float seconds, float dt = 1f / 60f)
    {
        // The small tolerance stops rounding in the summed float from adding a frame: Run(overlay,
        // 1 / 60f) gives exactly one update, since the second check compares 1/60 with slightly
        // less than 1/60.
        for (var t = 0f; t < seconds - 1e-4f; t += dt) overlay.Update(dt, Vector2.Zero, false, false);
    }

    [Fact]
    public void EveryRequestIsAnsweredWithinTheLatencyWindow()
    {
        var (overlay, net) = Make();
        var sdk = new SimulatedAdmobSdk(net, overlay);
        var answers = new List<(double At, bool Filled)>();
        for (var i = 0; i < 40; i++)
            sdk.LoadInterstitial("inter", (ad, err) => answers.Add((net.Now, ad != null && err == null)));
        Run(overlay, 0.45f);
        Assert.Empty(answers);
        // 0.45 s and 1.1 s make 1.55 s, just past the latest possible answer at 1.5 s plus one
        // frame.
        Run(overlay, 1.1f);
        Assert.Equal(40, answers.Count);
        Assert.All(answers, a => Assert.True(a.Filled));
        // Answers are delivered on frames, so one drawn near 1.5 s may arrive up to 1/60 s later.
        Assert.All(answers, a => Assert.InRange(a.At, 0.5, 1.5 + 1 / 60.0));
        Assert.True(answers.Select(a => a.At).Distinct().Count() > 5);       // the latency varies
    }

    [Theory]
    [InlineData(0.0, true, 0)]
    [InlineData(1.0, false, 0)]     // offline: every request fails
    [InlineData(1.0, true, 30)]
    public void FillRateAndReachabilityDecideTheAnswers(double fill, bool online, int expectedFills)
    {
        // Fill rates of exactly 0 and 1 leave nothing to the seed, so the counts are certain. The
        // 0.2 s run outlasts the 0.1 s maximum latency.
        var (overlay, net) = Make(0, 0.1, fill);
        net.Online = () => online;
        var sdk = new SimulatedVireoSdk(net, overlay);
        var listener = new Listener();
        for (var i = 0; i < 30; i++) sdk.Load("v-reward", listener);
        Run(overlay, 0.2f);
        Assert.Equal(expectedFills, listener.Loaded);
        Assert.Equal(30 - expectedFills, listener.Failed);
    }

    [Fact]
    public void AnInterstitialCanBeClosedOnlyAfterTwoSecondsAndTakesTheInputMeanwhile()
    {
        var (overlay, net) = Make(0, 0);
        var sdk = new SimulatedAdmobSdk(net, overlay);
        IAdmobInterstitial? ad = null;
        sdk.LoadInterstitial("inter", (a, _) => ad = a);
        // Even with zero latency the ad arrives through a frame; without this step it would still
        // be null below.
        Run(overlay, 1 / 60f);
        var closed = 0;
        ad!.Closed += () => closed++;
        ad.Show();
        Assert.True(overlay.TakesInput && overlay.IsOpen);
        Assert.False(ad.CanShowAd());
        // At 1.9 s both ways of closing are refused, the Close call and a click on the button. The
        // next 0.2 s brings the ad to 2.1 s, past the limit, and the same click works.
        Run(overlay, 1.9f);
        Assert.False(overlay.Close());
        Click(overlay);
        Assert.Equal(0, closed);
        Run(overlay, 0.2f);
        Click(overlay);
        Assert.Equal(1, closed);
        Assert.False(overlay.TakesInput);
    }

    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5.1f, true)]
    public void ARewardedAdPaysOnlyAfterItsFullLength(float watched, bool rewarded)
    {
        var (overlay, net) = Make(0, 0);
        var sdk = new SimulatedAdmobSdk(net, overlay);
        IAdmobRewarded? ad = null;
        sdk.LoadRewarded("reward", (a, _) => ad = a);
        Run(overlay, 1 / 60f);
        var events = new List<string>();
        ad!.Closed += () => events.Add("closed");
        ad.Show(() => events.Add("reward"));
        Assert.True(overlay.IsShowingRewarded);
        Run(overlay, watched);
        // A rewarded ad may be closed early, at the cost of the reward: 4.9 s watched gives only
        // "closed", 5.1 s gives "reward" first and then "closed". Callers can rely on that order.
        Assert.True(overlay.Close());
        Assert.Equal(rewarded ? new[] { "reward", "closed" } : new[] { "closed" }, events);
    }

    [Fact]
    public void TheSecondNetworkReportsSkippedOrCompletedAndRefusesASecondAdOnScreen()
    {
        var (overlay, net) = Make(0, 0);
        var sdk = new SimulatedVireoSdk(net, overlay);
        var listener = new Listener();
        sdk.Load("v-reward", listener);
        sdk.Load("v-inter", listener);
        Run(overlay, 1 / 60f);
        sdk.Show("v-reward", listener);
        sdk.Show("v-inter", listener);                                    // one ad at a time
        Run(overlay, 1 / 60f);
        // The refusal of the second ad must leave the first one on screen, which the Skipped
        // result below confirms.
        Assert.Equal(new[] { "v-inter" }, listener.ShowFailures);
        Run(overlay, 1f);
        overlay.Close();
        // About one second was watched, too little for a completed view. Single also proves that
        // the refused ad reported no completion.
        Assert.Equal(("v-reward", VireoCompletionState.Skipped), Assert.Single(listener.Completed));
        sdk.Show("v-reward", listener);                                   // shown already: not loaded any more
        Run(overlay, 1 / 60f);
        // One failure came from the second ad and one from showing v-reward again without a new
        // load.
        Assert.Equal(2, listener.ShowFailures.Count);
    }

    [Fact]
    public void BannersShowAtTheBottomWithoutTakingTheInput()
    {
        var (overlay, net) = Make(0, 0);
        var sdk = new SimulatedAdmobSdk(net, overlay);
        var view = sdk.CreateBannerView("banner");
        var loaded = 0;
        view.Loaded += () => loaded++;
        view.Load();
        Run(overlay, 1 / 60f);
        Assert.Equal(1, loaded);
        view.Show();
        // IsOpen covers banners too, so code that blocks the game's input has to ask TakesInput
        // instead.
        Assert.True(overlay.IsOpen);
        Assert.False(overlay.TakesInput);
        Assert.NotNull(overlay.BannerTitle);
        var strip = AdOverlay.Layout.Banner(540, 960);
        // The layout counts y downwards, so the strip's lower edge must equal the window height of
        // 960.
        Assert.Equal(960, strip.Y + strip.Height, 3);
        view.Hide();
        Assert.False(overlay.IsOpen);
    }

    [Fact]
    public void EndToEndARewardedContinueThroughTheAdsManagerWatchesTheFullAd()
    {
        using var world = new Tessera.Runtime.Scene.World();
        PlatformServices.ResetToDefaults();
        try
        {
            var overlay = new AdOverlay();
            PlatformServices.Vireo = new SimulatedVireoSdk(new SimulatedNetwork(0.5, 1.5, 1, 3), overlay);
            var ads = new Tessera.Runtime.Scene.GameObject("Ads").AddComponent<global::Manager.AdsManager>();
            ads.Initialize("""{"ads":[{"network":"vireo","app_id":"v","rewarded_id":"v-reward"}],"rewardedOrder":["vireo"]}""");
            ads.GetUnit("vireo")!.PreloadRewardedVideoAsync("continue_open");
            bool? result = null;
            // The ad needs at most 1.5 s, about 90 frames, so 120 leave a margin. Overlay and
            // world are both stepped, as the answer comes from the one and the manager's
            // components run in the other.
            for (var i = 0; i < 120 && !ads.GetUnit("vireo")!.HasRewardedVideo(); i++) { overlay.Update(1 / 60f, Vector2.Zero, false, false); world.Tick(1 / 60f); }
            ads.ShowRewarded("continue_revive", r => result = r);
            // 320 frames are about 5.3 s, beyond the 5 s a reward takes.
            for (var i = 0; i < 320; i++) { overlay.Update(1 / 60f, Vector2.Zero, false, false); world.Tick(1 / 60f); }
            Assert.True(overlay.Close());
            world.Tick(1 / 60f);
            // The result stays null if the callback never runs, and True fails on null as well as
            // on false.
            Assert.True(result);
        }
        finally { PlatformServices.ResetToDefaults(); }
    }

    [Theory]
    [InlineData(null, false, 8)]                       // on the menu, no season: every endless type
    [InlineData(global::Game.GameType.Time_Hexa, false, 7)] // never the type being played
    [InlineData(global::Game.GameType.Default, true, 8)]    // the seasons while one is open
    public void HouseAdsAdvertiseOnlyOtherTypesThatExistNow(global::Game.GameType? current, bool seasons, int count)
    {
        HouseAds.CurrentType = () => current;
        HouseAds.SeasonsOpen = () => seasons;
        try
        {
            var ads = HouseAds.Eligible();
            Assert.Equal(count, ads.Count);
            Assert.DoesNotContain(ads, a => a.Mode == current);
            Assert.Equal(seasons, ads.Any(a => a.Mode == global::Game.GameType.Level));
            Assert.Equal(ads.Count, ads.Select(a => a.Mode).Distinct().Count());
            Assert.All(ads, a => Assert.Equal(global::Game.GameTypeExt.DisplayName(a.Mode), a.Title));
            // Indices up to 19 run past the 7 or 8 eligible ads, so At must map a large index back
            // into the current list rather than into all ads.
            Assert.All(Enumerable.Range(0, 20), i => Assert.Contains(HouseAds.At(i), ads));
        }
        finally
        {
            HouseAds.CurrentType = () => null;
            HouseAds.SeasonsOpen = () => false;
        }
    }

    [Fact]
    public void ABannerLoadedEarlierGivesWayWhenItsTypeIsTheOneOnScreen()
    {
        var overlay = new AdOverlay();
        overlay.ShowBanner("b", HouseAds.All.First(a => a.Mode == global::Game.GameType.Time));
        // The type changes after the banner is up, so the swap has to happen in Update and not in
        // ShowBanner.
        HouseAds.CurrentType = () => global::Game.GameType.Time;
        try
        {
            overlay.Update(1 / 60f, Vector2.Zero, false, false);
            // Checked first because a banner that merely vanished would also pass the NotEqual
            // below.
            Assert.NotNull(overlay.BannerTitle);
            Assert.NotEqual("Time", overlay.BannerTitle);
        }
        finally { HouseAds.CurrentType = () => null; }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlayNowClosesAnInterstitialThenOpensItsModeButARewardedAdKeepsPlaying(bool rewarded)
    {
        var overlay = new AdOverlay();
        var order = new List<string>();
        overlay.OpenMode = t => order.Add("open " + t);
        var ad = HouseAds.All.First(a => a.Mode == global::Game.GameType.Bomb_Hexa);
        overlay.ShowFullScreen(ad, rewarded, done => order.Add($"closed {done}"));
        overlay.Update(0, Vector2.Zero, false, false);
        var cta = AdOverlay.Layout.Cta(540, 960);
        var at = new Vector2(cta.X + cta.Width / 2, cta.Y + cta.Height / 2);
        // A tap takes two updates, press then release, at the button's centre. Zero time passes,
        // so the button works without the two-second wait that closing needs.
        overlay.Update(0, at, true, false);
        overlay.Update(0, at, false, true);
        if (rewarded)
        {
            Assert.Empty(order);
            Assert.True(overlay.IsShowingRewarded);
        }
        else
        {
            // The ad must report closed before the mode opens, so that its owner has finished with
            // it by then.
            Assert.Equal(new[] { "closed True", "open Bomb_Hexa" }, order);
            Assert.False(overlay.IsShowingFullScreen);
        }
    }

    private static void Click(AdOverlay overlay)
    {
        // The position comes from the overlay's own layout, so moving the button does not break
        // the tests. Both updates pass zero time and leave the ad's timers alone.
        var (center, _) = AdOverlay.Layout.CloseButton(540, 960);
        overlay.Update(0, center, true, false);
        overlay.Update(0, center, false, true);
    }

    /// <summary>
    /// Records load and show callbacks in one object, so a test can pass it to both Load and Show.
    /// Start and click events are ignored.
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
        public void OnShowFailure(string adUnitId, string error) => ShowFailures.Add(adUnitId);
    }
}
