/*
 * Simulates one ad network by joining a SimulatedNetwork, which decides when a request is answered
 * and whether it fills, to an AdOverlay, which puts the ad on screen. A load waits in the network
 * until its latency has passed, then hands back a FullScreen or raises a Banner event. Nothing is
 * downloaded: an ad is just a number, turned into a house ad when it is shown.
 */
using Tessera.Runtime.Platform;

namespace Tessera.Desktop.Services.Ads;

/// <summary>The first ad network simulated on the desktop: answers after a latency, shows its ads in the window.</summary>
internal sealed class SimulatedAdmobSdk : IAdmobSdk
{
    private readonly SimulatedNetwork _net;
    private readonly AdOverlay _overlay;
    /// <summary>
    /// Shared by banners and full-screen ads. A full-screen ad takes its number when it fills, a
    /// banner at each Show; HouseAds.At wraps it, so with 8 eligible ads number 9 gives index 1.
    /// </summary>
    private int _served;

    public SimulatedAdmobSdk(SimulatedNetwork net, AdOverlay overlay)
    {
        _net = net;
        _overlay = overlay;
        // The overlay advances the network's clock each frame; without this no request would be
        // answered.
        overlay.AddNetwork(net);
    }

    public bool EventsOnMainThread { get; private set; }

    public void SetRaiseEventsOnMainThread(bool value) => EventsOnMainThread = value;

    /// <summary>
    /// Post ignores fill rate and connectivity, so initialization completes on the next Advance
    /// even offline.
    /// </summary>
    public void Initialize(Action onComplete) => _net.Post(onComplete);

    public IAdmobBannerView CreateBannerView(string adUnitId) => new Banner(this, adUnitId);

    public void LoadInterstitial(string adUnitId, Action<IAdmobInterstitial?, string?> onLoaded) =>
        _net.Request(filled =>
        {
            if (filled) onLoaded(new FullScreen(this, rewarded: false, _served++), null);
            else onLoaded(null, "No fill");
        });

    public void LoadRewarded(string adUnitId, Action<IAdmobRewarded?, string?> onLoaded) =>
        _net.Request(filled =>
        {
            if (filled) onLoaded(new FullScreen(this, rewarded: true, _served++), null);
            else onLoaded(null, "No fill");
        });

    private sealed class Banner(SimulatedAdmobSdk sdk, string adUnitId) : IAdmobBannerView
    {
        private readonly object _key = new();
        private bool _loaded, _destroyed;
        public event Action? Loaded;
        public event Action<string>? LoadFailed;

        public void Load() => sdk._net.Request(filled =>
        {
            // The answer may arrive after Destroy; it then raises neither event.
            if (_destroyed) return;
            _loaded = filled;
            if (filled) Loaded?.Invoke(); else LoadFailed?.Invoke($"No fill for {adUnitId}");
        });

        public void Show()
        {
            if (_loaded && !_destroyed) sdk._overlay.ShowBanner(_key, HouseAds.At(sdk._served++));
        }

        public void Hide() => sdk._overlay.HideBanner(_key);

        public void Destroy()
        {
            _destroyed = true;
            Hide();
        }
    }

    private sealed class FullScreen(SimulatedAdmobSdk sdk, bool rewarded, int index) : IAdmobInterstitial, IAdmobRewarded
    {
        private bool _used, _destroyed;
        public event Action? Closed;
        public event Action<string>? ShowFailed;
        public event Action<long>? Paid;

        public bool CanShowAd() => !_used && !_destroyed;

        public void Show() => Show(() => { });

        public void Show(Action onReward)
        {
            if (!CanShowAd() || sdk._overlay.IsShowingFullScreen)
            {
                // Posted, so ShowFailed is raised on a later Advance and not inside the caller's
                // Show.
                sdk._net.Post(() => ShowFailed?.Invoke(_used ? "Ad already shown" : "Another ad is on screen"));
                return;
            }
            // Set before the overlay opens, so one load gives at most one showing.
            _used = true;
            sdk._overlay.ShowFullScreen(HouseAds.At(index), rewarded, completed =>
            {
                // The reward comes before Closed; a rewarded ad left early raises only Closed.
                if (rewarded && completed)
                {
                    Paid?.Invoke(0);
                    onReward();
                }
                Closed?.Invoke();
            });
        }

        public void Destroy() => _destroyed = true;
    }
}
