using System.Globalization;

namespace Tessera.Game.Items;

/// <summary>
/// A dynamite on a board block: counts down once per placed piece (<c>OnEndStep</c>), warns at 3
/// and explodes at 0. It counts only on a board cell (a piece still in the tray never explodes) and
/// stops counting once it has exploded, so a revived game is not ended again by the same dynamite.
/// </summary>
public sealed class DynamiteAttachItem : Behaviour
{
    public const int START_COUNT = 10;
    public const int WARNING_COUNT = 3;

    public WorldText? _countText;
    public GameObject? AlertAnimator;
    private int _currentCount = 9;
    private Item? _item;
    private bool _subscribed;

    /// <summary>Whether end-of-step events count down.</summary>
    public bool DynamiteEnabled { get; set; } = true;

    /// <summary>Set by the block view: only dynamites on board cells count.</summary>
    public bool OnBoard { get; set; }

    /// <summary>True once it reached 0.</summary>
    public bool Exploded { get; private set; }

    public int Value
    {
        get => _currentCount;
        set
        {
            _currentCount = value;
            if (_countText != null) _countText.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public Item? Item
    {
        get => _item;
        set
        {
            _item = value is { Type: ItemType.Bomb } ? value : null;
            Value = START_COUNT;
            DynamiteEnabled = true;
            Exploded = false;
            if (_countText != null) _countText.Enabled = true;
            AlertAnimator?.SetActive(false);
        }
    }

    /// <summary>Whether the warning ring shows.</summary>
    public bool IsWarning => AlertAnimator?.ActiveSelf == true;

    protected override void OnEnable()
    {
        if (_subscribed) return;
        EventDispatcher.Instance.AddListener(EventID.OnEndStep, OnEndTurn);
        _subscribed = true;
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        if (EventDispatcher.HasInstance) EventDispatcher.Instance.RemoveListener(EventID.OnEndStep, OnEndTurn);
        _subscribed = false;
    }

    /// <summary>One countdown step.</summary>
    public void OnEndTurn(object? param)
    {
        if (!DynamiteEnabled || !OnBoard || _item == null || !GameObject.ActiveInHierarchy) return;
        Value = _currentCount - 1;
        if (_currentCount > WARNING_COUNT) AlertAnimator?.SetActive(false);
        else if (AlertAnimator != null && !AlertAnimator.ActiveSelf)
        {
            AlertAnimator.SetActive(true);
            EventDispatcher.Instance.EmitEvent(EventID.BombAlert);
            GameSounds.Play(Sound.BombWarning);
        }
        if (_currentCount > 0) return;
        Exploded = true;
        DynamiteEnabled = false;
        AlertAnimator?.SetActive(false);
        if (_countText != null) _countText.Enabled = false;
        EventDispatcher.Instance.EmitEvent(EventID.BombExplode, Transform.Position);
    }
}
