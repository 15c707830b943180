using System.Numerics;

namespace Tessera.Game.Play;

/// <summary>
/// The play screen's top bar: the endless bar (score, best, combo meter, clock) for a level without
/// targets, the level's target bar otherwise. While shown it also tells the game controller where
/// flying loot lands (the registered loot targets; the clock is one), so a collected clock reaches
/// the timer and adds its time.
/// </summary>
public sealed class TopUi : Behaviour, IGameTopUi
{
    public TopUiEndlessMode? EndlessUi;
    /// <summary>The level mode's target bar (built with the level mode's screens), or null.</summary>
    public GameObject? LevelUi;
    private Level? _level;
    private Func<string, Vector3?>? _lookup;

    public Level? Level => _level;

    /// <summary>
    /// The endless bar shows exactly when the level has no targets, the level bar otherwise; while no
    /// level bar is attached the endless bar stays, so the score is never hidden.
    /// </summary>
    public void SetLevel(Level level)
    {
        _level = level;
        var endless = level.Targets == null || level.Targets.Count == 0;
        EndlessUi?.GameObject.SetActive(endless || LevelUi == null);
        LevelUi?.SetActive(!endless);
        EndlessUi?.SetLevel(level);
    }

    protected override void OnEnable()
    {
        _lookup = FindLootTarget;
        GameController.LootTargetLookup = _lookup;
    }

    protected override void OnDisable()
    {
        if (_lookup != null && GameController.LootTargetLookup == _lookup) GameController.LootTargetLookup = null;
    }

    /// <summary>
    /// The world point of the loot target registered under <paramref name="targetId"/>; without the
    /// loot-target manager (a bare play screen) this bar's own targets answer.
    /// </summary>
    public Vector3? FindLootTarget(string targetId)
    {
        var manager = LootVomitTargetManager.Instance;
        if (manager != null) return manager.GetLootTargetWorld(targetId);
        var cam = Camera.Main;
        if (cam == null || UIScreen.IsEmpty) return null;
        foreach (var t in GetComponentsInChildren<LootItemTarget>())
        {
            if (t.TargetId != targetId || !t.GameObject.ActiveInHierarchy) continue;
            var rt = t.GetComponent<RectTransform>();
            if (rt != null) return cam.ScreenToWorldPoint(rt.GetScreenRect().Center);
        }
        return null;
    }

    /// <summary>
    /// Builds the top bar into the play screen's UI root for a portrait 1080 × 1920 layout: the pause
    /// button (top left, calling <paramref name="onPause"/>), the best score (top right), the score in
    /// the middle, the combo meter under it and, in the time modes, the clock under that.
    /// </summary>
    public static TopUi Build(GameObject uiRoot, Action onPause)
    {
        var rootRt = uiRoot.GetComponent<RectTransform>() ?? uiRoot.AddComponent<RectTransform>();
        rootRt.Stretch();
        var bar = UiKit.Fill("TopUi", uiRoot.Transform);
        bar.GameObject.AddComponent<SafeAreaFilter>();
        var topUi = bar.GameObject.AddComponent<TopUi>();
        var b = bar.Transform;
        var top = new Vector2(0.5f, 1f);
        var center = new Vector2(0.5f, 0.5f);

        UiKit.ButtonBox("Pause", b, new Vector2(0f, 1f), new Vector2(124, 124), new Vector2(36, -36), UiKit.PanelDeep, null, onPause, UiSpriteIds.ICON_PAUSE);

        var endless = UiKit.Fill("Endless", b);
        var ui = endless.GameObject.AddComponent<TopUiEndlessMode>();
        topUi.EndlessUi = ui;
        var e = endless.Transform;

        // Best score, top right.
        var best = UiKit.PanelBox("Best", e, new Vector2(1f, 1f), new Vector2(300, 104), new Vector2(-36, -46), UiKit.PanelDeep);
        best.RaycastTarget = false;
        UiKit.Picture("Star", best.Transform, UiSpriteIds.ICON_STAR, new Vector2(0f, 0.5f), new Vector2(62, 62), new Vector2(20, 0), UiKit.Gold);
        var bestCaption = UiKit.Label("Caption", best.Transform, "BEST", new Vector2(0f, 1f), new Vector2(150, 34), new Vector2(96, -12), 26, UiKit.Muted, align: TextAlign.Left);
        var bestText = UiKit.Label("Value", best.Transform, "0", new Vector2(0f, 0f), new Vector2(190, 56), new Vector2(96, 10), 46, UiKit.Gold, align: TextAlign.Left);
        ui.HighscoreText = Counter(bestText, 2000f);
        best.GetComponent<RectTransform>()!.InLandscape(LeftColumn(new Vector2(300, 104), -470));
        // At a large text size the panel grows so the caption and the figure keep apart (their centres
        // sit 12 + 17 below the top and 10 + 28 above the bottom).
        var fit = best.GameObject.AddComponent<FitTextRows>();
        (fit.caption, fit.value, fit.designHeight, fit.spare) = (bestCaption, bestText, 104f, 67f);
        fit.Apply();

        // The score.
        var scoreText = UiKit.Label("Score", e, "0", top, new Vector2(560, 150), new Vector2(0, -28), 132);
        ui._scoreText = Counter(scoreText, 400f);
        scoreText.GetComponent<RectTransform>()!.InLandscape(LeftColumn(new Vector2(460, 150), -300, 0.85f));

        // The combo meter: frame, glow, fill, the multiplier badge and the bursts.
        var meter = UiKit.Rect("Combo", e, top, new Vector2(560, 64), new Vector2(0, -196));
        meter.InLandscape(LeftColumn(new Vector2(560, 64), -650, 0.76f));
        var m = meter.Transform;
        var glow = UiKit.Picture("Glow", m, UiSpriteIds.GLOW, center, new Vector2(760, 220), Vector2.Zero, UiKit.Orange with { A = 0f });
        var frame = UiKit.PanelBox("Frame", m, center, new Vector2(470, 40), Vector2.Zero, UiKit.PanelDeep);
        frame.RaycastTarget = false;
        frame.BorderScale = 0.3f;
        var fill = UiKit.Picture("Fill", frame.Transform, UiSpriteIds.WHITE, new Vector2(0f, 0.5f), new Vector2(450, 20), new Vector2(10, 0), UiKit.Orange);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        ui.ComboFill = fill;
        UiKit.Label("Caption", m, "COMBO", new Vector2(0f, 0.5f), new Vector2(200, 30), new Vector2(58, 36), 24, UiKit.Muted, align: TextAlign.Left);

        // The badge sits on the meter's right end.
        var badge = UiKit.PanelBox("Multiplier", m, center, new Vector2(100, 64), new Vector2(235, 0), UiKit.Orange);
        badge.RaycastTarget = false;
        ui.ComboCountText = UiKit.Label("Count", badge.Transform, "x2", center, new Vector2(96, 56), Vector2.Zero, 38, UiKit.LabelOn(badge.Color));
        ui.Combo2Object = badge.GameObject;
        badge.GameObject.SetActive(false);
        var idle5 = UiKit.Picture("Hot", badge.Transform, UiSpriteIds.GLOW, center, new Vector2(190, 150), Vector2.Zero, UiKit.Red with { A = 0.55f });
        idle5.Transform.SetSiblingIndex(0);
        ui.ComboIdle5 = idle5.GameObject;
        idle5.GameObject.SetActive(false);

        var glowFx = glow.GameObject.AddComponent<UiParticleEffect>();
        glowFx.glow = glow;
        glowFx.burstCount = 0;
        ui.ComboGlow = glowFx;
        ui.ComboExplode = Burst(m, "Explode", 10, 130, 30, UiKit.Gold);
        ui.ComboExplode5 = Burst(m, "Explode5", 16, 190, 38, UiKit.Orange);
        ui.ComboExplode10 = Burst(m, "Explode10", 24, 260, 46, UiKit.Red);

        ui.Animator = ComboAnimator(meter.GameObject, ui, frame.Transform, badge.Transform);

        // The clock of the time modes; clocks cleared from the board fly here.
        var clock = UiKit.PanelBox("Timer", e, top, new Vector2(300, 88), new Vector2(0, -278), UiKit.PanelDeep);
        clock.RaycastTarget = false;
        clock.GetComponent<RectTransform>()!.InLandscape(LeftColumn(new Vector2(300, 88), -196));
        ModeIconTemplates.Sign(clock.Transform, GameType.Time, new Vector2(-100, 2), 0.62f);
        var timerText = UiKit.Label("Time", clock.Transform, "0.00", center, new Vector2(190, 70), new Vector2(34, 0), 52, align: TextAlign.Center);
        var timer = clock.GameObject.AddComponent<GameTimer>();
        timer.TimerText = timerText;
        timer.NormalColor = UiKit.Ink;
        timer.DangerColor = UiKit.TintOn(UiKit.Red, clock.Color);
        timer.DangerAnimation = clock.Transform;
        var target = clock.GameObject.AddComponent<LootItemTarget>();
        target.UseItemType = true;
        target.ItemType = ItemType.Clock;
        target.SubType = 0;
        ui.GameTimer = timer;
        // Hidden until the level says it is a time game: a hidden clock neither counts nor takes clocks.
        clock.GameObject.SetActive(false);
        // A level's own clock or moves left, in the same place (the endless bar is hidden in a level);
        // in landscape under the level's target bar in the left column.
        LevelLimitUi.Build(b, size => LeftColumn(size, -300));
        return topUi;
    }

    /// <summary>
    /// Landscape: the bar's parts stand in a column left of the board, centred 230 pixels from the
    /// left edge; <paramref name="top"/> is the part's top edge below the screen's top.
    /// </summary>
    private static RectPlacement LeftColumn(Vector2 size, float top, float scale = 1f) =>
        new(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 1f), new Vector2(230, top), size, scale);

    private static AnimateText Counter(Text text, float speed)
    {
        var counter = text.GameObject.AddComponent<AnimateText>();
        counter._useFormatNumber = true;
        counter.Speed = speed;
        return counter;
    }

    private static UiParticleEffect Burst(Transform parent, string name, int count, float radius, float size, Color color)
    {
        var rt = UiKit.Rect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(235, 0));
        var fx = rt.GameObject.AddComponent<UiParticleEffect>();
        fx.burstCount = count;
        fx.radius = radius;
        fx.size = size;
        fx.color = color;
        rt.GameObject.SetActive(false);
        return fx;
    }

    // The meter's states: each trigger plays a short punch of the frame or the badge and makes the
    // calls the combo bar expects of its animations (fill to full, sparkle, burst).
    private static Animator ComboAnimator(GameObject meter, TopUiEndlessMode ui, Transform frame, Transform badge)
    {
        var animator = meter.AddComponent<Animator>();
        Tween Punch(Transform t, float peak, float seconds)
        {
            t.LocalScale = Vector3.One;
            return ScaleTween.Punch(t, peak, seconds);
        }
        animator.AddState("Challenge", () =>
        {
            ui.StartFillComboToFull();
            return Punch(frame, 1.08f, 0.3f);
        });
        animator.AddState("Challenge_Failed", () =>
        {
            ui.FillTo(0f, TopUiEndlessMode.FILL_TIME);
            return Punch(frame, 0.94f, 0.3f);
        });
        animator.AddState("Combo", () => Punch(frame, 1.08f, 0.3f));
        animator.AddState("Combo2", () =>
        {
            ui.Combo2Object?.SetActive(true);
            ui.StartComboSparkle();
            return Punch(badge, 1.3f, 0.35f);
        });
        animator.AddState("ComboX", () =>
        {
            ui.Combo2Object?.SetActive(true);
            ui.StartComboSparkle();
            ui.StartComboExplode();
            return Punch(badge, 1.45f, 0.4f);
        });
        animator.AddState("MissAll", () =>
        {
            ui.Combo2Object?.SetActive(false);
            ui.ComboIdle5?.SetActive(false);
            return Punch(frame, 0.94f, 0.25f);
        });
        return animator;
    }
}
