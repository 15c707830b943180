/*
 * Tracks ads by their identifier: a filled load marks the identifier as ready, and showing looks
 * it up there. Load results and show failures pass through SimulatedNetwork's queue and reach the
 * listener during a later Advance, while the start of a show is reported inside the call to Show.
 * A full-screen ad is spent by showing it; a loaded banner can be hidden and shown again.
 */
namespace Tessera.Desktop.Ads;

/// <summary>
/// The second ad network simulated on the desktop. Like the real dashboard decides a placement's
/// format, the simulation treats identifiers containing "reward" as rewarded placements.
/// </summary>
internal sealed class SimulatedVireoSdk : IVireoSdk
{
    private readonly SimulatedNetwork _net;
    private readonly Func<IAdPresenter?> _presenter;
    /// <summary>
    /// A set, so loading the same identifier twice before showing it still gives a single show.
    /// </summary>
    private readonly HashSet<string> _loaded = new();
    private readonly Dictionary<string, object> _bannerKeys = new();
    private readonly HashSet<string> _bannersLoaded = new();
    private int _served = 3;

    /// <param name="presenter">Where the ads go; the game's presenter when null.</param>
    public SimulatedVireoSdk(SimulatedNetwork net, Func<IAdPresenter?>? presenter = null)
    {
        _net = net;
        _presenter = presenter ?? (() => PlatformServices.AdPresenter);
    }

    public VireoBannerPosition BannerPosition { get; private set; }

    public void Initialize(string appId, bool testMode, IVireoInitializationListener listener)
    {
        // An empty application id fails initialization, but on the next Advance like the success,
        // so the listener is not called from inside Initialize.
        if (string.IsNullOrEmpty(appId)) _net.Post(() => listener.OnInitializationFailed("No application id"));
        else _net.Post(listener.OnInitializationComplete);
    }

    public void LoadBanner(string bannerId, Action onLoaded, Action<string> onError) =>
        _net.Request(filled =>
        {
            // Marked before the callback runs, so onLoaded may show the banner straight away.
            if (filled) { _bannersLoaded.Add(bannerId); onLoaded(); }
            else onError($"No fill for {bannerId}");
        });

    public void SetBannerPosition(VireoBannerPosition position) => BannerPosition = position;

    public void ShowBanner(string bannerId)
    {
        if (!_bannersLoaded.Contains(bannerId)) return;
        _presenter()?.ShowBanner(BannerKey(bannerId), _served++);
    }

    public void HideBanner(string bannerId) => _presenter()?.HideBanner(BannerKey(bannerId));

    /// <summary>
    /// Gives each identifier one key object for the life of this instance, created on first use, so
    /// HideBanner passes the presenter the same key as ShowBanner did.
    /// </summary>
    private object BannerKey(string id)
    {
        if (!_bannerKeys.TryGetValue(id, out var key)) _bannerKeys[id] = key = new object();
        return key;
    }

    public void Load(string adUnitId, IVireoLoadListener listener) =>
        _net.Request(filled =>
        {
            if (filled) { _loaded.Add(adUnitId); listener.OnAdLoaded(adUnitId); }
            else listener.OnAdFailedToLoad(adUnitId, "No fill");
        });

    public void Show(string adUnitId, IVireoShowListener listener)
    {
        var screen = _presenter();
        if (!_loaded.Contains(adUnitId) || screen == null || screen.IsShowingFullScreen)
        {
            // Checked in this order, so an identifier that was not loaded is reported as such even
            // when there is no screen either.
            var why = !_loaded.Contains(adUnitId) ? "Not loaded" : screen == null ? "No screen to show ads on" : "Another ad is on screen";
            _net.Post(() => listener.OnShowFailure(adUnitId, why));
            return;
        }
        var rewarded = adUnitId.Contains("reward", StringComparison.OrdinalIgnoreCase);
        if (!screen.ShowFullScreen(_served++, rewarded, completed =>
                listener.OnShowComplete(adUnitId, completed ? VireoCompletionState.Completed : VireoCompletionState.Skipped)))
        {
            _net.Post(() => listener.OnShowFailure(adUnitId, "The ad could not be put on screen"));
            return;
        }
        // Reached only once the screen has accepted the ad: after a refusal it stays loaded and
        // can be shown later without another load.
        _loaded.Remove(adUnitId);
        listener.OnShowStart(adUnitId);
    }
}
