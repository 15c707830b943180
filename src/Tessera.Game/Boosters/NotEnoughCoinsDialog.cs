using System.Globalization;
using System.Numerics;

namespace Tessera.Game.Boosters;

/// <summary>
/// "Not enough coins": shown when a booster is pressed with fewer coins than its price (nothing is
/// charged). It offers a rewarded ad for coins; the coins land on the coin bar and the dialog closes,
/// so the player can press the booster again.
/// </summary>
public sealed class NotEnoughCoinsDialog : BaseDialog
{
    public const string NAME = "NotEnoughCoinsDialog";
    public const string PLACEMENT = "booster_coins";
    public const string REWARD_KEY = "ad_reward_coins";
    public const int DEFAULT_REWARD = 40;
    public const string TITLE = "Not enough coins";

    public Text? _messageText;
    public Text? RewardText;
    public RewardedAdButton? AdButton;
    private bool _rewarded;

    /// <summary>Coins one watched ad gives: the remote setting, 40 when it is missing or not positive.</summary>
    public static int RewardCoins
    {
        get
        {
            var v = PlayConfig.Int(REWARD_KEY, DEFAULT_REWARD);
            return v > 0 ? v : DEFAULT_REWARD;
        }
    }

    /// <summary>Opens the notice for a booster of <paramref name="price"/> coins (once: a second press while it is open changes nothing).</summary>
    public static NotEnoughCoinsDialog? Show(int price)
    {
        var ui = UIManager.Instance;
        if (ui == null) return null;
        if (ui.Dialogs.OfType<NotEnoughCoinsDialog>().FirstOrDefault(d => !d.IsHiding) is { } open) return open;
        var dialog = ui.DoShowDialog<NotEnoughCoinsDialog>(NAME);
        dialog?.SetPrice(price);
        return dialog;
    }

    public void SetPrice(int price)
    {
        var missing = Math.Max(0, price - DataManager.Instance.GameCoin);
        if (_messageText != null)
            _messageText.Value = string.Format(CultureInfo.InvariantCulture, "This booster costs {0:N0} coins.\nYou need {1:N0} more.", price, missing);
    }

    protected override void Start()
    {
        // A timed game's clock waits while the player reads the notice and watches its ad.
        EventDispatcher.Instance.EmitEvent(EventID.PauseTime);
        if (RewardText != null) RewardText.Value = string.Format(CultureInfo.InvariantCulture, "+{0:N0}", RewardCoins);
    }

    /// <summary>The ad's result: a watched ad credits the coins once and closes the notice.</summary>
    public void OnRewarded(bool watched)
    {
        if (!watched || _rewarded) return;
        _rewarded = true;
        DataManager.Instance.AddCoin(RewardCoins);
        DoHide();
    }

    public void OnButtonCloseTouched() => DoHide();

    /// <summary>Closes the notice (once) and lets a timed game's clock run again.</summary>
    public override void DoHide()
    {
        if (IsHiding) return;
        base.DoHide();
        EventDispatcher.Instance.EmitEvent(EventID.UnpauseTime);
    }

    /// <summary>Esc declines, as NO THANKS does.</summary>
    public override void OnBackKey() => OnButtonCloseTouched();

    /// <summary>The "NotEnoughCoinsDialog" template.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = DialogParts.Root(NAME, parent, out var panel, new Vector2(820, 760), TITLE, UiKit.Orange);
        var dialog = root.AddComponent<NotEnoughCoinsDialog>();
        var p = panel.Transform;
        UiKit.Picture("Coin", p, UiSpriteIds.ICON_COIN, DialogParts.Center, new Vector2(150, 150), new Vector2(0, 165));
        dialog._messageText = DialogParts.Label("Message", p, "", new Vector2(0, 20), new Vector2(720, 130), 40, UiKit.Ink, bold: false);
        var watch = UiKit.ButtonBox("Watch", p, DialogParts.Bottom, new Vector2(560, 130), new Vector2(0, 180), UiKit.Green, "WATCH AD", null, UiSpriteIds.ICON_VIDEO, 46);
        var reward = UiKit.PanelBox("Reward", watch.Transform, new Vector2(1f, 1f), new Vector2(170, 70), new Vector2(30, 30), UiKit.Gold);
        reward.RaycastTarget = false;
        UiKit.Picture("Coin", reward.Transform, UiSpriteIds.ICON_COIN, new Vector2(0f, 0.5f), new Vector2(50, 50), new Vector2(12, 0));
        dialog.RewardText = UiKit.Label("Amount", reward.Transform, "+40", new Vector2(0f, 0.5f), new Vector2(100, 56), new Vector2(64, 0), 38, UiKit.Night, align: TextAlign.Left);
        var ad = watch.GameObject.AddComponent<RewardedAdButton>();
        ad.Placement = PLACEMENT;
        ad.OnRewardedShown += dialog.OnRewarded;
        dialog.AdButton = ad;
        UiKit.ButtonBox("Close", p, DialogParts.Bottom, new Vector2(360, 100), new Vector2(0, 40), UiKit.PanelDeep, "NO THANKS", dialog.OnButtonCloseTouched, null, 36);
        return DialogParts.Finish(dialog, panel).GameObject;
    }
}
