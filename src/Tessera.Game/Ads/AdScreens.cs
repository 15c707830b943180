namespace Tessera.Game.Ads;

/// <summary>
/// The game's ad presenter (<see cref="PlatformServices.AdPresenter"/>): networks that draw nothing
/// themselves put their full-screen ads up as <see cref="FullScreenAdDialog"/> overlays of the
/// screen manager and their banners in its <see cref="AdBanner"/> strip. What is advertised is a
/// house ad, chosen by the number the network passes among those that fit the moment.
/// </summary>
public sealed class AdScreens : IAdPresenter
{
    private FullScreenAdDialog? _current;
    private AdBanner? _banner;

    /// <summary>The full-screen ad on show, or null.</summary>
    public FullScreenAdDialog? Current => _current.Alive() && !_current!.IsHiding ? _current : null;

    /// <inheritdoc />
    public bool IsShowingFullScreen => Current != null;

    /// <summary>The banner strip of the current screen manager (made on first use), or null without one.</summary>
    public AdBanner? Banner
    {
        get
        {
            if (_banner.Alive()) return _banner;
            var container = UIManager.Instance?.BannerContainer;
            if (container == null) return null;
            _banner = AdBanner.Build(container);
            _banner.FullScreenShowing = () => IsShowingFullScreen;
            return _banner;
        }
    }

    /// <inheritdoc />
    public bool ShowFullScreen(int creative, bool rewarded, Action<bool> onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        if (IsShowingFullScreen) return false;
        var ui = UIManager.Instance;
        var dialog = ui?.DoShowOverlay<FullScreenAdDialog>(FullScreenAdDialog.NAME);
        if (dialog == null)
        {
            LogUtils.LogWarning("No screen to show a full-screen ad on.");
            return false;
        }
        dialog.Show(HouseAds.At(creative), rewarded, onClosed);
        _current = dialog;
        return true;
    }

    /// <inheritdoc />
    public void ShowBanner(object key, int creative) => Banner?.Show(key, HouseAds.At(creative));

    /// <inheritdoc />
    public void HideBanner(object key) => Banner?.Hide(key);
}
