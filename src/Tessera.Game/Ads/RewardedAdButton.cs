namespace Tessera.Game.Ads;

/// <summary>Shows a rewarded ad for its placement when the button on the same object is clicked, and raises the result.</summary>
public class RewardedAdButton : Behaviour
{
    /// <summary>The rewarded placement (a template setting).</summary>
    public string Placement = "";

    /// <summary>Raised with the result: true only when the ad was watched to its reward.</summary>
    public event Action<bool>? OnRewardedShown;

    /// <summary>
    /// Raised instead of a false result when no ad could be shown at all (none ready, none loaded in
    /// time, offline), after the player has been told. Without a listener such a failure is raised
    /// as false, as before.
    /// </summary>
    public event Action? OnRewardedUnavailable;

    private Button? _button;

    protected override void OnEnable()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(ShowRewardedAd);
    }

    protected override void OnDisable() => _button?.OnClick.RemoveListener(ShowRewardedAd);

    /// <summary>Shows the ad, or explains that none is ready and raises false.</summary>
    public void ShowRewardedAd()
    {
        var ads = AdsManager.Instance;
        if (ads != null && ads.HasRewardedVideo())
        {
            ads.ShowRewarded(Placement, result =>
            {
                if (!result && ads.LastRewardedOutcome == RewardedOutcome.Unavailable) NoAd();
                else OnRewardedShown?.Invoke(result);
            });
            return;
        }
        NoAd();
    }

    private void NoAd()
    {
        NoticeDialog.ShowAdNotReady();
        if (OnRewardedUnavailable != null) OnRewardedUnavailable();
        else OnRewardedShown?.Invoke(false);
    }
}
