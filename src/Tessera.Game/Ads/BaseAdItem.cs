using System.Collections;

namespace Tessera.Game.Ads;

/// <summary>
/// One ad network for the ads manager: its identifiers, what is loaded and loading, load-time reports,
/// and retries of failed loads on a growing delay. Delayed work runs as routines on <see cref="_actor"/>.
/// </summary>
public abstract class BaseAdItem
{
    protected AdItemConfig _config = new();
    protected Action<bool>? _rewardCallback;
    protected Action? _interCallback;
    protected Behaviour _actor;
    protected readonly AdsManager _manager;

    /// <summary>Monotonic start (seconds) of the load in progress per type; a type is loading exactly while it has an entry.</summary>
    protected readonly Dictionary<AdType, double> _preloadAdTime = new();
    protected string _preloadInterPlacement = "";
    protected string _preloadRewardPlacement = "";

    protected BaseAdItem(AdsManager manager)
    {
        _manager = manager;
        _actor = manager;
    }

    /// <summary>The network name: "admob" or "vireo".</summary>
    public abstract string Source { get; }

    public BannerState BannerState { get; protected set; } = BannerState.None;

    /// <summary>Failed loads per type since the unit was made; never reset.</summary>
    public Dictionary<AdType, int> FailedCount { get; } = new()
    {
        [AdType.Banner] = 0,
        [AdType.Interstitial] = 0,
        [AdType.RewardedAd] = 0,
    };

    public bool IsInterPreloading => _preloadAdTime.ContainsKey(AdType.Interstitial);
    public bool IsRewardPreloading => _preloadAdTime.ContainsKey(AdType.RewardedAd);

    /// <summary>The identifiers this unit works with.</summary>
    public AdItemConfig Config => _config;

    public virtual void Initialize(AdItemConfig config) => _config = config;

    public virtual bool CanShowBannerAds() => _config.app_id.Length > 0 && _config.banner_id.Length > 0;
    public bool CanShowInterstitial() => _config.app_id.Length > 0 && _config.inter_id.Length > 0;
    public bool CanShowRewardedVideo() => _config.app_id.Length > 0 && _config.rewarded_id.Length > 0;

    /// <summary>Requests or shows the banner; false when this network has no banner identifiers.</summary>
    public abstract bool ShowBannerAds();
    public abstract void HideBannerAds();

    /// <summary>Records the placement; the units start a load without a result.</summary>
    public virtual void PreloadInterstitial(string placement) => _preloadInterPlacement = placement;

    /// <summary>Starts (or joins) an interstitial load; the task gives whether it filled.</summary>
    public virtual Task<bool>? PreloadInterstitialAsync(string placement)
    {
        _preloadInterPlacement = placement;
        return null;
    }

    public abstract bool HasInterstitial();

    /// <summary>Shows the loaded interstitial; <paramref name="callback"/> runs when it closes. False when nothing could be shown.</summary>
    public abstract bool ShowInterstitial(Action? callback);

    public virtual void PreloadRewardedVideo(string placement) => _preloadRewardPlacement = placement;

    public virtual Task<bool>? PreloadRewardedVideoAsync(string placement)
    {
        _preloadRewardPlacement = placement;
        return null;
    }

    public abstract bool HasRewardedVideo();

    /// <summary>Shows the loaded rewarded ad; <paramref name="callback"/> gets exactly one result: true only when the reward was earned.</summary>
    public virtual bool ShowRewardedVideo(Action<bool>? callback)
    {
        _rewardCallback = callback;
        return false;
    }

    /// <summary>From now the type counts as loading.</summary>
    public virtual void OnAdStartPreload(AdType type) => _preloadAdTime[type] = Clock.Current.MonotonicSeconds;

    /// <summary>Reports the load time and ends the load of the type.</summary>
    public virtual void OnAdLoadedResult(AdType type, bool success, string placement)
    {
        if (_preloadAdTime.Remove(type, out var start))
        {
            var ms = (long)Math.Max(0, (Clock.Current.MonotonicSeconds - start) * 1000.0);
            AdsReport.LoadTime(type, Source, ms, success, placement);
        }
        if (type == AdType.Interstitial) _preloadInterPlacement = "";
        else if (type == AdType.RewardedAd) _preloadRewardPlacement = "";
    }

    private readonly HashSet<string> _outages = new();

    /// <summary>
    /// Logs a failed load once per outage: the first failure of a kind ("banner", an ad unit) is
    /// logged, the retries that fail after it are not, until a load of that kind succeeds. With no
    /// fill the retries run all session long; one line says so.
    /// </summary>
    protected void LogLoadFailure(string kind, string error)
    {
        if (_outages.Add(kind)) LogUtils.Log($"{Source} {kind} failed: {error} (further failures are not logged until one loads)");
    }

    /// <summary>Ends an outage of a kind: the next failure is logged again.</summary>
    protected void LogLoadSuccess(string kind)
    {
        if (_outages.Remove(kind)) LogUtils.Log($"{Source} {kind} loads again");
    }

    /// <summary>True when this unit's last rewarded show failed before the ad reached the screen; the ads manager clears it at each show.</summary>
    public bool RewardShowFailed { get; internal set; }

    /// <summary>Hands out the rewarded callback once: later results for the same show are dropped.</summary>
    protected void InvokeRewardCallback(bool result)
    {
        var cb = _rewardCallback;
        _rewardCallback = null;
        cb?.Invoke(result);
    }

    protected void InvokeInterCallback()
    {
        var cb = _interCallback;
        _interCallback = null;
        cb?.Invoke();
    }

    /// <summary>Counts a failed interstitial or rewarded load and fires the retry placement, after a growing wait while retries remain.</summary>
    protected void DoRetryPreloadAd(AdType type, string placement)
    {
        FailedCount[type]++;
        var n = FailedCount[type];
        var name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_retry_fail_{1}",
            type == AdType.Interstitial ? "inter" : "reward", n);
        var cfg = _manager.Config;
        if (n > cfg.max_ad_retry)
        {
            _manager.TriggerPreloadAd(name);
            return;
        }
        RunOnActor(WaitThen(cfg.delay_failed_preload * n, () => _manager.TriggerPreloadAd(name)));
    }

    /// <summary>
    /// Counts a failed banner load. While retries remain the state is held at Requesting (so the banner
    /// routine keeps this network) and the request is sent again after a growing wait; past the limit
    /// nothing is re-requested here: the banner routine asks again on its own period.
    /// </summary>
    protected void DoRetryPreloadAd(AdType type, Action callback)
    {
        FailedCount[type]++;
        var n = FailedCount[type];
        var cfg = _manager.Config;
        if (n > cfg.max_ad_retry) return;
        BannerState = BannerState.Requesting;
        RunOnActor(WaitThen(cfg.delay_failed_preload * n, callback));
    }

    protected void RunOnActor(IEnumerator routine)
    {
        if (_actor.Alive() && _actor.IsActiveAndEnabled) _actor.StartCoroutine(routine);
    }

    /// <summary>Runs <paramref name="action"/> at the end of the current frame (at once without a running actor).</summary>
    protected void DoAtEndOfFrame(Action action)
    {
        if (_actor.Alive() && _actor.IsActiveAndEnabled) _actor.StartCoroutine(EndOfFrame(action));
        else action();
    }

    private static IEnumerator EndOfFrame(Action action)
    {
        yield return new WaitForEndOfFrame();
        action();
    }

    protected static IEnumerator WaitThen(float seconds, Action then)
    {
        if (seconds > 0) yield return new WaitForSecondsRealtime(seconds);
        then();
    }
}
