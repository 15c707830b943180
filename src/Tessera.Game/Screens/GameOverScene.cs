using System.Numerics;

namespace Tessera.Game.Screens;

/// <summary>
/// The end-of-game screen of the endless modes ("GameEndScene_Endless"), opened with the game's
/// <see cref="LevelEndData"/>: after half a second the score counts up (at most 2 seconds), a
/// score at or above the mode's best is a new best, then replay and home appear and the replay
/// button starts hopping. Rating, sharing and the leaderboards are always offered.
/// </summary>
public class GameOverScene : BaseScene, IBackKeyHandler
{
    /// <summary>Longest count-up, seconds.</summary>
    public const float MAX_COUNT_TIME = 2f;
    /// <summary>Pause before the count-up, seconds.</summary>
    public const float COUNT_DELAY = 0.5f;
    public const string ICON_PATH = "Prefabs/Icon/icon_mode_";

    public AnimateText? scoreText;
    public Text? bestScoreText;
    public GameObject? newIconObject;
    public BaseUiAnimation? newBestAnim;
    public Button? replayButton;
    public Transform? IconPlaceholder;
    public GameObject? HomeButton;
    public GameObject? _newBestRibbon;
    public GameObject? _wellDoneRibbon;
    /// <summary>Says how the game ended (scene content beside the score).</summary>
    public Text? _reasonText;
    /// <summary>A tag on the score panel's top edge: a new best that has not reached the saved data yet.</summary>
    public GameObject? NotStoredTag;
    public Text? _notStoredText;
    public int score;
    public int highscore;
    private GameType _lastGameType;
    private bool _isNewBest;
    private bool _countDone;
    private Tween? _hop;

    /// <summary>Whether the score is a new best (set when the screen starts).</summary>
    public bool IsNewBest => _isNewBest;

    /// <summary>What the end screen says of a new best that is not stored yet; null when it is (or there is none).</summary>
    public string? NotStoredMark => NotStoredTag is { ActiveSelf: true } && _notStoredText != null ? _notStoredText.Value : null;

    /// <summary>
    /// The mark of a new best that the saved data does not hold yet: shown while saving fails (and
    /// gone once it works again, the best written with everything else), or for good in a run that
    /// keeps nothing.
    /// </summary>
    public static string? NotStoredText(bool newBest, SaveState state) => !newBest ? null : state switch
    {
        SaveState.Failing => Tr.Get("gameover-not-saved"),
        SaveState.NotKept => Tr.Get("gameover-not-kept"),
        _ => null,
    };

    private string? _centredCaption;

    protected override void Update()
    {
        // A switch of language changes the best row's caption: the row is centred again.
        if (BestCaption?.GetComponent<Text>() is { } caption && caption.Value != _centredCaption) CentreBestRow();
        if (NotStoredTag == null || _notStoredText == null) return;
        var text = NotStoredText(_isNewBest, PlatformServices.SaveHealth.State);
        NotStoredTag.SetActive(text != null);
        if (text == null) return;
        _notStoredText.Show(text);
        // A translation too long for one line takes two: the tag grows upwards, its lower edge stays.
        var two = _notStoredText.Value.Contains('\n');
        if (NotStoredTag.GetComponent<RectTransform>() is { } rt)
        {
            rt.SizeDelta = new Vector2(NOT_STORED_WIDTH, two ? NOT_STORED_HEIGHT_TWO_LINES : NOT_STORED_HEIGHT);
            rt.AnchoredPosition = new Vector2(0, NOT_STORED_TOP + (two ? NOT_STORED_HEIGHT_TWO_LINES - NOT_STORED_HEIGHT : 0));
        }
    }

    private const float NOT_STORED_WIDTH = 440f, NOT_STORED_HEIGHT = 56f, NOT_STORED_HEIGHT_TWO_LINES = 104f, NOT_STORED_TOP = 42f;

    /// <summary>True once the count-up has ended.</summary>
    public bool CountDone => _countDone;

    /// <summary>The stored game type when the screen started (written back by replay).</summary>
    public GameType LastGameType => _lastGameType;

    /// <summary>The running replay hop, or null.</summary>
    public Tween? ReplayHop => _hop;

    protected override void OnStart()
    {
        if (SceneData is not LevelEndData data) return;
        var store = DataManager.Instance;
        var type = data.Level?.Type ?? store.GameType;
        if (!Enum.IsDefined(type)) type = GameType.Default;
        store.SetIntIndex(DataKey.prepare_to_end, (int)type, 0);

        score = data.Score;
        var best = store.GetIntIndex(DataKey.highscore, (int)type, 0);
        scoreText?.SetValue(0);
        if (bestScoreText != null) bestScoreText.Value = Tr.Number(best);
        CentreBestRow();
        _reasonText?.Bind(() => ReasonOf(data.EndType));

        newIconObject?.SetActive(false);
        HomeButton?.SetActive(false);
        replayButton?.GameObject.SetActive(false);

        _isNewBest = IsAboveBest(score, data.PreviousBest ?? best);
        _newBestRibbon?.SetActive(_isNewBest);
        _wellDoneRibbon?.SetActive(!_isNewBest);

        var iconPath = ICON_PATH + type.ToString().ToLowerInvariant();
        if (IconPlaceholder != null && Templates.Contains(iconPath)) Templates.Instantiate(iconPath, IconPlaceholder);

        _lastGameType = store.GameType;
        MenuScene.LastPlayedType = type;
        if (ConfigManager.Values.GetInt(ConfigKey.show_last_game) != 2) store.SetInt(DataKey.game_type, -1);

        AdsManager.Instance?.TriggerPreloadAd("game_end_open");
        GUtils.DoFuncDelay(this, COUNT_DELAY, StartCount);
    }

    /// <summary>A new best is a score above the best before it, and above 0: a tie or an empty game is none.</summary>
    public static bool IsAboveBest(int score, int previousBest) => score > 0 && score > previousBest;

    /// <summary>What the player is told about the end, in the player's language.</summary>
    public static string ReasonOf(LevelEndType endType) => Tr.Get(endType switch
    {
        LevelEndType.NoMoreMove => "gameover-reason-stuck",
        LevelEndType.BombExplode => "gameover-reason-bomb",
        LevelEndType.Timeout => "gameover-reason-time",
        LevelEndType.OutOfMoves => "gameover-reason-move-limit",
        _ => "gameover-reason-complete",
    });

    /// <summary>
    /// Seconds the count-up to <paramref name="value"/> takes at <paramref name="speed"/> units per
    /// second: at most <see cref="MAX_COUNT_TIME"/>; a speed that is 0, negative or not a number
    /// takes the longest time rather than dividing by zero.
    /// </summary>
    public static float CountTime(int value, float speed)
    {
        if (value == 0) return 0f;
        if (!(speed > 0f) || !float.IsFinite(speed)) return MAX_COUNT_TIME;
        return Math.Min(Math.Abs((float)value) / speed, MAX_COUNT_TIME);
    }

    private void StartCount()
    {
        SoundManager.Instance?.PlaySound(Sound.Counting, true);
        var duration = CountTime(score, scoreText?.Speed ?? 0f);
        if (scoreText == null) OnCountDone();
        else scoreText.DoAnimDuration(score, duration, OnCountDone);
    }

    private void OnCountDone()
    {
        if (_countDone || !this.Alive()) return;
        _countDone = true;
        SoundManager.Instance?.StopSound(Sound.Counting);
        GameSounds.Play(Sound.GameOverCountingDone);
        GameSounds.Play(_isNewBest ? Sound.GameOverHighscore : Sound.GameOver);
        DoNewIconAnim(_isNewBest);
        replayButton?.GameObject.SetActive(true);
        HomeButton?.SetActive(true);
        DoAnimReplayButton();
    }

    protected override void OnDestroy()
    {
        _hop?.Kill();
        // A count cut short by leaving the screen must not leave its loop playing.
        SoundManager.Instance?.StopSound(Sound.Counting);
        AdsManager.Instance?.TriggerPreloadAd("game_end_close");
    }

    /// <summary>Button: the same game type again.</summary>
    public void OnButtonReplayTouched()
    {
        DataManager.Instance.GameType = _lastGameType;
        DoRePlayGame(false);
    }

    /// <summary>Stops the counting loop and opens the play screen; <paramref name="showAds"/> has no effect.</summary>
    public void DoRePlayGame(bool showAds)
    {
        SoundManager.Instance?.StopSound(Sound.Counting);
        UIManager.Instance?.DoShowScene(Scene.GameScene);
    }

    /// <summary>Button: the menu.</summary>
    public void OnButtonHomeTouched() => UIManager.Instance?.DoShowScene(Scene.MenuScene);

    /// <summary>The back key goes home, as the home button does.</summary>
    public void OnBackKey() => OnButtonHomeTouched();

    /// <summary>Button: the game's store page.</summary>
    public void OnButtonRateTouched() => Guard(() =>
    {
        ExternalLinks.OpenPageForPlayer(ExternalLinks.StorePageUrl(), "The store page");
    }, nameof(OnButtonRateTouched));

    /// <summary>Button: shares a screenshot once the frame is drawn.</summary>
    public void OnButtonShareTouched() => MenuScene.ShareScreenshot(this);

    /// <summary>Button: the leaderboards.</summary>
    public void OnButtonLeaderboardTouched() => GameCenterManager.Instance?.ShowLeaderboard();

    /// <summary>The best row's star and caption, placed with the value as one centred group.</summary>
    public RectTransform? BestStar, BestCaption;

    /// <summary>Width of the best row, canvas pixels.</summary>
    public const float BEST_ROW_WIDTH = 700f;
    /// <summary>The widest the best row's caption may be, canvas pixels (a translation is fitted to it).</summary>
    private const float STAR = 64f, CAPTION = 220f, GAP = 14f;

    /// <summary>
    /// Centres "★ BEST value" in its row whatever the caption's and the number's length. The
    /// caption is measured as drawn; the value's width is estimated from its digits (the bold
    /// figures run about 0.6 em), which is all a row of figures needs.
    /// </summary>
    public void CentreBestRow()
    {
        if (bestScoreText == null || BestStar == null || BestCaption == null) return;
        var value = bestScoreText.GetComponent<RectTransform>();
        if (value == null) return;
        var valueWidth = Math.Min(value.SizeDelta.X, bestScoreText.Value.Length * bestScoreText.FontSize * 0.6f);
        var caption = BestCaption.GetComponent<Text>();
        var lines = caption == null ? [] : caption.Value.Split('\n');
        var captionWidth = caption == null ? CAPTION : Math.Min(CAPTION, lines.Max(l => TextFit.Measure(l, caption.FontSize, caption.Bold)));
        _centredCaption = caption?.Value;
        var left = (BEST_ROW_WIDTH - (STAR + GAP + captionWidth + GAP + valueWidth)) / 2f;
        BestStar.AnchoredPosition = new Vector2(left, 0);
        BestCaption.AnchoredPosition = new Vector2(left + STAR + GAP, 0);
        value.AnchoredPosition = new Vector2(left + STAR + GAP + captionWidth + GAP, 0);
    }

    /// <summary>Shows the new-best badge and plays its animation when <paramref name="show"/>.</summary>
    public void DoNewIconAnim(bool show)
    {
        if (!show) return;
        newIconObject?.SetActive(true);
        newBestAnim?.DoPlay(null);
    }

    /// <summary>
    /// The replay button hops where it stands: two hops of 20 units in 0.5 s after a 2 s wait,
    /// again and again (the wait comes before every repetition).
    /// </summary>
    public void DoAnimReplayButton()
    {
        var rt = replayButton?.GetComponent<RectTransform>();
        if (rt == null) return;
        _hop?.Kill();
        var home = rt.AnchoredPosition;
        // The button's rest follows the window's orientation, so a turn mid-hop does not pull it back.
        var oriented = rt.GetComponent<OrientedRect>();
        var p = 0f;
        _hop = Tweens.To(() => p, v =>
        {
            p = v;
            var q = Math.Clamp(v, 0f, 1f) * 2f;
            var f = v >= 1f ? 0f : q - MathF.Floor(q);
            var rest = oriented is { Configured: true } ? (ScreenOrientation.IsLandscape ? oriented.Landscape : oriented.Portrait).Position : home;
            rt.AnchoredPosition = rest + new Vector2(0, 20f * 4f * f * (1f - f));
        }, 1f, 0.5f, rt).SetFrom(0f).SetDelay(2f, eachLoop: true).SetLoops(-1, LoopType.Restart);
    }

    /// <summary>The "GameEndScene_Endless" template.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.ScreenRoot(Scene.GameEndSceneEndless, parent, out var safe);
        var s = safe.Transform;
        var top = new Vector2(0.5f, 1f);
        var center = new Vector2(0.5f, 0.5f);
        var scene = root.AddComponent<GameOverScene>();

        var resultFirst = s.Children.Count;
        UiKit.Picture("Glow", s, UiSpriteIds.GLOW, top, new Vector2(1000, 800), new Vector2(0, -60), new Color(0.45f, 0.4f, 1f, 0.28f));
        MenuScene.TitleBlocks(s, new Vector2(0, 960 - 130));

        // The ribbon: a new best or a well done.
        scene._newBestRibbon = UiKit.Ribbon(s, "NewBestRibbon", "", UiKit.Gold, UiKit.LabelOn(UiKit.Gold), 760, 70, 560, 74);
        scene._newBestRibbon.Transform.Find("Caption")?.GameObject.GetComponent<Text>()?.Bind("gameover-new-best");
        scene._wellDoneRibbon = UiKit.Ribbon(s, "WellDoneRibbon", "", UiKit.Purple, UiKit.LabelOn(UiKit.Purple), 760, 70, 560, 74);
        scene._wellDoneRibbon.Transform.Find("Caption")?.GameObject.GetComponent<Text>()?.Bind("gameover-well-done");
        scene._reasonText = UiKit.Label("Reason", s, "", top, new Vector2(900, 50), new Vector2(0, -395), 34, UiKit.Muted);

        // The game type's icon.
        scene.IconPlaceholder = UiKit.Rect("ModeIcon", s, top, new Vector2(ModeIconTemplates.SIZE, ModeIconTemplates.SIZE), new Vector2(0, -450)).Transform;

        // Score and best.
        var panel = UiKit.PanelBox("ScorePanel", s, top, new Vector2(800, 400), new Vector2(0, -760), UiKit.PanelDeep);
        panel.RaycastTarget = false;
        var p = panel.Transform;
        UiKit.Label("Caption", p, "", top, new Vector2(600, 60), new Vector2(0, -40), 40, UiKit.Muted).Bind("gameover-score");
        var scoreLabel = UiKit.Label("Score", p, "0", top, new Vector2(760, 190), new Vector2(0, -100), 170);
        var count = scoreLabel.GameObject.AddComponent<AnimateText>();
        count._useFormatNumber = true;
        count.Speed = 1500f;
        scene.scoreText = count;

        var bestRow = UiKit.Rect("Best", p, new Vector2(0.5f, 0f), new Vector2(BEST_ROW_WIDTH, 90), new Vector2(0, 30));
        scene.BestStar = UiKit.Picture("Star", bestRow.Transform, UiSpriteIds.ICON_STAR, new Vector2(0f, 0.5f), new Vector2(STAR, STAR), new Vector2(110, 0), UiKit.Gold).GetComponent<RectTransform>();
        scene.BestCaption = UiKit.Label("Caption", bestRow.Transform, "", new Vector2(0f, 0.5f), new Vector2(CAPTION, 60), new Vector2(186, 0), 38, UiKit.Muted, align: TextAlign.Left).Bind("gameover-best").GetComponent<RectTransform>();
        scene.bestScoreText = UiKit.Label("Value", bestRow.Transform, "0", new Vector2(0f, 0.5f), new Vector2(260, 70), new Vector2(306, 0), 54, UiKit.Gold, align: TextAlign.Left);

        // Astride the panel's top edge, clear of the rosette: a best the saved data does not hold yet.
        var tag = UiKit.PanelBox("NotStored", p, top, new Vector2(NOT_STORED_WIDTH, NOT_STORED_HEIGHT), new Vector2(0, NOT_STORED_TOP), UiKit.Orange);
        tag.RaycastTarget = false;
        // The caption has room for two lines; the tag is as tall as the lines it shows.
        scene._notStoredText = UiKit.Label("Caption", tag.Transform, "", center, new Vector2(NOT_STORED_WIDTH - 20, NOT_STORED_HEIGHT_TWO_LINES - 8), Vector2.Zero, 30, UiKit.LabelOn(UiKit.Orange));
        scene.NotStoredTag = tag.GameObject;
        tag.GameObject.SetActive(false);

        // The rosette carries its own tilted "NEW" lettering.
        var badge = UiKit.Picture("NewBadge", p, UiSpriteIds.BADGE_NEW, top, new Vector2(150, 150), new Vector2(300, 10));
        badge.RaycastTarget = false;
        var pop = badge.GameObject.AddComponent<ScaleFromTo>();
        pop.fromScale = new Vector2(0.2f, 0.2f);
        pop.toScale = Vector2.One;
        pop.time = 0.45f;
        pop.easing = Ease.OutBack;
        scene.newIconObject = badge.GameObject;
        scene.newBestAnim = pop;

        var actionsFirst = s.Children.Count;

        // Replay and home, shown once the count is done.
        scene.replayButton = UiKit.ButtonBox("Replay", s, top, new Vector2(680, 170), new Vector2(0, -1190), UiKit.Green, "", scene.OnButtonReplayTouched, UiSpriteIds.ICON_REPLAY, 62).BindCaption("gameover-play-again");
        // Home and the review of the game share the second row.
        scene.HomeButton = UiKit.ButtonBox("Home", s, top, new Vector2(330, 130), new Vector2(-175, -1390), UiKit.Blue, "", scene.OnButtonHomeTouched, UiSpriteIds.ICON_HOME, 44).BindCaption("gameover-home").GameObject;
        UiKit.ButtonBox("Review", s, top, new Vector2(330, 130), new Vector2(175, -1390), UiKit.PurpleDeep, "", () =>
        {
            if (ReviewCapture.Last is { Drops.Count: > 0 } game) ReviewScreen.Open(root.Transform, game);
        }, null, 44).BindCaption("gameover-review");

        var bottomFirst = s.Children.Count;

        // The bottom row of round buttons.
        var bottom = new Vector2(0.5f, 0f);
        UiKit.IconButton("Rate", s, bottom, new Vector2(-230, UiKit.BottomRowY), UiSpriteIds.ICON_RATE, "", UiKit.PanelDeep, scene.OnButtonRateTouched, 130).BindCaption("gameover-rate");
        UiKit.IconButton("Share", s, bottom, new Vector2(0, UiKit.BottomRowY), UiSpriteIds.ICON_SHARE, "", UiKit.PanelDeep, scene.OnButtonShareTouched, 130).BindCaption("gameover-share");
        UiKit.IconButton("Leaderboard", s, bottom, new Vector2(230, UiKit.BottomRowY), UiSpriteIds.ICON_LEADERBOARD, "", UiKit.PanelDeep, scene.OnButtonLeaderboardTouched, 130).BindCaption("gameover-ranking");

        // In a landscape window the result (ribbon, mode, score and best) stands on the left, replay
        // and home on the right, and the bottom row moves under them.
        var frame = new Vector2(1080, 1920);
        UiKit.Members(s, resultFirst, actionsFirst).InLandscapeGroup(frame, new Vector2(-420, 0), 0.8f);
        UiKit.Members(s, actionsFirst, bottomFirst).InLandscapeGroup(frame, new Vector2(480, 885));
        UiKit.Members(s, bottomFirst, s.Children.Count).ShiftInLandscape(new Vector2(480, 0));
        return root;
    }
}
