using System.Collections;
using System.Text.Json.Nodes;

namespace Tessera.Game.Ads;

/// <summary>
/// Decides when advertising loads and shows. Screens name a placement; the preload and show trigger
/// lists from remote configuration say what that placement loads or shows, on which networks.
/// </summary>
public partial class AdsManager : SingletonManager<AdsManager>
{
    /// <summary>Longest wait for a loading ad, whatever "wait_for_ad_timeout" says (seconds).</summary>
    public const int MAX_AD_WAIT_SECONDS = 30;
    /// <summary>Wait for a type without an entry in "wait_for_ad_timeout" (seconds).</summary>
    public const int DEFAULT_AD_WAIT_SECONDS = 500;

    private Task<bool>? initializationTask;
    private bool _initialized;
    private readonly List<KeyValuePair<string, BaseAdItem>> _adDict = new();
    /// <summary>Monotonic time (seconds) of the last interstitial shown; the manager's creation at first.</summary>
    private double _lastShowAdTime;
    private InterstitialPacing _pacing = new();
    // From a won level's end until the next game is loaded: no interstitial.
    private bool _afterLevelWin;
    private IDisposable? _gameEvents;
    private AdConfig? _config;
    private List<LoadAdEvent> _preloadAdEvents = new();
    private List<LoadAdEvent> _showAdEvents = new();
    private Dictionary<AdType, int> _adWaitTimeout = new();
    private Routine? _checkBannerCor;
    private bool _rewardedRunning;

    /// <summary>The parsed configuration (an empty one before initialisation).</summary>
    public AdConfig Config => _config ?? new AdConfig();

    /// <summary>True once the ad configuration has been applied and the units made.</summary>
    public bool IsInitialized => _initialized;

    /// <summary>The units in the order they were made.</summary>
    public IReadOnlyList<BaseAdItem> Units => _adDict.Select(p => p.Value).ToList();

    /// <summary>The unit of a network, or null.</summary>
    public BaseAdItem? GetUnit(string network)
    {
        foreach (var (name, unit) in _adDict)
            if (name == network) return unit;
        return null;
    }

    protected override void OnAwake() => _lastShowAdTime = Clock.Current.MonotonicSeconds;

    protected override void Start()
    {
        _checkBannerCor = StartCoroutine(PreloadAndShowBannerAdCor());
        _gameEvents = ListenForGames();
    }

    protected override void OnDestroy()
    {
        StopCoroutine(_checkBannerCor);
        _gameEvents?.Dispose();
        base.OnDestroy();
    }

    /// <summary>The pacing in force (from "ads_config" once it is applied).</summary>
    public InterstitialPacing Pacing => _pacing;

    /// <summary>Whether the last game ended in a won level and no game has been loaded since.</summary>
    public bool IsAfterLevelWin => _afterLevelWin;

    // A won level is marked at its end and unmarked when the next game loads.
    private IDisposable ListenForGames()
    {
        Action<object?> ended = p => { if (p is LevelEndData { EndType: LevelEndType.Completed }) _afterLevelWin = true; };
        Action<object?> loaded = _ =>
        {
            _afterLevelWin = false;
            // The day's record starts before the day's first game ends, so that game counts as today's.
            GamesToday();
        };
        var d = EventDispatcher.Instance;
        d.AddListener(EventID.LevelEnded, ended);
        d.AddListener(EventID.LevelLoaded, loaded);
        return new Unsubscribe(() =>
        {
            if (!EventDispatcher.HasInstance) return;
            EventDispatcher.Instance.RemoveListener(EventID.LevelEnded, ended);
            EventDispatcher.Instance.RemoveListener(EventID.LevelLoaded, loaded);
        });
    }

    private sealed class Unsubscribe(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>The start-up task, shared by every caller.</summary>
    public Task<bool> Initialize() => initializationTask ??= InitializeImpl();

    private async Task<bool> InitializeImpl()
    {
        await WaitForConfiguration();
        _preloadAdEvents = ReadTriggers("preload_ad_triggers");
        _showAdEvents = ReadTriggers("show_ad_triggers");
        _adWaitTimeout = ReadTimeouts(ConfigString("wait_for_ad_timeout"));
        Initialize(ConfigString("ads_config"));
        return true;
    }

    private static List<LoadAdEvent> ReadTriggers(string key)
    {
        var list = LoadAdEvent.ParseList(ConfigString(key));
        if (list != null) return list;
        // A damaged trigger list must not cost the other ad paths: it counts as empty.
        LogUtils.LogWarning($"\"{key}\" is not a JSON array of triggers; no triggers from it.");
        return new List<LoadAdEvent>();
    }

    /// <summary>Reads "wait_for_ad_timeout": ad type (name or number) → whole seconds.</summary>
    public static Dictionary<AdType, int> ReadTimeouts(string? text)
    {
        var map = new Dictionary<AdType, int>();
        if (string.IsNullOrWhiteSpace(text)) return map;
        if (AdJson.ParseNode(text) is not JsonObject o)
        {
            LogUtils.LogWarning("\"wait_for_ad_timeout\" is not a JSON object; default waits apply.");
            return map;
        }
        foreach (var (key, value) in o)
            if (AdJson.ParseAdType(key) is { } type && AdJson.AsInt(value) is { } seconds && !map.ContainsKey(type))
                map[type] = seconds;
        return map;
    }

    /// <summary>Applies an ad configuration text: pacing and one unit per configured network.</summary>
    public void Initialize(string configStr)
    {
        var parsed = AdConfig.Parse(configStr);
        if (parsed == null) LogUtils.LogWarning("\"ads_config\" is not a JSON object; the previous ad configuration stays.");
        _config = parsed ?? _config ?? new AdConfig();
        _pacing = InterstitialPacing.From(_config);
        foreach (var entry in _config.ads)
        {
            // A network listed twice keeps its first entry.
            if (GetUnit(entry.network) != null)
            {
                LogUtils.LogWarning($"\"ads_config\" lists the network \"{entry.network}\" twice; the first entry is used.");
                continue;
            }
            var unit = CreateByNetwork(entry.network);
            if (unit == null) continue;
            _adDict.Add(new(entry.network, unit));
            unit.Initialize(entry);
        }
        _initialized = true;
    }

    /// <summary>A new unit for the network name, or null for an unknown one.</summary>
    public BaseAdItem? CreateByNetwork(string network) => network switch
    {
        "admob" => new AdmobAdItem(this),
        "vireo" => new VireoAdItem(this),
        _ => null,
    };

    /// <summary>Starts the loads the preload triggers name for the placement (not awaited).</summary>
    public void TriggerPreloadAd(string placement)
    {
        foreach (var e in _preloadAdEvents.ToArray())
        {
            foreach (var trigger in e.Triggers)
            {
                if (trigger != placement) continue;
                foreach (var network in e.Networks)
                {
                    var unit = GetUnit(network);
                    if (unit == null) continue;
                    switch (e.AdType)
                    {
                        case AdType.RewardedAd when !unit.HasRewardedVideo():
                            unit.PreloadRewardedVideoAsync(placement).Forget("rewarded load");
                            break;
                        case AdType.Interstitial when !unit.HasInterstitial():
                            unit.PreloadInterstitialAsync(placement).Forget("interstitial load");
                            break;
                    }
                }
            }
        }
    }

    /// <summary>Starts an interstitial when a show trigger names the placement; false (and no callback) otherwise.</summary>
    public bool CheckAdsEvents(string placement, Action? callback)
    {
        foreach (var e in _showAdEvents)
        {
            if (e.AdType != AdType.Interstitial || !e.Triggers.Contains(placement)) continue;
            ShowInterstitial(placement, callback);
            return true;
        }
        return false;
    }

    /// <summary>The same as <see cref="CheckAdsEvents"/>.</summary>
    public bool TriggerInterstitial(string placement, Action? callback) => CheckAdsEvents(placement, callback);

    /// <summary>Seconds since the last interstitial was shown (monotonic).</summary>
    public double GetShowTimeDelta() => Clock.Current.MonotonicSeconds - _lastShowAdTime;

    /// <summary>How long a show waits for a load in progress, seconds; at most <see cref="MAX_AD_WAIT_SECONDS"/>.</summary>
    public int GetAdTimeout(AdType type) =>
        Math.Clamp(_adWaitTimeout.TryGetValue(type, out var s) ? s : DEFAULT_AD_WAIT_SECONDS, 0, MAX_AD_WAIT_SECONDS);

    /// <summary>True when a unit has a rewarded ad ready or is loading one.</summary>
    public bool HasRewardedVideo() => _adDict.Any(p => p.Value.HasRewardedVideo() || p.Value.IsRewardPreloading);

    /// <summary>Hides the banner on every unit named in the banner order.</summary>
    public void HideBannerAd()
    {
        foreach (var network in Config.bannerOrder)
            GetUnit(network)?.HideBannerAds();
    }

    /// <summary>Shows an interstitial if allowed and available; <paramref name="callback"/> runs exactly once, when the ad is on screen or skipped.</summary>
    public void ShowInterstitial(string placement, Action? callback)
    {
        var once = Once(callback);
        RunShow(ShowInterstitialImpl(placement, once), () => once());
    }

    /// <summary>Shows a rewarded ad; <paramref name="callback"/> gets exactly one result, true only when the ad was watched to its reward.
    /// A request while another rewarded show runs is answered false at once.</summary>
    public void ShowRewarded(string placement, Action<bool>? callback)
    {
        var once = Once(callback);
        if (_rewardedRunning)
        {
            LogUtils.Log($"Rewarded ad for \"{placement}\" refused: another one is running.");
            once(false);
            return;
        }
        _rewardedRunning = true;
        LastRewardedOutcome = RewardedOutcome.Unavailable;
        Action<bool> finish = r => { _rewardedRunning = false; IsRewardedShowing = false; once(r); };
        RunShow(ShowRewardedImpl(placement, finish), () => finish(false));
    }

    private static Action Once(Action? callback)
    {
        var done = false;
        return () =>
        {
            if (done) return;
            done = true;
            callback?.Invoke();
        };
    }

    private static Action<bool> Once(Action<bool>? callback)
    {
        var done = false;
        return r =>
        {
            if (done) return;
            done = true;
            callback?.Invoke(r);
        };
    }

    /// <summary>Runs a show task; a failure is logged and still answers the caller.</summary>
    private static void RunShow(Task show, Action onFault) =>
        show.ContinueWith(t =>
        {
            if (!t.IsFaulted) return;
            LogUtils.LogWarning($"Ad show failed: {t.Exception?.GetBaseException().Message}");
            onFault();
        }, SynchronizationContext.Current != null ? TaskScheduler.FromCurrentSynchronizationContext() : TaskScheduler.Current);

    private async Task ShowInterstitialImpl(string placement, Action callback)
    {
        if (!IsAdsEnabled())
        {
            callback();
            return;
        }
        Report(AdsStatus.Begin, AdType.Interstitial, placement, "");
        var verdict = _pacing.Decide(GetShowTimeDelta(), GamesToday(), _afterLevelWin);
        if (verdict != InterstitialPacing.Verdict.Show)
        {
            // Every pacing refusal is reported as the interval's: analytics readers know that status.
            Report(AdsStatus.TimeLimit, AdType.Interstitial, placement, "");
            LogUtils.Log($"Interstitial \"{placement}\" paced: {verdict}.");
            callback();
            return;
        }
        var showOnWaiting = ConfigInt("show_on_waiting_interstitial");
        if (!IsOnline())
        {
            Report(AdsStatus.NetworkError, AdType.Interstitial, placement, "");
            callback();
            return;
        }
        if (showOnWaiting != 0)
        {
            var loading = _adDict.Select(p => p.Value).FirstOrDefault(u => u.IsInterPreloading);
            if (loading != null)
            {
                await WaitForLoad(loading, AdType.Interstitial, placement, "Loading...", () => loading.IsInterPreloading,
                    () => loading.HasInterstitial());
                if (loading.HasInterstitial() && TryShowInterstitial(loading, placement))
                {
                    callback();
                    return;
                }
            }
        }
        foreach (var network in Config.interstitialOrder)
        {
            var unit = GetUnit(network);
            if (unit == null || !unit.HasInterstitial()) continue;
            if (TryShowInterstitial(unit, placement))
            {
                callback();
                return;
            }
        }
        Report(AdsStatus.Failed, AdType.Interstitial, placement, "");
        callback();
    }

    private bool TryShowInterstitial(BaseAdItem unit, string placement)
    {
        if (!unit.ShowInterstitial(null)) return false;
        _lastShowAdTime = Clock.Current.MonotonicSeconds;
        Report(AdsStatus.Success, AdType.Interstitial, placement, unit.Source);
        return true;
    }

    private async Task ShowRewardedImpl(string placement, Action<bool> callback)
    {
        Report(AdsStatus.Begin, AdType.RewardedAd, placement, "");
        BaseAdItem? loading = null;
        foreach (var network in Config.rewardedOrder)
        {
            var unit = GetUnit(network);
            if (unit is { IsRewardPreloading: true }) { loading = unit; break; }
        }
        if (!IsOnline())
        {
            Report(AdsStatus.NetworkError, AdType.RewardedAd, placement, "");
            callback(false);
            return;
        }
        if (loading != null)
        {
            await WaitForLoad(loading, AdType.RewardedAd, placement, "Loading ad...", () => loading.IsRewardPreloading,
                () => loading.HasRewardedVideo());
            if (loading.HasRewardedVideo())
            {
                ShowRewardedOn(loading, placement, callback);
                return;
            }
        }
        foreach (var network in Config.rewardedOrder)
        {
            var unit = GetUnit(network);
            if (unit == null || !unit.HasRewardedVideo()) continue;
            ShowRewardedOn(unit, placement, callback);
            return;
        }
        callback(false);
        Report(AdsStatus.Failed, AdType.RewardedAd, placement, "");
    }

    /// <summary>True while a rewarded ad is on screen, from its show until its result.</summary>
    public bool IsRewardedShowing { get; private set; }

    /// <summary>How the last rewarded request ended; read it in that request's callback to tell a failure from a skip.</summary>
    public RewardedOutcome LastRewardedOutcome { get; private set; }

    private void ShowRewardedOn(BaseAdItem unit, string placement, Action<bool> callback)
    {
        var answered = false;
        var onScreen = false;
        IsRewardedShowing = true;
        void Answer(bool result)
        {
            if (answered) return;
            answered = true;
            IsRewardedShowing = false;
            // A false that comes back inside the show call, or from a failed show, means the ad never reached the screen.
            LastRewardedOutcome = result ? RewardedOutcome.Watched
                : onScreen && !unit.RewardShowFailed ? RewardedOutcome.Skipped : RewardedOutcome.Unavailable;
            Report(result ? AdsStatus.Success : AdsStatus.Failed, AdType.RewardedAd, placement, unit.Source);
            callback(result);
        }
        unit.RewardShowFailed = false;
        var shown = unit.ShowRewardedVideo(Answer);
        onScreen = shown;
        // A unit that refuses the show without answering must not leave the caller waiting.
        if (!shown) Answer(false);
    }

    /// <summary>
    /// Shows the loading dialog while the unit is still loading, frame by frame, up to the type's
    /// time-out (frame time, unscaled), then reports the wait and closes the dialog.
    /// </summary>
    private async Task WaitForLoad(BaseAdItem unit, AdType type, string placement, string text, Func<bool> stillLoading, Func<bool> hasAd)
    {
        var dialog = OpenLoadingDialog(text);
        var started = Clock.Current.MonotonicSeconds;
        var limit = GetAdTimeout(type);
        double elapsed = 0;
        while (stillLoading() && elapsed < limit)
        {
            await GameTask.NextFrame();
            elapsed += Time.UnscaledDeltaTime;
        }
        var waited = dialog?.WaitTimeInMilli ?? (long)((Clock.Current.MonotonicSeconds - started) * 1000);
        AdsReport.Wait(type, placement, waited, unit.Source, hasAd());
        CloseDialog(dialog);
    }

    /// <summary>The banner routine: keeps the first configured banner network requesting or showing.</summary>
    private IEnumerator PreloadAndShowBannerAdCor()
    {
        while (!_initialized) yield return new WaitForSecondsRealtime(1f);
        while (true)
        {
            foreach (var network in Config.bannerOrder)
            {
                var unit = GetUnit(network);
                if (unit == null) continue;
                if (unit.BannerState != BannerState.None) break;
                if (unit.ShowBannerAds()) break;
                unit.HideBannerAds();
            }
            var period = Config.time_check_banner;
            if (period > 0) yield return new WaitForSecondsRealtime(period);
            else yield return null;
        }
    }

    private static void Report(AdsStatus status, AdType type, string placement, string source) =>
        AdsReport.Status(status, type, placement, source);

    private static bool IsOnline()
    {
        try { return PlatformServices.Reachability.IsInternetReachable; }
        catch (Exception e)
        {
            LogUtils.LogWarning($"Reachability check failed: {e.Message}");
            return false;
        }
    }
}
