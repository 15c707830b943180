using System.Numerics;

namespace Tessera.Game.Levels;

/// <summary>
/// The level mode's target area: the score view for a score level, one target view per target
/// otherwise. In the play screen's top bar it follows <c>LevelLoaded</c> by itself and its views
/// are where loot lands; on an end screen it shows the tallies of the finished game.
/// </summary>
public sealed class LevelTargetUi : Behaviour
{
    public ObjectTemplate? TargetTemplate;
    public Transform? TargetTransform;
    public LevelTargetScore? TargetScore;
    /// <summary>"LEVEL N" above the targets (scene content).</summary>
    public Text? _titleText;
    /// <summary>Whether the views register as loot targets and follow the level loaded (the play screen's bar).</summary>
    public bool _followLevelLoaded;
    private Level? _level;
    private bool _isTargetScore;
    private readonly List<LevelTargetItem> _targetItems = new();
    private bool _listening;

    public IReadOnlyList<LevelTargetItem> TargetItems => _targetItems;
    public bool IsTargetScore => _isTargetScore;
    public Level? Level => _level;

    /// <summary>Makes this the play screen's bar: its views take loot, and it follows every <c>LevelLoaded</c> until destroyed.</summary>
    public void FollowLevelLoaded()
    {
        _followLevelLoaded = true;
        if (_listening) return;
        _listening = true;
        EventDispatcher.Instance.AddListener(EventID.LevelLoaded, OnLevelLoaded);
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        _listening = false;
        if (EventDispatcher.HasInstance) EventDispatcher.Instance.RemoveListener(EventID.LevelLoaded, OnLevelLoaded);
    }

    private void OnLevelLoaded(object? param)
    {
        if (param is Level level && level.Targets is { Count: > 0 }) SetLevel(level, null, GameController.Current?.LevelNumber ?? 0);
    }

    /// <summary>
    /// Shows the level's targets: the score view when one target is the score, otherwise a view per
    /// target, each set to the matching tally of <paramref name="collectedItems"/> when given.
    /// </summary>
    public void SetLevel(Level level, IReadOnlyList<Item>? collectedItems, int levelNumber = 0)
    {
        _level = level;
        foreach (var v in _targetItems) if (v.Alive()) GameObject.Destroy(v.GameObject);
        _targetItems.Clear();
        _titleText?.Bind(() => levelNumber > 0 ? Tr.Get("level-number", ("n", levelNumber)) : (level.Name ?? "").ToUpper(Tr.Culture));
        var targets = level.Targets ?? [];
        var score = targets.FirstOrDefault(t => t != null && t.Type == ItemType.Score);
        _isTargetScore = score != null;
        TargetScore?.GameObject.SetActive(_isTargetScore);
        TargetTransform?.GameObject.SetActive(!_isTargetScore);
        if (score != null)
        {
            var reached = collectedItems?.FirstOrDefault(i => i.Type == ItemType.Score)?.Amount;
            if (reached is { } r) TargetScore?.SetItem(score, r);
            else TargetScore?.SetItem(score);
            return;
        }
        foreach (var t in targets)
        {
            if (t == null) continue;
            var view = TargetTemplate?.Instantiate(TargetTransform)?.GetComponent<LevelTargetItem>();
            if (view == null) continue;
            if (!_followLevelLoaded)
            {
                // A copy on an end screen neither counts arrivals nor takes the loot target over.
                view.CanUpdateBalance = false;
                view.ShowProgress = true;
                var loot = view.GetComponent<LootItemTarget>();
                if (loot != null) GameObject.Destroy(loot);
            }
            view.SetItem(t);
            var tally = collectedItems?.FirstOrDefault(i => i.Type == t.Type && i.SubType == t.SubType);
            if (tally != null) view.SetCollected(tally.Amount);
            _targetItems.Add(view);
        }
        var grid = TargetTransform?.GameObject.GetComponent<GridLayoutGroup>();
        if (grid != null)
        {
            grid.ColumnCount = Math.Max(1, _targetItems.Count);
            grid.Apply();
        }
    }

    /// <summary>Brings every view to the final tallies (the last arrivals may not have flown).</summary>
    public void SyncTo(IReadOnlyList<Item> collectedItems)
    {
        foreach (var view in _targetItems)
        {
            var it = view.Item;
            var tally = it == null ? null : collectedItems.FirstOrDefault(i => i.Type == it.Type && i.SubType == it.SubType);
            if (tally != null && tally.Amount > view.NowCollected) view.SetCollected(tally.Amount);
        }
    }

    /// <summary>The target view template: the item's picture, the amount still to collect, a done mark.</summary>
    public static GameObject BuildTargetView(Transform? parent, bool lootTarget)
    {
        var rt = UiKit.Rect("Target", parent, new Vector2(0.5f, 0.5f), new Vector2(150, 160), Vector2.Zero);
        var view = rt.GameObject.AddComponent<LevelTargetItem>();
        var icon = UiKit.Picture("Icon", rt.Transform, null, new Vector2(0.5f, 1f), new Vector2(96, 96), new Vector2(0, -6));
        view._icon = icon;
        view.AmountText = UiKit.Label("Amount", rt.Transform, "0", new Vector2(0.5f, 0f), new Vector2(150, 56), new Vector2(0, 4), 50);
        var check = UiKit.Picture("Done", rt.Transform, UiSpriteIds.ICON_STAR, new Vector2(1f, 1f), new Vector2(56, 56), new Vector2(-4, -2), UiKit.Green);
        check.GameObject.SetActive(false);
        view.CheckMark = check.GameObject;
        view.Animator = TargetAnimator(rt.GameObject, icon.Transform, check.GameObject);
        if (lootTarget) rt.GameObject.AddComponent<LootItemTarget>();
        return rt.GameObject;
    }

    // "Collected": a punch of the icon; "CollectedDone": the done mark pops in; "TargetStart": the
    // view grows in; "WinDialog": a bigger, slower punch.
    private static Animator TargetAnimator(GameObject go, Transform icon, GameObject check)
    {
        var animator = go.AddComponent<Animator>();
        animator.AddState("Collected", () => ScaleTween.Punch(icon, 1.3f, 0.25f));
        animator.AddState("CollectedDone", () =>
        {
            check.SetActive(true);
            return ScaleTween.Punch(check.Transform, 1.6f, 0.35f);
        });
        animator.AddState("TargetStart", () => ScaleTween.Punch(go.Transform, 1.25f, 0.3f));
        animator.AddState("WinDialog", () => ScaleTween.Punch(go.Transform, 1.35f, 0.45f));
        return animator;
    }

    /// <summary>
    /// The play screen's level bar, built into the top bar (hidden until a level with targets
    /// loads): "LEVEL N", then the target views in a row or the score view, on one panel.
    /// </summary>
    public static LevelTargetUi BuildTopBar(Transform parent)
    {
        var top = new Vector2(0.5f, 1f);
        var center = new Vector2(0.5f, 0.5f);
        var bar = UiKit.Rect("Level", parent, top, new Vector2(760, 260), new Vector2(0, -30));
        // Landscape: in the column left of the board, where the endless bar's score stands.
        bar.InLandscape(new RectPlacement(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 1f), new Vector2(230, -150), new Vector2(760, 260), 0.56f));
        var ui = bar.GameObject.AddComponent<LevelTargetUi>();
        ui.FollowLevelLoaded();
        var panel = UiKit.PanelBox("Panel", bar.Transform, top, new Vector2(700, 220), new Vector2(0, -10), UiKit.PanelDeep);
        panel.RaycastTarget = false;
        ui._titleText = UiKit.Label("Title", panel.Transform, "", top, new Vector2(600, 40), new Vector2(0, -8), 30, UiKit.Muted);
        var list = UiKit.Rect("Targets", panel.Transform, center, new Vector2(660, 170), new Vector2(0, -16));
        var grid = list.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(150, 160);
        grid.Spacing = new Vector2(20, 0);
        grid.ChildAlignment = GridAlignment.MiddleCenter;
        ui.TargetTransform = list.Transform;
        ui.TargetTemplate = new ObjectTemplate("LevelTarget", p => BuildTargetView(p, true));
        ui.TargetScore = BuildScoreView(panel.Transform, true);
        bar.GameObject.SetActive(false);
        return ui;
    }

    /// <summary>The score view: the score reached, a bar, and the target (star and amount) at its right.</summary>
    public static LevelTargetScore BuildScoreView(Transform parent, bool lootTarget = false)
    {
        var center = new Vector2(0.5f, 0.5f);
        var rt = UiKit.Rect("Score", parent, center, new Vector2(660, 170), new Vector2(0, -16));
        var view = rt.GameObject.AddComponent<LevelTargetScore>();
        var score = UiKit.Label("Now", rt.Transform, "0", new Vector2(0f, 0.5f), new Vector2(420, 90), new Vector2(20, 26), 80, align: TextAlign.Left);
        var count = score.GameObject.AddComponent<AnimateText>();
        count._useFormatNumber = true;
        count.Speed = 600f;
        view._nowScoreText = count;
        var frame = UiKit.PanelBox("Bar", rt.Transform, new Vector2(0f, 0.5f), new Vector2(440, 40), new Vector2(20, -44), UiKit.Night);
        frame.RaycastTarget = false;
        frame.BorderScale = 0.3f;
        var fill = UiKit.PanelBox("Fill", frame.Transform, new Vector2(0f, 0.5f), new Vector2(420, 24), new Vector2(10, 0), UiKit.Gold);
        fill.RaycastTarget = false;
        fill.BorderScale = 0.2f;
        var bar = frame.GameObject.AddComponent<ProgressBar>();
        bar.progressTransform = fill.GetComponent<RectTransform>();
        bar.minWidth = 24f;
        bar.maxWidth = 420f;
        bar.SetPercent(0f);
        view.ProgressBar = bar;
        var target = BuildTargetView(rt.Transform, lootTarget).GetComponent<LevelTargetItem>()!;
        target.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(150, 160), new Vector2(-20, 0));
        view.TargetItem = target;
        return view;
    }
}
