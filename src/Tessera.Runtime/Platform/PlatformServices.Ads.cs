namespace Tessera.Runtime.Platform;

public static partial class PlatformServices
{
    /// <summary>The first ad network's SDK ("admob" units).</summary>
    public static IAdmobSdk Admob { get; set; } = new ScriptedAdmobSdk();

    /// <summary>The second ad network's SDK ("vireo" units).</summary>
    public static IVireoSdk Vireo { get; set; } = new ScriptedVireoSdk();

    /// <summary>
    /// Where networks without a screen of their own (the desktop's simulated ones) put their ads;
    /// the game sets it at start-up to its ad screens. Null before.
    /// </summary>
    public static IAdPresenter? AdPresenter { get; set; }

    static partial void ResetAds()
    {
        Admob = new ScriptedAdmobSdk();
        Vireo = new ScriptedVireoSdk();
        AdPresenter = null;
    }
}

/// <summary>
/// Puts the ads of a network that draws nothing itself on screen, as the game's own screens: a
/// full-screen ad above everything (it takes the input while it shows) and a banner at the bottom.
/// A network answers loads and decides what it serves; the presenter draws the ad and says how it ended.
/// </summary>
public interface IAdPresenter
{
    /// <summary>True while a full-screen ad is on screen.</summary>
    bool IsShowingFullScreen { get; }

    /// <summary>
    /// Puts a full-screen ad up. <paramref name="creative"/> chooses what it advertises (any number:
    /// the presenter wraps it round its own list). <paramref name="onClosed"/> runs once, when the
    /// player has closed it, with whether it ran its full length (always true for an interstitial).
    /// False, and no call, when one is already on screen or there is no screen to show it on.
    /// </summary>
    bool ShowFullScreen(int creative, bool rewarded, Action<bool> onClosed);

    /// <summary>Shows a banner for <paramref name="key"/> (one per key; the latest shown is on top).</summary>
    void ShowBanner(object key, int creative);

    /// <summary>Takes the banner of <paramref name="key"/> away; nothing when it is not shown.</summary>
    void HideBanner(object key);
}

// ---------------------------------------------------------------- first network

/// <summary>
/// The first ad network's SDK: initialisation with a completion event, banner views with load
/// events, and interstitial and rewarded loads that answer with an ad object or an error.
/// Every callback and event is delivered on the main thread.
/// </summary>
public interface IAdmobSdk
{
    /// <summary>Asks the SDK to raise every ad event on the main thread.</summary>
    void SetRaiseEventsOnMainThread(bool value);

    /// <summary>Starts the SDK; <paramref name="onComplete"/> runs once it is ready.</summary>
    void Initialize(Action onComplete);

    /// <summary>Creates a hidden-until-loaded banner view for the unit, anchored at the bottom at full width.</summary>
    IAdmobBannerView CreateBannerView(string adUnitId);

    /// <summary>Loads an interstitial; the callback gets the ad, or null and an error text.</summary>
    void LoadInterstitial(string adUnitId, Action<IAdmobInterstitial?, string?> onLoaded);

    /// <summary>Loads a rewarded ad; the callback gets the ad, or null and an error text.</summary>
    void LoadRewarded(string adUnitId, Action<IAdmobRewarded?, string?> onLoaded);
}

/// <summary>A banner view of the first network.</summary>
public interface IAdmobBannerView
{
    event Action? Loaded;
    /// <summary>The load failed; the argument is the SDK's error text.</summary>
    event Action<string>? LoadFailed;
    /// <summary>Sends a new ad request for this view.</summary>
    void Load();
    void Show();
    void Hide();
    void Destroy();
}

/// <summary>A loaded interstitial of the first network.</summary>
public interface IAdmobInterstitial
{
    /// <summary>The player closed the ad.</summary>
    event Action? Closed;
    /// <summary>The ad could not be put on screen (argument: the SDK's error text).</summary>
    event Action<string>? ShowFailed;
    bool CanShowAd();
    void Show();
    void Destroy();
}

/// <summary>A loaded rewarded ad of the first network.</summary>
public interface IAdmobRewarded
{
    /// <summary>Revenue reported for the show (value in micros); the game ignores it.</summary>
    event Action<long>? Paid;
    event Action? Closed;
    event Action<string>? ShowFailed;
    bool CanShowAd();
    /// <summary>Shows the ad; <paramref name="onReward"/> runs when the player has earned the reward.</summary>
    void Show(Action onReward);
    void Destroy();
}

// ---------------------------------------------------------------- second network

/// <summary>How a show of the second network ended.</summary>
public enum VireoCompletionState { Unknown = 0, Skipped = 1, Completed = 2 }

/// <summary>Where the second network draws its banner.</summary>
public enum VireoBannerPosition { BottomCenter = 0, TopCenter = 1 }

/// <summary>Receives the second network's initialisation result.</summary>
public interface IVireoInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(string error);
}

/// <summary>Receives the second network's load results, by ad unit identifier.</summary>
public interface IVireoLoadListener
{
    void OnAdLoaded(string adUnitId);
    void OnAdFailedToLoad(string adUnitId, string error);
}

/// <summary>Receives the second network's show events, by ad unit identifier.</summary>
public interface IVireoShowListener
{
    void OnShowStart(string adUnitId);
    void OnShowClick(string adUnitId);
    void OnShowComplete(string adUnitId, VireoCompletionState state);
    void OnShowFailure(string adUnitId, string error);
}

/// <summary>
/// The second ad network's SDK: identifier-addressed loads and shows with listener objects, and a
/// banner loaded, positioned, shown and hidden by its identifier. Listeners are called on the main thread.
/// </summary>
public interface IVireoSdk
{
    void Initialize(string appId, bool testMode, IVireoInitializationListener listener);
    void LoadBanner(string bannerId, Action onLoaded, Action<string> onError);
    void SetBannerPosition(VireoBannerPosition position);
    void ShowBanner(string bannerId);
    void HideBanner(string bannerId);
    void Load(string adUnitId, IVireoLoadListener listener);
    void Show(string adUnitId, IVireoShowListener listener);
}

// ---------------------------------------------------------------- in-memory networks

/// <summary>A load the scripted networks hold until a test answers it.</summary>
public sealed class PendingAdLoad(string kind, string adUnitId, Action<bool, string?> answer)
{
    /// <summary>"banner", "interstitial" or "rewarded" (the second network: "banner" or the ad unit identifier).</summary>
    public string Kind { get; } = kind;
    public string AdUnitId { get; } = adUnitId;
    public bool Answered { get; private set; }

    /// <summary>Answers the load: filled, or failed with <paramref name="error"/>. Later calls do nothing.</summary>
    public void Answer(bool filled, string? error = null)
    {
        if (Answered) return;
        Answered = true;
        answer(filled, filled ? null : error ?? "no fill");
    }
}

/// <summary>Shared bookkeeping of the two scripted networks: loads are answered at once or held for a test.</summary>
public abstract class ScriptedAdNetwork
{
    private readonly List<PendingAdLoad> _pending = new();
    private readonly List<PendingAdLoad> _all = new();

    /// <summary>
    /// When true (the default), every load fills at once and every show completes at once (a rewarded
    /// ad with its reward); when false, loads wait for <see cref="AnswerNext"/> and shows for the test.
    /// </summary>
    public bool AutoAnswer { get; set; } = true;

    /// <summary>Whether <see cref="AutoAnswer"/> fills loads (true) or fails them (false).</summary>
    public bool AutoFill { get; set; } = true;

    /// <summary>Every load ever requested, in order.</summary>
    public IReadOnlyList<PendingAdLoad> Loads => _all;

    /// <summary>Loads not yet answered, oldest first.</summary>
    public IReadOnlyList<PendingAdLoad> Pending => _pending;

    /// <summary>Number of loads requested of one kind.</summary>
    public int LoadCount(string kind) => _all.Count(l => l.Kind == kind);

    protected void Request(string kind, string adUnitId, Action<bool, string?> answer)
    {
        var load = new PendingAdLoad(kind, adUnitId, answer);
        _all.Add(load);
        if (AutoAnswer) { load.Answer(AutoFill); return; }
        _pending.Add(load);
    }

    /// <summary>Answers the oldest pending load of <paramref name="kind"/> (any kind when null); false when none waits.</summary>
    public bool AnswerNext(bool filled, string? kind = null, string? error = null)
    {
        var load = _pending.FirstOrDefault(l => kind == null || l.Kind == kind);
        if (load == null) return false;
        _pending.Remove(load);
        load.Answer(filled, error);
        return true;
    }
}

/// <summary>The first network held in memory: loads and shows are answered at once or by the test.</summary>
public sealed class ScriptedAdmobSdk : ScriptedAdNetwork, IAdmobSdk
{
    public bool EventsOnMainThread { get; private set; }
    public bool Initialized { get; private set; }
    /// <summary>When false, <see cref="Initialize"/> waits for <see cref="CompleteInitialization"/>.</summary>
    public bool AutoInitialize { get; set; } = true;
    private Action? _onInit;

    /// <summary>Every banner view made, in order.</summary>
    public List<Banner> Banners { get; } = new();
    /// <summary>The interstitial or rewarded ad on screen now, if any.</summary>
    public Ad? Showing { get; private set; }
    /// <summary>Every ad object handed out by a load.</summary>
    public List<Ad> Ads { get; } = new();

    public void SetRaiseEventsOnMainThread(bool value) => EventsOnMainThread = value;

    public void Initialize(Action onComplete)
    {
        _onInit = onComplete;
        if (AutoInitialize) CompleteInitialization();
    }

    /// <summary>Reports the SDK ready (once).</summary>
    public void CompleteInitialization()
    {
        if (Initialized || _onInit == null) return;
        Initialized = true;
        _onInit();
    }

    public IAdmobBannerView CreateBannerView(string adUnitId)
    {
        var b = new Banner(this, adUnitId);
        Banners.Add(b);
        return b;
    }

    public void LoadInterstitial(string adUnitId, Action<IAdmobInterstitial?, string?> onLoaded) =>
        Request("interstitial", adUnitId, (ok, err) =>
        {
            if (!ok) { onLoaded(null, err); return; }
            var ad = new Ad(this, adUnitId, rewarded: false);
            Ads.Add(ad);
            onLoaded(ad, null);
        });

    public void LoadRewarded(string adUnitId, Action<IAdmobRewarded?, string?> onLoaded) =>
        Request("rewarded", adUnitId, (ok, err) =>
        {
            if (!ok) { onLoaded(null, err); return; }
            var ad = new Ad(this, adUnitId, rewarded: true);
            Ads.Add(ad);
            onLoaded(ad, null);
        });

    /// <summary>Closes the ad on screen, after granting the reward when <paramref name="rewarded"/>.</summary>
    public bool CloseShowing(bool rewarded)
    {
        var ad = Showing;
        if (ad == null) return false;
        Showing = null;
        if (rewarded) ad.GrantReward();
        ad.RaiseClosed();
        return true;
    }

    /// <summary>A banner view held in memory.</summary>
    public sealed class Banner(ScriptedAdmobSdk sdk, string adUnitId) : IAdmobBannerView
    {
        public string AdUnitId { get; } = adUnitId;
        public bool Visible { get; private set; }
        public bool Destroyed { get; private set; }
        public int LoadRequests { get; private set; }
        public event Action? Loaded;
        public event Action<string>? LoadFailed;

        public void Load()
        {
            LoadRequests++;
            sdk.Request("banner", AdUnitId, (ok, err) =>
            {
                if (ok) Loaded?.Invoke(); else LoadFailed?.Invoke(err ?? "no fill");
            });
        }

        public void Show() => Visible = true;
        public void Hide() => Visible = false;
        public void Destroy() { Visible = false; Destroyed = true; }
    }

    /// <summary>An interstitial or rewarded ad held in memory.</summary>
    public sealed class Ad(ScriptedAdmobSdk sdk, string adUnitId, bool rewarded) : IAdmobInterstitial, IAdmobRewarded
    {
        private Action? _onReward;
        public string AdUnitId { get; } = adUnitId;
        public bool IsRewarded { get; } = rewarded;
        public bool Destroyed { get; private set; }
        public int ShowCount { get; private set; }
        /// <summary>When set, the next show fails with this error instead of appearing.</summary>
        public string? FailNextShow { get; set; }
        public event Action? Closed;
        public event Action<string>? ShowFailed;
        public event Action<long>? Paid;

        public bool CanShowAd() => !Destroyed && ShowCount == 0;

        public void Show() => Show(() => { });

        public void Show(Action onReward)
        {
            if (FailNextShow is { } error)
            {
                FailNextShow = null;
                ShowFailed?.Invoke(error);
                return;
            }
            ShowCount++;
            _onReward = onReward;
            sdk.Showing = this;
            if (sdk.AutoAnswer) sdk.CloseShowing(rewarded: IsRewarded);
        }

        internal void GrantReward()
        {
            Paid?.Invoke(1000);
            _onReward?.Invoke();
        }

        internal void RaiseClosed() => Closed?.Invoke();
        public void Destroy() => Destroyed = true;
    }
}

/// <summary>The second network held in memory: loads and shows are answered at once or by the test.</summary>
public sealed class ScriptedVireoSdk : ScriptedAdNetwork, IVireoSdk
{
    private readonly HashSet<string> _loaded = new();

    public string? AppId { get; private set; }
    public bool TestMode { get; private set; }
    /// <summary>When true, initialisation reports failure instead of completion.</summary>
    public bool FailInitialization { get; set; }
    public VireoBannerPosition BannerPosition { get; private set; }
    /// <summary>The banner identifier shown now, or null.</summary>
    public string? VisibleBanner { get; private set; }
    public int BannerLoads => LoadCount("banner");
    /// <summary>The identifier on screen now and its listener.</summary>
    public (string AdUnitId, IVireoShowListener Listener)? Showing { get; private set; }
    /// <summary>Identifiers shown, in order.</summary>
    public List<string> Shown { get; } = new();
    /// <summary>When set, the next show fails with this error instead of appearing.</summary>
    public string? FailNextShow { get; set; }

    public void Initialize(string appId, bool testMode, IVireoInitializationListener listener)
    {
        AppId = appId;
        TestMode = testMode;
        if (FailInitialization) listener.OnInitializationFailed("initialisation failed");
        else listener.OnInitializationComplete();
    }

    public void LoadBanner(string bannerId, Action onLoaded, Action<string> onError) =>
        Request("banner", bannerId, (ok, err) => { if (ok) onLoaded(); else onError(err ?? "no fill"); });

    public void SetBannerPosition(VireoBannerPosition position) => BannerPosition = position;
    public void ShowBanner(string bannerId) => VisibleBanner = bannerId;
    public void HideBanner(string bannerId) { if (VisibleBanner == bannerId) VisibleBanner = null; }

    public void Load(string adUnitId, IVireoLoadListener listener)
    {
        // This network addresses loads by identifier only, so a load's kind is its identifier.
        Request(adUnitId, adUnitId, (ok, err) =>
        {
            if (ok) { _loaded.Add(adUnitId); listener.OnAdLoaded(adUnitId); }
            else listener.OnAdFailedToLoad(adUnitId, err ?? "no fill");
        });
    }

    public void Show(string adUnitId, IVireoShowListener listener)
    {
        if (FailNextShow != null || !_loaded.Contains(adUnitId))
        {
            var error = FailNextShow ?? "not loaded";
            FailNextShow = null;
            listener.OnShowFailure(adUnitId, error);
            return;
        }
        _loaded.Remove(adUnitId);
        Shown.Add(adUnitId);
        Showing = (adUnitId, listener);
        listener.OnShowStart(adUnitId);
        if (AutoAnswer) FinishShowing(VireoCompletionState.Completed);
    }

    /// <summary>Ends the show on screen with the given state.</summary>
    public bool FinishShowing(VireoCompletionState state)
    {
        if (Showing is not { } s) return false;
        Showing = null;
        s.Listener.OnShowComplete(s.AdUnitId, state);
        return true;
    }
}
