using System.Globalization;
using System.Numerics;

namespace Tessera.Game.Play;

/// <summary>
/// Builds the play screen ("Prefabs/Scene/GameScene"): camera, background, both board pictures,
/// the game controller with its cell views, the three tray slots, the highlight and the effects,
/// and a UI root ("UiRoot", a canvas) for the top bar. The app shell adds its top bar through
/// <see cref="DecorateUi"/>; without a decorator a small built-in score and timer bar is shown.
/// </summary>
/// <remarks>
/// Layout for a portrait 1080 × 1920 screen: the camera shows 21.2 world units of height (11.9
/// wide), centred on the origin, so the widest board keeps half a unit of margin on each side. Boards are centred at (0, 1.2): the 8 × 8 square board spans about
/// 9.3 units, the 61-cell hexagonal board about 10.8 × 9.8. The tray slots rest at y = −6.6,
/// x = −3.7, 0, 3.7, with pieces at 0.55 scale on the square board (the 5-long bar is 3 units
/// wide) and 0.48 on the hexagonal one (its 5-long bar is 2.9 units wide), and a lifted
/// piece floats 2.2 units above the finger so the finger never hides it. The top 3 units are left
/// for the top bar.
/// </remarks>
public static class GameSceneTemplate
{
    public const string PATH = "Prefabs/Scene/GameScene";
    public const string UI_ROOT = "UiRoot";
    public const float CAMERA_SIZE = 10.6f;
    public static readonly Vector3 BoardPosition = new(0, 1.2f, 0);
    public static readonly float[] TrayX = [-3.7f, 0f, 3.7f];
    public const float TRAY_Y = -6.6f;
    public static readonly Vector3 DragOffset = new(0, 2.2f, 0);
    public const float TRAY_SCALE = 0.55f;
    /// <summary>Hexagonal pieces run wider (the five-long bar is six units at full size): 0.48 keeps a gap between the slots.</summary>
    public const float TRAY_SCALE_HEXA = 0.48f;
    public const float TRAY_TOUCH_RADIUS = 1.7f;

    /// <summary>
    /// Landscape (1920 × 1080): the camera shows 11.4 units of height, so the board is a little larger
    /// than in portrait and fills most of the window's height, centred across it; the tray stands in a
    /// column on the right (top to bottom: pieces 1, 2, 3) and the top bar's parts fill the left.
    /// </summary>
    public const float CAMERA_SIZE_LANDSCAPE = 5.7f;
    /// <summary>Below the board's centre: the board sits centred in the height the bottom banner leaves.</summary>
    public static readonly Vector3 LandscapeCameraPosition = new(0, BoardPosition.Y - 0.43f, 0);
    public const float TRAY_X_LANDSCAPE = 7.9f;
    /// <summary>
    /// 3.45 apart (two touch circles never overlap) around a point a little below the board's centre:
    /// the tallest piece with its rotate mark stays under the window's top edge, the lowest above the banner.
    /// </summary>
    public const float TRAY_STEP_LANDSCAPE = 3.45f;
    private const float TRAY_MIDDLE_LANDSCAPE = 0.95f;
    public static readonly float[] TrayYLandscape = [TRAY_MIDDLE_LANDSCAPE + TRAY_STEP_LANDSCAPE, TRAY_MIDDLE_LANDSCAPE, TRAY_MIDDLE_LANDSCAPE - TRAY_STEP_LANDSCAPE];

    /// <summary>Home of tray slot <paramref name="i"/> in the given orientation.</summary>
    public static Vector3 TrayHome(int i, bool landscape) =>
        landscape ? new Vector3(TRAY_X_LANDSCAPE, TrayYLandscape[i], 0) : new Vector3(TrayX[i], TRAY_Y, 0);

    /// <summary>Raised with the UI root and the controller when a play screen is built; the shell adds its top bar here.</summary>
    public static event Action<GameObject, GameController>? DecorateUi;

    /// <summary>Registers the builder under <see cref="PATH"/>.</summary>
    public static void Register() => Templates.Register(PATH, Build);

    public static GameObject Build(Transform? parent)
    {
        var root = new GameObject("GameScene", parent);

        var camGo = new GameObject("Main Camera", root.Transform);
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = CAMERA_SIZE;
        cam.BackgroundColor = Color.FromHex("#141A3C")!.Value;
        camGo.AddComponent<CameraShakeListener>();

        var bgGo = new GameObject("Background", root.Transform);
        var bg = bgGo.AddComponent<SpriteRenderer>();
        bg.Sprite = SpriteIds.BACKGROUND;
        bg.Size = new Vector2(CAMERA_SIZE * 2.4f, CAMERA_SIZE * 2.2f);
        bg.SortingOrder = -100;
        var background = bgGo.AddComponent<GameBackground>();
        background.background = bg;

        new GameObject("ItemManager", root.Transform).AddComponent<ItemManager>();

        var boardGo = new GameObject("Board", root.Transform);
        var square = BoardPicture(boardGo.Transform, "BoardSquare", SpriteIds.BOARD_SQUARE, new Vector2(9.4f, 9.4f));
        var hexa = BoardPicture(boardGo.Transform, "BoardHexa", SpriteIds.BOARD_HEX, new Vector2(11.0f, 9.9f));

        var trayGo = new GameObject("Tray", root.Transform);
        var slots = new BlockGroupObject[3];
        for (var i = 0; i < 3; i++)
        {
            var slotGo = new GameObject($"Slot{i}", trayGo.Transform);
            slotGo.Transform.Position = new Vector3(TrayX[i], TRAY_Y, 0);
            var slot = slotGo.AddComponent<BlockGroupObject>();
            slot.SetOriginPosition(slotGo.Transform.Position);
            slot.SetPivotPosition(slotGo.Transform.Position);
            slot.inactiveScale = TRAY_SCALE;
            slot.touchRadius = TRAY_TOUCH_RADIUS;
            slot.dragOffset = DragOffset;
            slot.Transform.LocalScale = new Vector3(TRAY_SCALE, TRAY_SCALE, 1);
            var mark = new GameObject("RotateMark", slotGo.Transform);
            mark.Transform.LocalPosition = new Vector3(1.6f, 1.6f, 0);
            var markSr = mark.AddComponent<SpriteRenderer>();
            markSr.Sprite = SpriteIds.ROTATE_MARK;
            markSr.Size = new Vector2(0.9f, 0.9f);
            markSr.SortingOrder = GameController.PIECE_Z_ORDER + 20;
            mark.SetActive(false);
            slot.rotateMark = mark;
            slots[i] = slot;
        }

        var fitHint = trayGo.AddComponent<FitHintMarks>();
        fitHint.marks = Enumerable.Range(0, slots.Length).Select(i => FitHintMarks.BuildMark(trayGo.Transform, $"FitMark{i}")).ToArray();

        var highlight = new GameObject("Highlight", root.Transform).AddComponent<HighlightController>();
        var effects = new GameObject("Effects", root.Transform).AddComponent<EffectController>();
        effects.confettiNewRecord = BuildConfetti(effects.Transform);

        var controller = boardGo.AddComponent<GameController>();
        controller.blockGroups = slots;
        controller.BoardSprite = square;
        controller.BoardSpriteHexa = hexa;
        controller.CellTemplate = BlockViewTemplate.Square;
        controller.CellTemplateHexa = BlockViewTemplate.Hexa;
        controller.TrayScaleHexa = TRAY_SCALE_HEXA;
        controller.highlight = highlight;
        controller.effector = effects;
        controller.background = background;
        controller.touchHandler = boardGo.AddComponent<InputHandler>();
        fitHint.controller = controller;
        boardGo.AddComponent<KeyboardPlay>().controller = controller;
        boardGo.AddComponent<GamepadPlay>().controller = controller;
        boardGo.AddComponent<TrayHover>().controller = controller;

        // The camera and the tray follow the window's orientation, live.
        var orientation = root.AddComponent<OrientationLayout>();
        orientation.Changed += landscape =>
        {
            cam.OrthographicSize = landscape ? CAMERA_SIZE_LANDSCAPE : CAMERA_SIZE;
            camGo.Transform.Position = landscape ? LandscapeCameraPosition : Vector3.Zero;
            for (var i = 0; i < slots.Length; i++) slots[i].MoveHome(TrayHome(i, landscape));
        };
        orientation.Apply(force: true);

        var uiGo = new GameObject(UI_ROOT, root.Transform);
        uiGo.AddComponent<Canvas>().SortingOrder = 10;
        var decorate = DecorateUi;
        if (decorate != null) decorate(uiGo, controller);
        else BuildFallbackHud(uiGo);
        BoosterBarTemplate.Build(uiGo, root, controller);
        TutorialTemplate.Build(uiGo, root, controller);
        InputHints.Build(uiGo, controller);
        TipWatcher.Attach(root, controller);
        return root;
    }

    private static GameObject BoardPicture(Transform parent, string name, string sprite, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = BoardPosition;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Size = size;
        sr.SortingOrder = -10;
        return go;
    }

    /// <summary>
    /// The new-best confetti: 28 paper strips burst from the board's centre and fall for 1.6 s, while
    /// two particle cannons at the board's lower corners shoot strips up and inwards. The cannons'
    /// last burst comes at 0.15 s and its particles live at most 1.4 s, so every particle has landed
    /// when the effect hides itself after its strips.
    /// </summary>
    private static ConfettiNewRecord BuildConfetti(Transform parent)
    {
        var go = new GameObject("ConfettiNewRecord", parent);
        var fx = go.AddComponent<ConfettiNewRecord>();
        fx.lifetime = 1.6f;
        fx.speed = 6.5f;
        fx.gravity = -7f;
        for (var i = 0; i < 28; i++)
        {
            var s = new GameObject("Strip", go.Transform);
            var sr = s.AddComponent<SpriteRenderer>();
            sr.Sprite = SpriteIds.FX_CONFETTI;
            sr.Size = new Vector2(0.2f, 0.3f);
            sr.SortingOrder = EffectController.EFFECT_ORDER + 30;
            fx.shards.Add(sr);
        }
        for (var k = 0; k < 2; k++)
        {
            var side = k == 0 ? -1f : 1f;
            var cannon = new GameObject("Cannon", go.Transform);
            cannon.Transform.LocalPosition = new Vector3(side * 4.2f, -4.2f, 0);
            var ps = cannon.AddComponent<ParticleSystem>();
            ps.Sprite = SpriteIds.FX_CONFETTI;
            ps.SortingOrder = EffectController.EFFECT_ORDER + 30;
            ps.Duration = 0.3f;
            ps.Bursts.Add(new ParticleBurst(0f, 26));
            ps.Bursts.Add(new ParticleBurst(0.15f, 14));
            ps.LifetimeMin = 1.0f;
            ps.LifetimeMax = 1.4f;
            ps.StartSpeedMin = 7f;
            ps.StartSpeedMax = 12f;
            ps.StartSizeMin = 0.16f;
            ps.StartSizeMax = 0.28f;
            ps.StartRotationMax = 180f;
            ps.AngularVelocityMax = 540f;
            ps.Direction = 90f - side * 22f;
            ps.Spread = 36f;
            ps.Gravity = new Vector2(0f, -9f);
            ps.Damping = 0.35f;
            // Opaque for most of the flight, then a fade: the colour selector keeps these opacities.
            ps.ColorOverLifetime = [Color.White, Color.White, Color.White, Color.White with { A = 0f }];
            // Each cannon starts its colour run elsewhere in the block colours.
            var selector = cannon.AddComponent<ParticleColorSelector>();
            selector.colors = Enumerable.Range(0, GemBreakable.BlockColors.Length)
                .Select(i => GemBreakable.BlockColors[(i + 3 * k) % GemBreakable.BlockColors.Length]).ToArray();
            fx.particles.Add(ps);
        }
        go.SetActive(false);
        return fx;
    }

    /// <summary>The built-in top bar: score, best and (time modes) the clock, which is also the clocks' loot target.</summary>
    private static void BuildFallbackHud(GameObject ui)
    {
        Text Label(string name, Vector2 pos, float size, Color color)
        {
            var go = new GameObject(name, ui.Transform);
            go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(600, size * 1.4f), pos);
            var t = go.AddComponent<Text>();
            t.FontSize = size;
            t.Color = color;
            t.Bold = true;
            return t;
        }
        var hud = ui.AddComponent<PlayHud>();
        hud.score = Label("Score", new Vector2(0, -90), 96, Color.White);
        hud.best = Label("Best", new Vector2(0, -190), 44, UiKit.Gold);
        var timerText = Label("Timer", new Vector2(0, -260), 56, Color.White);
        var timer = timerText.GameObject.AddComponent<GameTimer>();
        timer.TimerText = timerText;
        timer.DangerAnimation = timerText.Transform;
        hud.timer = timer;
        timerText.GameObject.SetActive(false);
    }
}

/// <summary>
/// The built-in top bar of the play screen: follows the score and the best score, shows the
/// clock in the time modes and answers the clocks' loot flights with the clock's position.
/// </summary>
public sealed class PlayHud : Behaviour
{
    public Text? score;
    public Text? best;
    public GameTimer? timer;
    private GameType _type;

    protected override void OnEnable()
    {
        var d = EventDispatcher.Instance;
        d.AddListener(EventID.LevelLoaded, OnLevelLoaded);
        d.AddListener(EventID.ScoreUpdated, OnScore);
        d.AddListener(EventID.ResetGameData, OnScore);
        GameController.LootTargetLookup = FindTarget;
    }

    protected override void OnDisable()
    {
        if (GameController.LootTargetLookup == FindTarget) GameController.LootTargetLookup = null;
        if (!EventDispatcher.HasInstance) return;
        var d = EventDispatcher.Instance;
        d.RemoveListener(EventID.LevelLoaded, OnLevelLoaded);
        d.RemoveListener(EventID.ScoreUpdated, OnScore);
        d.RemoveListener(EventID.ResetGameData, OnScore);
    }

    private void OnLevelLoaded(object? param)
    {
        if (param is not Level level) return;
        _type = level.Type;
        timer?.GameObject.SetActive(level.Type.IsTimeMode());
        OnScore(null);
    }

    private void OnScore(object? _)
    {
        if (score != null) score.Value = GameController.Score.ToString("N0", CultureInfo.InvariantCulture);
        if (best != null)
            best.Value = "Best " + Math.Max(GameController.Score, DataManager.Instance.GetIntIndex(DataKey.highscore, (int)_type, 0)).ToString("N0", CultureInfo.InvariantCulture);
    }

    private Vector3? FindTarget(string key)
    {
        if (key != new Item(ItemType.Clock, 0).ToString() || timer == null || !timer.GameObject.ActiveInHierarchy) return null;
        var cam = Camera.Main;
        var rt = timer.GetComponent<RectTransform>();
        if (cam == null || rt == null) return null;
        var r = rt.GetScreenRect();
        // Camera and UI share one screen (pixels from the bottom-left corner).
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        return cam.ScreenToWorldPoint(centre);
    }
}
