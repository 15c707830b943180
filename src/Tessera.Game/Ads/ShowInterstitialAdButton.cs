namespace Tessera.Game.Ads;

/// <summary>
/// Runs its action after the interstitial of its placement has started or been skipped, or at once
/// when the placement is not an interstitial show trigger.
/// </summary>
public class ShowInterstitialAdButton : Behaviour
{
    /// <summary>The interstitial placement (a template setting).</summary>
    public string Placement = "";

    /// <summary>The button's action.</summary>
    public event Action? _callback;

    private Button? _button;

    /// <summary>The button on the same object, found on first use.</summary>
    public Button? Button => _button ??= GetComponent<Button>();

    protected override void OnEnable() => Button?.OnClick.AddListener(OnButtonClick);

    protected override void OnDisable() => Button?.OnClick.RemoveListener(OnButtonClick);

    public void OnButtonClick()
    {
        var ads = AdsManager.Instance;
        if (ads == null || !ads.CheckAdsEvents(Placement, DoCallback)) _callback?.Invoke();
    }

    private void DoCallback() => _callback?.Invoke();
}
