using System.Globalization;

namespace Tessera.Game.Levels;

/// <summary>
/// One level target as the player sees it: the item's picture and what is still to collect. In
/// the top bar it is also where that item's loot lands, and it counts each arrival; the count
/// follows the game log's tally carried by the arrival, so blocks that were cleared without
/// flying (they carried an item) are not lost.
/// </summary>
public sealed class LevelTargetItem : Behaviour
{
    public Text? AmountText;
    public Image? _icon;
    /// <summary>Shown by the "CollectedDone" state (scene content).</summary>
    public GameObject? CheckMark;
    /// <summary>States "Collected", "TargetStart", "CollectedDone", "WinDialog".</summary>
    public Animator? Animator;
    /// <summary>Whether the view counts arrivals (off for a score view's inner target and for copies on dialogs).</summary>
    public bool CanUpdateBalance = true;
    /// <summary>Show "collected/target" instead of what is left (end screens and the win dialog).</summary>
    public bool ShowProgress;
    public int _target;
    public int NowCollected;
    public Item? _item;
    private bool _listening;

    /// <summary>The target shown.</summary>
    public Item? Item => _item;

    /// <summary>What is still to collect, never below 0.</summary>
    public int Remaining => Math.Max(0, _target - NowCollected);

    protected override void OnEnable()
    {
        if (_listening) return;
        _listening = true;
        EventDispatcher.Instance.AddListener(EventID.ItemCollectChanged, OnItemCollected);
    }

    protected override void OnDisable()
    {
        if (!_listening) return;
        _listening = false;
        if (EventDispatcher.HasInstance) EventDispatcher.Instance.RemoveListener(EventID.ItemCollectChanged, OnItemCollected);
    }

    /// <summary>Shows <paramref name="ite"/>: its amount, the game log's tally so far, its picture; registers as its loot target when the view is one.</summary>
    public void SetItem(Item ite)
    {
        _item = ite;
        _target = ite.Amount;
        NowCollected = GameLogger.Instance?.GetItemAmount(ite.Type, ite.SubType) ?? 0;
        if (_icon != null)
        {
            _icon.Sprite = ItemManager.SpriteOf(ite);
            // The score star is drawn white for tinting; on a target it is the game's gold.
            _icon.Color = ite.Type == ItemType.Score ? UiKit.Gold : Color.White;
        }
        UpdateUI();
        var loot = GetComponent<LootItemTarget>();
        if (loot != null) loot.TargetId = ite.ToString();
    }

    private Image? _glyph;

    /// <summary>The colour-blind shape over a colour target's block, or null before one was needed.</summary>
    public Image? Glyph => _glyph;

    // A colour target carries its colour's shape as the blocks on the board do, following the setting live.
    protected override void LateUpdate()
    {
        var show = BlockObject.ShowGlyphs && _icon != null && _item is { Type: ItemType.Block } it
            && it.SubType >= 0 && it.SubType < GameManager.BLOCK_COLOR_COUNT;
        if (show && _glyph == null)
        {
            var side = MathF.Min(_icon!.GetComponent<RectTransform>()!.SizeDelta.X, _icon.GetComponent<RectTransform>()!.SizeDelta.Y) * 0.42f;
            _glyph = UiKit.Picture("Glyph", _icon.Transform, null, new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(side, side), System.Numerics.Vector2.Zero);
        }
        if (_glyph == null) return;
        _glyph.GameObject.SetActive(show);
        if (show) _glyph.Sprite = SpriteIds.Glyph(_item!.SubType);
    }

    /// <summary>Shows what is still to collect.</summary>
    public void UpdateUI()
    {
        if (AmountText == null) return;
        AmountText.Value = ShowProgress
            ? string.Format(CultureInfo.InvariantCulture, "{0:N0}/{1:N0}", Math.Min(NowCollected, _target), _target)
            : Remaining.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>An arrival of this target's item (the event carries the tally at its clear; 0 counts as one more).</summary>
    public void OnItemCollected(object? param)
    {
        if (!CanUpdateBalance || _item == null || param is not Item it) return;
        if (it.Type != _item.Type || it.SubType != _item.SubType) return;
        NowCollected = it.Amount > 0 ? Math.Max(NowCollected, it.Amount) : NowCollected + 1;
        OnFlyInCollected();
    }

    /// <summary>Refreshes and plays "Collected" while the target is not reached, "CollectedDone" once it is.</summary>
    public void OnFlyInCollected()
    {
        UpdateUI();
        Animator?.SetTrigger(NowCollected < _target ? "Collected" : "CollectedDone");
    }

    /// <summary>Sets the collected amount at once (an end screen, or the final tally); "CollectedDone" when reached.</summary>
    public void SetCollected(int amount)
    {
        var reachedBefore = NowCollected >= _target;
        NowCollected = amount;
        UpdateUI();
        if (NowCollected >= _target)
        {
            CheckMark?.SetActive(true);
            if (!reachedBefore) Animator?.SetTrigger("CollectedDone");
        }
    }

    /// <summary>The start panel's copy of this target has landed here.</summary>
    public void OnFlyInStart()
    {
        Animator?.SetTrigger("TargetStart");
        UpdateUI();
    }

    /// <summary>The win dialog's celebration of this target.</summary>
    public void PlayWinVfx() => Animator?.SetTrigger("WinDialog");
}

/// <summary>
/// The score target: the score so far (never above the target) counting up, a bar filling to the
/// target, and the target itself beside it.
/// </summary>
public sealed class LevelTargetScore : Behaviour
{
    public AnimateText? _nowScoreText;
    public ProgressBar? ProgressBar;
    public LevelTargetItem? TargetItem;
    public Item? _item;
    private bool _listening;

    public LevelTargetItem? TargetObject => TargetItem;
    public AnimateText? NowScoreText => _nowScoreText;

    protected override void Start()
    {
        if (_listening || _nowScoreText == null || ProgressBar == null) return;
        _listening = true;
        EventDispatcher.Instance.AddListener(EventID.ItemCollectChanged, OnItemCollected);
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        _listening = false;
        if (EventDispatcher.HasInstance) EventDispatcher.Instance.RemoveListener(EventID.ItemCollectChanged, OnItemCollected);
    }

    /// <summary>Shows the score target with the game log's score so far, without animation.</summary>
    public void SetItem(Item item) => SetItem(item, GameLogger.Instance?.Score ?? 0);

    /// <summary>Shows the score target with <paramref name="score"/> reached (clamped to the target).</summary>
    public void SetItem(Item item, int score)
    {
        _item = item;
        var shown = Math.Min(score, item.Amount);
        ProgressBar?.SetPercent(ProgressBar.Ratio(shown, item.Amount));
        _nowScoreText?.SetValue(shown);
        if (TargetItem != null)
        {
            // The inner view only names the target; score is not counted by arrivals.
            TargetItem.CanUpdateBalance = false;
            TargetItem.SetItem(item);
            TargetItem.NowCollected = 0;
            TargetItem.UpdateUI();
        }
    }

    private void OnItemCollected(object? param)
    {
        if (_item == null || param is not Item it || it.Type != ItemType.Score) return;
        var to = Math.Min(it.Amount, _item.Amount);
        var speed = _nowScoreText?.Speed ?? 0f;
        var seconds = speed > 0f ? Math.Abs(to - (_nowScoreText?.GetValue() ?? 0f)) / speed : 0f;
        _nowScoreText?.DoAnimDuration(to, seconds, null);
        ProgressBar?.DoAnimPercent(ProgressBar.Ratio(to, _item.Amount), seconds, null);
    }
}
