/*
 * Loads and shows banner, interstitial and rewarded ads through one SDK object, which answers by
 * calling the listener methods of this class. A preload starts a load and hands out a task; the
 * load answer sets the loaded flag and completes that task. A show needs that flag, and its
 * closing or failure runs the stored callback and uses the ad up. Answers carry only a unit
 * identifier, so each is matched against the configured identifiers and against a request still in
 * progress; one that matches neither changes no state.
 */
namespace Tessera.Game.Ads;

/// <summary>The second ad network's unit ("vireo"), driving <see cref="PlatformServices.Vireo"/>.</summary>
public sealed class VireoAdItem : BaseAdItem, IVireoInitializationListener, IVireoLoadListener, IVireoShowListener
{
    private readonly IVireoSdk _sdk;
    /// <summary>
    /// Raised by a load answer and lowered when the show ends, not when it starts, so the ready
    /// checks also have to test the showing flag.
    /// </summary>
    private bool _interLoaded;
    private bool _rewardLoaded;
    private bool _rewardShowing;
    private bool _interShowing;
    /// <summary>
    /// Set while a load has callers waiting on it; CompleteTask clears it when the answer comes.
    /// </summary>
    private TaskCompletionSource<bool>? _interPreloadTask;
    private TaskCompletionSource<bool>? _rewardPreloadTask;

    public VireoAdItem(AdsManager manager) : base(manager) => _sdk = PlatformServices.Vireo;

    public override string Source => "vireo";

    /// <summary>True when the network has an application identifier.</summary>
    public bool Enabled => _config.app_id.Length > 0;

    public override void Initialize(AdItemConfig config)
    {
        base.Initialize(config);
        // With an empty app_id the SDK is not initialised from here, so no initialisation answer
        // comes and the "vireo_ad_populated" preload trigger stays unfired.
        if (Enabled) _sdk.Initialize(_config.app_id, testMode: false, this);
    }

    /// <summary>
    /// Preloads tied to this trigger start only now, once the SDK has reported that it is ready.
    /// </summary>
    public void OnInitializationComplete() => _manager.TriggerPreloadAd("vireo_ad_populated");

    public void OnInitializationFailed(string error) => LogUtils.Log($"vireo initialisation failed: {error}");

    // ------------------------------------------------------------ banner

    private void RequestBannerAds()
    {
        if (!Enabled) return;
        // Set before the SDK call: a ShowBannerAds during the load then starts no second request,
        // and an answer given inside LoadBanner is not overwritten by Requesting.
        BannerState = BannerState.Requesting;
        _sdk.LoadBanner(_config.banner_id,
            () =>
            {
                LogLoadSuccess("banner");
                BannerState = BannerState.Loaded;
                // Going through ShowBannerAds repeats the permission check, so a banner that may
                // no longer be shown stays Loaded and off screen.
                ShowBannerAds();
            },
            error =>
            {
                LogLoadFailure("banner", error);
                BannerState = BannerState.None;
                HideBannerAds();
                DoRetryPreloadAd(AdType.Banner, RequestBannerAds);
            });
    }

    public override bool ShowBannerAds()
    {
        if (!CanShowBannerAds()) return false;
        // Requesting and Showing have no case because nothing is left to do for them. The true
        // returned below means that banners are allowed, not that one is visible yet.
        switch (BannerState)
        {
            case BannerState.None:
                RequestBannerAds();
                break;
            case BannerState.Loaded:
                BannerState = BannerState.Showing;
                _sdk.SetBannerPosition(VireoBannerPosition.BottomCenter);
                _sdk.ShowBanner(_config.banner_id);
                break;
        }
        return true;
    }

    public override void HideBannerAds()
    {
        // Back to None rather than Loaded, so the next ShowBannerAds requests a new banner instead
        // of showing this one again.
        BannerState = BannerState.None;
        _sdk.HideBanner(_config.banner_id);
    }

    // ------------------------------------------------------------ loads

    public override void PreloadInterstitial(string placement) => PreloadInterstitialAsync(placement).Forget("vireo interstitial load");

    public override Task<bool> PreloadInterstitialAsync(string placement)
    {
        base.PreloadInterstitialAsync(placement);
        if (!CanShowInterstitial()) return Task.FromResult(false);
        // A second caller during a load shares the first one's task: the SDK gets one request and
        // its answer completes both callers.
        if (IsInterPreloading && _interPreloadTask != null) return _interPreloadTask.Task;
        _interPreloadTask = new TaskCompletionSource<bool>();
        // Kept in a local because an answer given inside Load makes CompleteTask null the field,
        // and reading the field afterwards would then fail.
        var task = _interPreloadTask.Task;
        OnAdStartPreload(AdType.Interstitial);
        _sdk.Load(_config.inter_id, this);
        return task;
    }

    public override void PreloadRewardedVideo(string placement) => PreloadRewardedVideoAsync(placement).Forget("vireo rewarded load");

    public override Task<bool> PreloadRewardedVideoAsync(string placement)
    {
        base.PreloadRewardedVideoAsync(placement);
        if (!CanShowRewardedVideo()) return Task.FromResult(false);
        if (IsRewardPreloading && _rewardPreloadTask != null) return _rewardPreloadTask.Task;
        _rewardPreloadTask = new TaskCompletionSource<bool>();
        var task = _rewardPreloadTask.Task;
        OnAdStartPreload(AdType.RewardedAd);
        _sdk.Load(_config.rewarded_id, this);
        return task;
    }

    public void OnAdLoaded(string adUnitId)
    {
        LogLoadSuccess(adUnitId);
        // Both checks are made: one identifier used for both types updates both.
        if (adUnitId == _config.inter_id && IsInterPreloading)
        {
            // Raised before the task completes, as code awaiting the task can run inside
            // CompleteTask and may ask HasInterstitial straight away.
            _interLoaded = true;
            OnAdLoadedResult(AdType.Interstitial, true, _preloadInterPlacement);
            CompleteTask(ref _interPreloadTask, true);
        }
        if (adUnitId == _config.rewarded_id && IsRewardPreloading)
        {
            _rewardLoaded = true;
            OnAdLoadedResult(AdType.RewardedAd, true, _preloadRewardPlacement);
            CompleteTask(ref _rewardPreloadTask, true);
        }
    }

    public void OnAdFailedToLoad(string adUnitId, string error)
    {
        LogLoadFailure(adUnitId, error);
        if (adUnitId == _config.inter_id && IsInterPreloading)
        {
            // Copied first, so the result report and the retry name the same placement even if the
            // field changes in between.
            var placement = _preloadInterPlacement;
            _interLoaded = false;
            OnAdLoadedResult(AdType.Interstitial, false, placement);
            DoRetryPreloadAd(AdType.Interstitial, placement);
            CompleteTask(ref _interPreloadTask, false);
        }
        if (adUnitId == _config.rewarded_id && IsRewardPreloading)
        {
            var placement = _preloadRewardPlacement;
            _rewardLoaded = false;
            OnAdLoadedResult(AdType.RewardedAd, false, placement);
            DoRetryPreloadAd(AdType.RewardedAd, placement);
            CompleteTask(ref _rewardPreloadTask, false);
        }
    }

    private static void CompleteTask(ref TaskCompletionSource<bool>? source, bool result)
    {
        // The field is cleared before the result is set because awaiting code can run inside
        // TrySetResult and start a new load. Clearing afterwards would wipe out that load's source
        // and leave its callers waiting.
        var tcs = source;
        source = null;
        tcs?.TrySetResult(result);
    }

    // ------------------------------------------------------------ shows

    public override bool HasInterstitial() => CanShowInterstitial() && _interLoaded && !_interShowing;

    public override bool HasRewardedVideo() => CanShowRewardedVideo() && _rewardLoaded && !_rewardShowing;

    public override bool ShowInterstitial(Action? callback)
    {
        // A refusal is told by the return value alone and the callback is not run, so the caller
        // has to carry on by itself. ShowRewardedVideo differs: it also calls back with false.
        if (!HasInterstitial()) return false;
        _interCallback = callback;
        // Raised before Show, since the show answers are ignored unless this flag is set.
        _interShowing = true;
        _sdk.Show(_config.inter_id, this);
        return true;
    }

    public override bool ShowRewardedVideo(Action<bool>? callback)
    {
        if (_rewardShowing || !HasRewardedVideo())
        {
            callback?.Invoke(false);
            return false;
        }
        _rewardCallback = callback;
        _rewardShowing = true;
        _sdk.Show(_config.rewarded_id, this);
        return true;
    }

    public void OnShowComplete(string adUnitId, VireoCompletionState state)
    {
        // Unlike the load answers, a show answer ends one request only; if both types share an
        // identifier, a rewarded show in progress is matched first.
        if (adUnitId == _config.rewarded_id && _rewardShowing)
        {
            // Both flags are lowered before the callback runs, so a HasRewardedVideo asked from
            // inside it does not count the ad just used.
            _rewardShowing = false;
            _rewardLoaded = false;
            // The show events are reported when an ad has been shown (as the first network does), not when it loads.
            AdsReport.Event("show_rewarded");
            // Only the Completed state earns the reward; any other state is passed on as false.
            InvokeRewardCallback(state == VireoCompletionState.Completed);
            // This network's close placements are crossed: the trigger lists name both under both types.
            _manager.TriggerPreloadAd("vireo_inter_ad_close");
        }
        else if (adUnitId == _config.inter_id && _interShowing)
        {
            _interShowing = false;
            AdsReport.Event("show_interstitial");
            InvokeInterCallback();
            _interLoaded = false;
            _manager.TriggerPreloadAd("vireo_reward_ad_close");
        }
    }

    public void OnShowFailure(string adUnitId, string error)
    {
        LogUtils.Log($"vireo show of {adUnitId} failed: {error}");
        // A show that failed ends the request: a rewarded one counts as closed without the reward.
        if (adUnitId == _config.rewarded_id && _rewardShowing)
        {
            _rewardShowing = false;
            _rewardLoaded = false;
            // Set before the callback, which gets the same false as for an ad closed early; this
            // flag is what sets a failed show apart.
            RewardShowFailed = true;
            InvokeRewardCallback(false);
        }
        else if (adUnitId == _config.inter_id && _interShowing)
        {
            _interShowing = false;
            _interLoaded = false;
            // The callback runs after a failure too, as the action waiting behind the ad would
            // otherwise never go on.
            InvokeInterCallback();
        }
    }

    public void OnShowStart(string adUnitId) { }
    public void OnShowClick(string adUnitId) { }
}
