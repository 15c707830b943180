using System.Collections;

namespace Tessera.Game.Boosters;

/// <summary>
/// The booster offer of a stuck level: when the coins cover at least one booster of the bar (the
/// bomb also needs a block on the board, which a stuck board always has) it opens
/// <see cref="BoosterOfferDialog"/>, once the level's intro has gone and no other dialog is open;
/// otherwise there is nothing to offer and the level ends.
/// </summary>
public sealed class BoosterOffer : IStuckOffer
{
    /// <summary>Longest wait for a calm screen before the offer opens anyway, seconds.</summary>
    public const float MAX_WAIT = 10f;

    private readonly Func<BoostController?> _bar;

    public BoosterOffer(Func<BoostController?> bar) => _bar = bar;

    public bool TryOffer(Action<bool> closed)
    {
        var bar = _bar();
        if (bar == null || !bar.Alive() || UIManager.Instance == null || bar.BarMode != BoostController.BarState.Rest) return false;
        if (Affordable(bar) == (false, false)) return false;
        bar.StartCoroutine(OpenWhenCalm(bar, closed));
        return true;
    }

    private static (bool Switch, bool Bomb) Affordable(BoostController bar)
    {
        var coins = DataManager.Instance.GameCoin;
        return (bar._switchButton != null && bar._switchButton.Price <= coins, bar._bombButton != null && bar._bombButton.Price <= coins);
    }

    private static IEnumerator OpenWhenCalm(BoostController bar, Action<bool> closed)
    {
        var root = bar.Transform;
        while (root.Parent != null) root = root.Parent;
        var intro = root.GameObject.GetComponentInChildren<StartGameTargetPanel>();
        for (var waited = 0f; waited < MAX_WAIT; waited += Time.UnscaledDeltaTime)
        {
            var ui = UIManager.Instance;
            if (ui != null && !ui.IsChangingScene && ui.TopDialog == null && !(intro.Alive() && intro!.HoldsTouch)) break;
            yield return null;
        }
        // The coins may have gone meanwhile (another screen spent them): then the level is lost.
        var (offerSwitch, offerBomb) = Affordable(bar);
        var dialog = offerSwitch || offerBomb ? UIManager.Instance?.DoShowDialog<BoosterOfferDialog>(BoosterOfferDialog.NAME) : null;
        if (dialog == null)
        {
            closed(true);
            yield break;
        }
        dialog.Set(bar, offerSwitch, offerBomb, closed);
    }
}
