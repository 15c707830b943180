/*
 * Loads and shows one network's banners, interstitials and rewarded ads, turning SDK events into
 * the states, tasks and callbacks AdsManager works with. A banner shows itself once loaded, while
 * the two full-screen kinds are preloaded first and shown later on request. A full-screen ad on
 * screen is remembered apart from the loaded one, because the next load may run before the show
 * has ended. SDK handlers compare the ad or view they were made for with the current field, so
 * late events from a replaced one change nothing they shouldn't.
 */
using System.Collections;

namespace Tessera.Game.Ads;

/// <summary>The first ad network's unit ("admob"), driving <see cref="PlatformServices.Admob"/>.</summary>
public sealed class AdmobAdItem : BaseAdItem
{
    private readonly IAdmobSdk _sdk;
    private IAdmobBannerView? _bannerView;
    private IAdmobInterstitial? _interstitial;
    /// <summary>
    /// Set when a show starts and cleared at the end of the frame after closing, or on a failed
    /// show; while set, a new load must not destroy this ad.
    /// </summary>
    private IAdmobInterstitial? _showingInterstitial;
    private IAdmobRewarded? _rewardedAd;
    private IAdmobRewarded? _showingRewarded;
    /// <summary>
    /// Whether the ad on screen has earned its reward; set by the reward event and read a second
    /// after closing.
    /// </summary>
    private bool _rewarded;
    /// <summary>
    /// The running load's task, handed to callers that ask again before it reports.
    /// </summary>
    private TaskCompletionSource<bool>? _interPreloadTask;
    private TaskCompletionSource<bool>? _rewardPreloadTask;

    public AdmobAdItem(AdsManager manager) : base(manager) => _sdk = PlatformServices.Admob;

    public override string Source => "admob";

    public override void Initialize(AdItemConfig config)
    {
        base.Initialize(config);
        _sdk.SetRaiseEventsOnMainThread(true);
        _sdk.Initialize(() => _manager.TriggerPreloadAd("admob_populated"));
    }

    // ------------------------------------------------------------ banner

    /// <summary>Sends a banner request; <paramref name="fromRetry"/> (the end of a retry wait) always goes ahead.</summary>
    private void RequestBannerAds(bool fromRetry)
    {
        if (!CanShowBannerAds()) return;
        // An unfinished request or a visible banner is left alone, but a retry passes even in
        // those states.
        if (!fromRetry && BannerState is BannerState.Requesting or BannerState.Showing) return;
        BannerState = BannerState.Requesting;
        _bannerView?.Destroy();
        var view = _sdk.CreateBannerView(_config.banner_id);
        _bannerView = view;
        view.Loaded += () =>
        {
            // A newer request has replaced and destroyed this view, so its late result is ignored.
            if (view != _bannerView) return;
            LogLoadSuccess("banner");
            BannerState = BannerState.Loaded;
            ShowBannerAds();
        };
        view.LoadFailed += error =>
        {
            if (view != _bannerView) return;
            LogLoadFailure("banner", error);
            // This returns the state to None, so the manager's banner routine may send a new
            // request before the retry is due.
            HideBannerAds();
            DoRetryPreloadAd(AdType.Banner, () => RequestBannerAds(fromRetry: true));
        };
        // The state is checked again afterwards because Load may raise its events before
        // returning; a banner already showing by then must not be hidden.
        view.Load();
        // The view stays hidden until its ad has loaded.
        if (BannerState == BannerState.Requesting) view.Hide();
    }

    /// <summary>
    /// True means the unit has taken the job, not that a banner is visible: during a request it
    /// does nothing and still returns true. The manager's routine then tries no further network.
    /// </summary>
    public override bool ShowBannerAds()
    {
        if (!CanShowBannerAds()) return false;
        switch (BannerState)
        {
            case BannerState.None:
                RequestBannerAds(fromRetry: false);
                break;
            case BannerState.Loaded:
                BannerState = BannerState.Showing;
                _bannerView?.Show();
                break;
        }
        return true;
    }

    /// <summary>
    /// The hidden view is not shown again: from None, the next show requests a new view and
    /// destroys this one.
    /// </summary>
    public override void HideBannerAds()
    {
        _bannerView?.Hide();
        BannerState = BannerState.None;
    }

    // ------------------------------------------------------------ interstitial

    public override void PreloadInterstitial(string placement) => PreloadInterstitialAsync(placement).Forget("admob interstitial load");

    /// <summary>
    /// The task yields false, rather than an exception, when the network reports a failed load or
    /// interstitials are not allowed.
    /// </summary>
    public override Task<bool> PreloadInterstitialAsync(string placement)
    {
        base.PreloadInterstitialAsync(placement);
        if (!CanShowInterstitial()) return Task.FromResult(false);
        if (IsInterPreloading && _interPreloadTask != null) return _interPreloadTask.Task;
        // The previous ad goes, unless it is on screen: its closed event destroys it.
        if (_interstitial != null && _interstitial != _showingInterstitial) _interstitial.Destroy();
        _interstitial = null;
        OnAdStartPreload(AdType.Interstitial);
        var tcs = new TaskCompletionSource<bool>();
        _interPreloadTask = tcs;
        _sdk.LoadInterstitial(_config.inter_id, (ad, error) =>
        {
            var ok = ad != null && error == null;
            if (!ok)
            {
                LogLoadFailure("interstitial", error ?? "");
                // The retry starts while the load still counts as running, so an immediate retry
                // trigger (past the retry limit) finds this unit loading and starts nothing.
                DoRetryPreloadAd(AdType.Interstitial, placement);
                OnAdLoadedResult(AdType.Interstitial, false, placement);
            }
            else
            {
                LogLoadSuccess("interstitial");
                _interstitial = ad;
                ad!.Closed += () => OnInterstitialClosed(ad);
                ad.ShowFailed += e => OnInterstitialShowFailed(ad, e);
                OnAdLoadedResult(AdType.Interstitial, true, placement);
            }
            // Clears only its own task, so a newer load's task stays available to its callers.
            if (_interPreloadTask == tcs) _interPreloadTask = null;
            // Completed last, because awaiting code may run at once and must find the ad and the
            // load state settled.
            tcs.TrySetResult(ok);
        });
        return tcs.Task;
    }

    public override bool HasInterstitial() => CanShowInterstitial() && _interstitial != null && _interstitial.CanShowAd();

    /// <summary>
    /// The callback waits for the ad to close or fail; when this returns false it is not called.
    /// </summary>
    public override bool ShowInterstitial(Action? callback)
    {
        if (!HasInterstitial()) return false;
        _interCallback = callback;
        _showingInterstitial = _interstitial;
        _interstitial!.Show();
        return true;
    }

    private void OnInterstitialClosed(IAdmobInterstitial ad)
    {
        AdsReport.Event("show_interstitial");
        InvokeInterCallback();
        _manager.TriggerPreloadAd("admob_inter_ad_close");
        // The preload triggered above may already have emptied or refilled the loaded slot, so
        // that slot is cleared only if it still holds the closed ad.
        DoAtEndOfFrame(() =>
        {
            if (_showingInterstitial == ad) _showingInterstitial = null;
            ad.Destroy();
            if (_interstitial == ad) _interstitial = null;
        });
    }

    private void OnInterstitialShowFailed(IAdmobInterstitial ad, string error)
    {
        // A show that never reached the screen still ends the request, and the ad is not reused.
        LogUtils.Log($"admob interstitial show failed: {error}");
        if (_showingInterstitial == ad) _showingInterstitial = null;
        InvokeInterCallback();
        ad.Destroy();
        if (_interstitial == ad) _interstitial = null;
    }

    // ------------------------------------------------------------ rewarded

    public override void PreloadRewardedVideo(string placement) => PreloadRewardedVideoAsync(placement).Forget("admob rewarded load");

    /// <summary>
    /// Unlike an interstitial, an earlier loaded ad stays usable until its replacement arrives, so
    /// a failed load does not lose it.
    /// </summary>
    public override Task<bool> PreloadRewardedVideoAsync(string placement)
    {
        base.PreloadRewardedVideoAsync(placement);
        if (!CanShowRewardedVideo()) return Task.FromResult(false);
        if (IsRewardPreloading && _rewardPreloadTask != null) return _rewardPreloadTask.Task;
        // During a show, including the second after closing, the flag belongs to that show, and
        // resetting it would lose an earned reward.
        if (_showingRewarded == null) _rewarded = false;
        OnAdStartPreload(AdType.RewardedAd);
        var tcs = new TaskCompletionSource<bool>();
        _rewardPreloadTask = tcs;
        _sdk.LoadRewarded(_config.rewarded_id, (ad, error) =>
        {
            var ok = ad != null && error == null;
            if (!ok)
            {
                LogLoadFailure("rewarded", error ?? "");
                DoRetryPreloadAd(AdType.RewardedAd, placement);
                OnAdLoadedResult(AdType.RewardedAd, false, placement);
            }
            else
            {
                LogLoadSuccess("rewarded");
                _rewardedAd?.Destroy();
                _rewardedAd = ad;
                ad!.Paid += _ => { };
                ad.Closed += () => OnRewardedClosed(ad);
                ad.ShowFailed += e => OnRewardedShowFailed(ad, e);
                OnAdLoadedResult(AdType.RewardedAd, true, placement);
            }
            if (_rewardPreloadTask == tcs) _rewardPreloadTask = null;
            tcs.TrySetResult(ok);
        });
        return tcs.Task;
    }

    public override bool HasRewardedVideo() =>
        CanShowRewardedVideo() && _rewardedAd != null && _rewardedAd.CanShowAd();

    /// <summary>
    /// A refusal answers false before returning; after true, the answer comes later from
    /// FinishRewardedShow.
    /// </summary>
    public override bool ShowRewardedVideo(Action<bool>? callback)
    {
        if (_showingRewarded != null || !HasRewardedVideo())
        {
            callback?.Invoke(false);
            return false;
        }
        _rewardCallback = callback;
        _rewarded = false;
        // The ad on screen is kept apart from the loaded one, so a load finishing during the show
        // neither replaces nor destroys it.
        var ad = _rewardedAd!;
        _showingRewarded = ad;
        _rewardedAd = null;
        ad.Show(() => { if (ad == _showingRewarded) _rewarded = true; });
        return true;
    }

    private void OnRewardedClosed(IAdmobRewarded ad)
    {
        if (ad != _showingRewarded) return;
        AdsReport.Event("show_rewarded");
        RunOnActorOrNow(RewardClosedCor(ad));
    }

    private IEnumerator RewardClosedCor(IAdmobRewarded ad)
    {
        // The reward event can arrive just after the closed event: give it a second.
        yield return new WaitForSecondsRealtime(1f);
        // The flag is read only after the wait: a reward 0.3 s after closing gives true, one after
        // 1.5 s comes too late and the result is false.
        if (FinishRewardedShow(ad, _rewarded)) _manager.TriggerPreloadAd("admob_reward_ad_close");
    }

    private void OnRewardedShowFailed(IAdmobRewarded ad, string error)
    {
        // A rewarded ad that could not be shown counts as closed without the reward.
        LogUtils.Log($"admob rewarded show failed: {error}");
        if (ad == _showingRewarded)
        {
            // Must be set before finishing, since the manager reads it inside the callback to
            // report Unavailable instead of Skipped.
            RewardShowFailed = true;
            FinishRewardedShow(ad, false);
        }
        else if (ad == _rewardedAd) { _rewardedAd = null; ad.Destroy(); }
    }

    /// <summary>Ends the show of <paramref name="ad"/> once, giving its one result.</summary>
    private bool FinishRewardedShow(IAdmobRewarded ad, bool result)
    {
        if (ad != _showingRewarded) return false;
        // Cleared before the callback runs, so the callback can start another show and a repeated
        // event finds nothing to finish.
        _showingRewarded = null;
        _rewarded = false;
        ad.Destroy();
        InvokeRewardCallback(result);
        return true;
    }

    /// <summary>
    /// With an inactive actor the routine is run through at once without its wait, so the caller
    /// still gets a result, based on the reward flag at that moment.
    /// </summary>
    private void RunOnActorOrNow(IEnumerator routine)
    {
        if (_actor.IsActiveAndEnabled) _actor.StartCoroutine(routine);
        else while (routine.MoveNext()) { }
    }
}
