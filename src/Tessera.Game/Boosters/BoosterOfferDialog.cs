using System.Globalization;
using System.Numerics;

namespace Tessera.Game.Boosters;

/// <summary>
/// "Out of moves" in a level the player can still save: no offered piece fits, and the coins pay
/// for a booster. It says so and offers each booster the coins cover (the switch for new pieces,
/// the bomb to make room) beside GIVE UP. A booster taken here is bought and used as from the bar;
/// Esc gives up, as GIVE UP does.
/// </summary>
public sealed class BoosterOfferDialog : BaseDialog
{
    public const string NAME = "BoosterOfferDialog";
    public const string TITLE = "OUT OF MOVES";
    public const string MESSAGE = "No piece fits. A booster can save this level!";

    public Text? _messageText;
    public Text? CoinsText;
    public Button? _switchButton;
    public Button? _bombButton;
    public Button? GiveUpButton;
    private BoostController? _bar;
    private Action<bool>? _closed;

    /// <summary>Fills the offer: the boosters the coins cover (the others hidden), the balance, and whom to tell how it closed.</summary>
    public void Set(BoostController bar, bool offerSwitch, bool offerBomb, Action<bool> closed)
    {
        _bar = bar;
        _closed = closed;
        SetPrice(_switchButton, offerSwitch, bar._switchButton);
        SetPrice(_bombButton, offerBomb, bar._bombButton);
        if (CoinsText != null) CoinsText.Value = string.Format(CultureInfo.InvariantCulture, "{0:N0}", DataManager.Instance.GameCoin);
        // Side by side when both are offered, centred when one is.
        if (offerSwitch && offerBomb)
        {
            Move(_switchButton, -190f);
            Move(_bombButton, 190f);
        }
        else
        {
            Move(_switchButton, 0f);
            Move(_bombButton, 0f);
        }
    }

    private static void SetPrice(Button? button, bool offered, BoosterButton? booster)
    {
        if (button == null) return;
        button.GameObject.SetActive(offered && booster != null);
        var price = button.Transform.Find("Price/Amount")?.GameObject.GetComponent<Text>();
        if (price != null && booster != null) price.Value = string.Format(CultureInfo.InvariantCulture, "{0:N0}", booster.Price);
    }

    private static void Move(Button? button, float x)
    {
        var rt = button?.GetComponent<RectTransform>();
        if (rt != null) rt.AnchoredPosition = rt.AnchoredPosition with { X = x };
    }

    protected override void Start() => EventDispatcher.Instance.EmitEvent(EventID.PauseTime);

    /// <summary>The switch: new pieces, paid from the coins.</summary>
    public void OnSwitch() => Take(bar => bar._switchButton?.OnPressed());

    /// <summary>The bomb: taken out to be dragged onto the board, paid when it goes off.</summary>
    public void OnBomb() => Take(bar => bar.OnBombClick());

    public void OnGiveUp()
    {
        if (IsHiding) return;
        DoHide();
        Report(true);
    }

    public override void OnBackKey() => OnGiveUp();

    private void Take(Action<BoostController> use)
    {
        if (IsHiding) return;
        DoHide();
        Report(false);
        if (_bar != null && _bar.Alive()) use(_bar);
    }

    private void Report(bool gaveUp)
    {
        var closed = _closed;
        _closed = null;
        EventDispatcher.Instance.EmitEvent(EventID.UnpauseTime);
        closed?.Invoke(gaveUp);
    }

    /// <summary>The "BoosterOfferDialog" template.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = DialogParts.Root(NAME, parent, out var panel, new Vector2(860, 760), TITLE, UiKit.Orange);
        var dialog = root.AddComponent<BoosterOfferDialog>();
        var p = panel.Transform;
        var top = DialogParts.Top;
        dialog._messageText = UiKit.Label("Message", p, UiKit.TwoLines(MESSAGE, 26), top, new Vector2(760, 120), new Vector2(0, -90), 42, UiKit.Ink);
        var coins = UiKit.PanelBox("Coins", p, top, new Vector2(260, 72), new Vector2(0, -226), UiKit.PanelDeep);
        coins.RaycastTarget = false;
        UiKit.Picture("Coin", coins.Transform, UiSpriteIds.ICON_COIN, new Vector2(0f, 0.5f), new Vector2(52, 52), new Vector2(16, 0));
        dialog.CoinsText = UiKit.Label("Amount", coins.Transform, "0", new Vector2(0f, 0.5f), new Vector2(170, 60), new Vector2(78, 0), 40, UiKit.Gold, align: TextAlign.Left);
        dialog._switchButton = Offer("Switch", p, UiKit.Blue, UiSpriteIds.ICON_BOOSTER_SWITCH, "SWITCH", dialog.OnSwitch);
        dialog._bombButton = Offer("Bomb", p, UiKit.Red, UiSpriteIds.ICON_BOOSTER_BOMB, "BOMB", dialog.OnBomb);
        dialog.GiveUpButton = UiKit.ButtonBox("GiveUp", p, DialogParts.Bottom, new Vector2(360, 100), new Vector2(0, 48), UiKit.PanelDeep, "GIVE UP", dialog.OnGiveUp, null, 38);
        return DialogParts.Finish(dialog, panel).GameObject;
    }

    // A booster's button: its icon and name, and its price on a coin tag under the name.
    private static Button Offer(string name, Transform parent, Color colour, string icon, string caption, Action onClick)
    {
        var button = UiKit.ButtonBox(name, parent, DialogParts.Top, new Vector2(340, 200), new Vector2(0, -330), colour, caption, onClick, icon, UiKit.LARGE_BOLD_SIZE);
        var tag = UiKit.PanelBox("Price", button.Transform, new Vector2(0.5f, 0f), new Vector2(170, 60), new Vector2(0, -24), UiKit.Night);
        tag.RaycastTarget = false;
        UiKit.Picture("Coin", tag.Transform, UiSpriteIds.ICON_COIN, new Vector2(0f, 0.5f), new Vector2(42, 42), new Vector2(12, 0));
        UiKit.Label("Amount", tag.Transform, "0", new Vector2(0f, 0.5f), new Vector2(110, 52), new Vector2(58, 0), 34, UiKit.Gold, align: TextAlign.Left);
        return button;
    }
}
