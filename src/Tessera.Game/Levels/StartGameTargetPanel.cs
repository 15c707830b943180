using System.Collections;
using System.Numerics;

namespace Tessera.Game.Levels;

/// <summary>
/// The panel that opens a level: its number, its name and its targets. No piece can be touched
/// while it shows. After a moment (or a tap) it fades and each target flies to its place in the
/// top bar; touch comes back when the last flight has landed, at once when nothing flies, and
/// after <see cref="MAX_FLIGHT_WAIT"/> seconds in any case.
/// </summary>
public sealed class StartGameTargetPanel : Behaviour
{
    /// <summary>Seconds the panel shows before it hides by itself.</summary>
    public const float SHOW_TIME = 1.8f;
    /// <summary>Longest wait for the flights before touch comes back, seconds.</summary>
    public const float MAX_FLIGHT_WAIT = 3f;
    /// <summary>The panel's fade-out, seconds.</summary>
    public const float HIDE_TIME = 0.3f;

    public ObjectTemplate? _itemTemplate;
    public ObjectTemplate? ScoreTemplate;
    public Transform? Container;
    /// <summary>Scene reference to the top bar (not used by code).</summary>
    public GameObject? TopUi;
    public Text? _titleText;
    public Text? NameText;
    /// <summary>"COLLECT" for item targets, "SCORE" for a score target.</summary>
    public Text? CaptionText;
    /// <summary>The rule of colour targets, shown only when the level has one (scene content).</summary>
    public Text? RuleText;

    /// <summary>How a colour target counts: a cleared line takes the colour of the piece that completed it.</summary>
    public const string COLOUR_RULE_TEXT = "A line counts in the colour of its last piece";
    private Level? _level;
    private readonly List<LevelTargetItem> _items = new();
    private int _inFlight;
    private bool _hiding;
    private bool _touchGiven = true;

    public IReadOnlyList<LevelTargetItem> Items => _items;

    /// <summary>The mark of a hard level on the panel.</summary>
    public const string HARD_TEXT = "Hard level";

    /// <summary>Shows <see cref="HARD_TEXT"/> for a hard level, hidden otherwise (scene content).</summary>
    public Text? HardText;
    /// <summary>The badge holding <see cref="HardText"/> (scene content).</summary>
    public GameObject? HardBadge;

    /// <summary>True from the panel's showing until touch has been given back.</summary>
    public bool HoldsTouch => !_touchGiven;

    /// <summary>Shows the panel for a level game (hides it for any other type) and takes the touch away at the end of the frame.</summary>
    public void SetLevel(Level level)
    {
        _level = level;
        if (level.Type != GameType.Level)
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        _hiding = false;
        foreach (var v in _items) if (v.Alive()) GameObject.Destroy(v.GameObject);
        _items.Clear();
        var number = GameController.Current?.LevelNumber ?? 0;
        _titleText?.Bind(() => number > 0 ? Tr.Get("level-number", ("n", number)) : Tr.Get("level-plain"));
        if (NameText != null) NameText.Value = level.Name ?? "";
        HardBadge?.SetActive(level.Hard);
        HardText?.Bind(() => level.Hard ? Tr.Get("level-hard") : "");
        CaptionText?.Bind(LevelUtils.IsTargetScore(level) ? "level-score" : "level-collect");
        if (RuleText != null) RuleText.Value = (level.Targets ?? []).Any(t => t is { Type: ItemType.Block }) ? COLOUR_RULE_TEXT : "";
        foreach (var t in level.Targets ?? [])
        {
            if (t == null) continue;
            var template = t.Type == ItemType.Score ? ScoreTemplate : _itemTemplate;
            var view = template?.Instantiate(Container)?.GetComponent<LevelTargetItem>();
            if (view == null) continue;
            // The panel's copies only show the targets; the top bar counts.
            view.CanUpdateBalance = false;
            view.SetItem(t);
            view.NowCollected = 0;
            view.UpdateUI();
            _items.Add(view);
        }
        var grid = Container?.GameObject.GetComponent<GridLayoutGroup>();
        if (grid != null)
        {
            grid.ColumnCount = Math.Max(1, _items.Count);
            grid.Apply();
        }
        _touchGiven = false;
        GUtils.DoFuncEndOfFrame(this, () =>
        {
            if (!_touchGiven) EventDispatcher.Instance.EmitEvent(EventID.SetTouchEnable, false);
        });
        StartCoroutine(HideAfter(SHOW_TIME));
    }

    private IEnumerator HideAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        OnBeginHidePanel();
    }

    /// <summary>Button: the player has read the panel.</summary>
    public void OnTapped() => OnBeginHidePanel();

    /// <summary>The panel starts to hide: every target view flies to its place in the top bar.</summary>
    public void OnBeginHidePanel()
    {
        if (_hiding || _level == null) return;
        _hiding = true;
        var parent = Transform.Parent;
        var parentRect = parent?.GameObject.GetComponent<RectTransform>();
        foreach (var view in _items)
        {
            if (!view.Alive()) continue;
            var target = LootVomitTargetManager.Instance?.GetLootTarget(view.Item?.ToString());
            var curve = view.GetComponent<LootVomitCurve>();
            var rt = view.GetComponent<RectTransform>();
            if (target == null || !target.GameObject.ActiveInHierarchy || curve == null || rt == null || parentRect == null)
            {
                view.GameObject.SetActive(false);
                continue;
            }
            // Out of the fading panel, at the same place on screen.
            var screen = rt.GetScreenRect().Center;
            view.Transform.SetParent(parent, false);
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = parentRect.ScreenPointToLocal(screen) ?? Vector2.Zero;
            _inFlight++;
            var landing = target.GameObject.GetComponent<LevelTargetItem>();
            curve.Set(target, c =>
            {
                landing?.OnFlyInStart();
                if (c.Alive()) c.GameObject.SetActive(false);
                _inFlight = Math.Max(0, _inFlight - 1);
                if (_inFlight == 0) GiveTouchBack();
            });
        }
        if (_inFlight == 0)
        {
            GiveTouchBack();
            return;
        }
        var group = GetComponent<CanvasGroup>();
        UiAnim.Run(this, HIDE_TIME, t => { if (group != null) group.Alpha = 1f - t; }, null, unscaled: false);
        GUtils.DoFuncDelay(this, MAX_FLIGHT_WAIT, GiveTouchBack);
    }

    /// <summary>Touch comes back (once) and the panel goes.</summary>
    private void GiveTouchBack()
    {
        if (_touchGiven) return;
        _touchGiven = true;
        EventDispatcher.Instance.EmitEvent(EventID.SetTouchEnable, true);
        if (this.Alive()) GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // Views that left the panel for their flight go with it.
        foreach (var v in _items) if (v.Alive()) GameObject.Destroy(v.GameObject);
    }

    /// <summary>Builds the panel into the play screen's UI root (hidden until a level loads).</summary>
    public static StartGameTargetPanel Build(Transform uiRoot)
    {
        var center = new Vector2(0.5f, 0.5f);
        var root = UiKit.Fill("StartPanel", uiRoot);
        root.GameObject.AddComponent<CanvasGroup>();
        var panel = root.GameObject.AddComponent<StartGameTargetPanel>();
        var dim = root.GameObject.AddComponent<Image>();
        dim.Sprite = UiSpriteIds.WHITE;
        dim.Color = UiKit.Dim;
        root.GameObject.AddComponent<Button>().OnClick.AddListener(panel.OnTapped);
        var card = UiKit.PanelBox("Card", root.Transform, center, new Vector2(860, 700), new Vector2(0, 120), UiKit.Panel);
        card.RaycastTarget = false;
        var c = card.Transform;
        var top = new Vector2(0.5f, 1f);
        panel._titleText = UiKit.Label("Title", c, "", top, new Vector2(760, 110), new Vector2(0, -40), 96, UiKit.Gold).Bind("level-plain");
        panel.NameText = UiKit.Label("Name", c, "", top, new Vector2(760, 60), new Vector2(0, -150), 44, UiKit.Ink, bold: false);
        var hard = UiKit.PanelBox("Hard", c, top, new Vector2(300, 64), new Vector2(0, 40), UiKit.Red);
        hard.RaycastTarget = false;
        panel.HardText = UiKit.Label("Text", hard.Transform, HARD_TEXT, center, new Vector2(290, 56), Vector2.Zero, 36, UiKit.Ink);
        panel.HardBadge = hard.GameObject;
        hard.GameObject.SetActive(false);
        panel.CaptionText = UiKit.Label("Caption", c, "", top, new Vector2(760, 50), new Vector2(0, -240), 36, UiKit.Muted).Bind("level-collect");
        var list = UiKit.Rect("Targets", c, top, new Vector2(800, 190), new Vector2(0, -300));
        var grid = list.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(170, 180);
        grid.Spacing = new Vector2(24, 0);
        grid.ChildAlignment = GridAlignment.MiddleCenter;
        panel.Container = list.Transform;
        panel.RuleText = UiKit.Label("Rule", c, "", top, new Vector2(780, 44), new Vector2(0, -510), 30, UiKit.Ink, bold: false);
        UiKit.Label("Hint", c, "", new Vector2(0.5f, 0f), new Vector2(760, 50), new Vector2(0, 40), 30, UiKit.Muted, bold: false).Bind("level-tap-to-start");
        panel._itemTemplate = new ObjectTemplate("StartTarget", p => Flying(LevelTargetUi.BuildTargetView(p, false)));
        panel.ScoreTemplate = new ObjectTemplate("StartScoreTarget", p => Flying(LevelTargetUi.BuildTargetView(p, false)));
        root.GameObject.SetActive(false);
        return panel;
    }

    // A panel view flies with its own curve: a short beat, then a swing up to the bar.
    private static GameObject Flying(GameObject view)
    {
        var curve = view.AddComponent<LootVomitCurve>();
        curve.Icon = view.GetComponent<LevelTargetItem>()?._icon;
        curve.WaitTime = 0f;
        curve.TweenTime = 0.7f;
        curve.TimeVariation = 0.1f;
        curve.AllowRotate = false;
        curve.PositionVariationX = new Vector2(-80f, 80f);
        curve.PositionVariationY = new Vector2(20f, 60f);
        curve.OffsetAmountCurve = LootFlightLayer.Bulge();
        curve.ScaleCurve = AnimationCurve.EaseInOut(0f, 1f, 1f, 0.7f);
        return view;
    }
}
