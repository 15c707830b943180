/*
 * Turns load requests into ad objects and drives their life from loading to closing. Load answers
 * and show failures go through SimulatedNetwork's queue, so they arrive during a later Advance and
 * not inside the caller's own call. Showing goes straight to the presenter, whose completion
 * callback raises the closing events. Banners may be shown repeatedly, a full-screen ad once.
 */
namespace Tessera.Desktop.Ads;

/// <summary>
/// The first ad network simulated on the desktop: answers after a latency, and puts its ads up
/// through the game's ad screens (<see cref="PlatformServices.AdPresenter"/>).
/// </summary>
internal sealed class SimulatedAdmobSdk : IAdmobSdk
{
    private readonly SimulatedNetwork _net;
    private readonly Func<IAdPresenter?> _presenter;
    /// <summary>
    /// Numbers the ads handed to the presenter, shared by banners and full-screen ads. A
    /// full-screen ad takes its number when it loads, a banner a new one at each Show.
    /// </summary>
    private int _served;

    /// <param name="presenter">Where the ads go; the game's presenter when null.</param>
    public SimulatedAdmobSdk(SimulatedNetwork net, Func<IAdPresenter?>? presenter = null)
    {
        _net = net;
        // Looked up at each use, so a presenter installed or replaced after construction is picked
        // up.
        _presenter = presenter ?? (() => PlatformServices.AdPresenter);
    }

    public bool EventsOnMainThread { get; private set; }

    public void SetRaiseEventsOnMainThread(bool value) => EventsOnMainThread = value;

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
        /// <summary>
        /// Identifies this banner to the presenter, so that Hide takes down what this banner's Show
        /// put up.
        /// </summary>
        private readonly object _key = new();
        private bool _loaded, _destroyed;
        public event Action? Loaded;
        public event Action<string>? LoadFailed;

        public void Load() => sdk._net.Request(filled =>
        {
            // A banner destroyed while its request is pending raises neither event.
            if (_destroyed) return;
            // A reload without a fill clears the flag, and Show then does nothing until another
            // load succeeds.
            _loaded = filled;
            if (filled) Loaded?.Invoke(); else LoadFailed?.Invoke($"No fill for {adUnitId}");
        });

        public void Show()
        {
            if (_loaded && !_destroyed) sdk._presenter()?.ShowBanner(_key, sdk._served++);
        }

        public void Hide() => sdk._presenter()?.HideBanner(_key);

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
            var screen = sdk._presenter();
            if (!CanShowAd() || screen == null || screen.IsShowingFullScreen)
            {
                var why = _used ? "Ad already shown" : screen == null ? "No screen to show ads on" : "Another ad is on screen";
                // Posted, so the caller can still attach its handler after Show returns and hear
                // of the failure.
                sdk._net.Post(() => ShowFailed?.Invoke(why));
                return;
            }
            // Set before the screen is asked, so an ad the screen turns down is used up as well.
            _used = true;
            var shown = screen.ShowFullScreen(index, rewarded, completed =>
            {
                // A completed rewarded ad raises Paid, then grants the reward, then raises Closed.
                // A skipped one, or an interstitial, raises only Closed.
                if (rewarded && completed)
                {
                    Paid?.Invoke(0);
                    onReward();
                }
                Closed?.Invoke();
            });
            if (!shown) sdk._net.Post(() => ShowFailed?.Invoke("The ad could not be put on screen"));
        }

        public void Destroy() => _destroyed = true;
    }
}
