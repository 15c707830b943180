using Manager;
using Popup;
using Tessera.Runtime.Scene;
using Tessera.Runtime.UI;

namespace Component;

/// <summary>Shows a rewarded ad for its placement when the button on the same object is clicked, and raises the result.</summary>
public class RewardedAdButton : Behaviour
{
    /// <summary>The rewarded placement (a template setting).</summary>
    public string _placement = "";

    /// <summary>Raised with the result: true only when the ad was watched to its reward.</summary>
    public event Action<bool>? _onRewarededShown;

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
            ads.ShowRewarded(_placement, result => _onRewarededShown?.Invoke(result));
            return;
        }
        var notice = UIManager.Instance?.DoShowDialog<NoticeDialog>("NoticeDialog");
        notice?.SetTitle("NOTICE");
        notice?.SetMessage("Ad is not ready at this time.\nPlease try again later.");
        _onRewarededShown?.Invoke(false);
    }
}
