using System.Numerics;

namespace Tessera.Game.Levels;

/// <summary>
/// The level mode's end screen ("GameEndScene"), opened with the game's <see cref="LevelEndData"/>:
/// the win objects (ribbon, coins won, the next level's button) or the lose objects (why it
/// ended, try again), the targets with what was collected, and the way back to the map.
/// </summary>
public sealed class GameEndScene : BaseScene, IBackKeyHandler
{
    public GameObject[] WinObjects = [];
    public GameObject[] LoseObjects = [];
    public LevelTargetUi? TargetUi;
    public Text? _levelText;
    public Text? _reasonText;
    public Text? CoinText;
    public Text? ReplayCaption;
    public GameObject? ReplayButton;
    private GameType _lastGameType;
    private bool _won;

    /// <summary>The stored game type when the screen started (written back by replay).</summary>
    public GameType LastGameType => _lastGameType;

    /// <summary>True when the screen shows a won level.</summary>
    public bool Won => _won;

    protected override void OnStart()
    {
        if (SceneData is not LevelEndData data) return;
        _won = data.EndType == LevelEndType.Completed;
        foreach (var go in WinObjects) go?.SetActive(_won);
        foreach (var go in LoseObjects) go?.SetActive(!_won);
        GameSounds.Play(_won ? Sound.LevelEndWin : Sound.LevelEndLose);
        if (data.Level != null) TargetUi?.SetLevel(data.Level, data.CollectedItems, data.LevelNumber);
        _levelText?.Bind(() => data.LevelNumber > 0 ? Tr.Get("level-number", ("n", data.LevelNumber)) : Tr.Get("level-plain"));
        if (_reasonText != null) _reasonText.Value = _won ? (data.Level?.Name ?? "") : GameOverScene.ReasonOf(data.EndType);
        CoinText?.Bind(() => Tr.Get("level-coins", ("n", data.Coins)));
        CoinText?.Transform.Parent?.GameObject.SetActive(_won && data.Coins > 0);
        // After the season's last level there is no next one to play here: the map says what comes.
        var next = LevelSeasonManager.Instance?.LevelPath != null;
        ReplayButton?.SetActive(!_won || next);
        ReplayCaption?.Bind(_won ? "level-next" : "level-try-again");
        if (!_won && SeasonEnded(data)) ShowSeasonEnded();

        var store = DataManager.Instance;
        store.SetIntIndex(DataKey.prepare_to_end, (int)GameType.Level, 0);
        _lastGameType = store.GameType;
        if (ConfigManager.Values.GetInt(ConfigKey.show_last_game) != 2) store.SetInt(DataKey.game_type, -1);
        AdsManager.Instance?.TriggerPreloadAd("game_end_open");
    }

    protected override void OnDestroy() => AdsManager.Instance?.TriggerPreloadAd("game_end_close");

    /// <summary>What the end screen says when a lost level's season has ended while it was played.</summary>
    public const string SEASON_ENDED_TEXT = "level-season-ended";

    /// <summary>The replay button's caption then: the map shows the new season.</summary>
    public const string TO_MAP_TEXT = "level-to-map";

    /// <summary>True when the level of <paramref name="data"/> came from a season that is no longer the active one.</summary>
    public static bool SeasonEnded(LevelEndData data) =>
        data.Season != null && LevelSeasonManager.Instance?.ActiveEvent != data.Season;

    private void ShowSeasonEnded()
    {
        _reasonText?.Bind(SEASON_ENDED_TEXT);
        ReplayCaption?.Bind(TO_MAP_TEXT);
        ReplayButton?.SetActive(true);
    }

    /// <summary>
    /// Button: the level mode again (after a win that is the next level, after a loss the same one).
    /// After a loss whose season has ended meanwhile the lost level is gone: the map opens instead,
    /// showing the new season, and PLAY there starts its level.
    /// </summary>
    public void OnReplayLevel()
    {
        if (!_won && SceneData is LevelEndData data && SeasonEnded(data))
        {
            DataManager.Instance.GameType = _lastGameType;
            UIManager.Instance?.DoShowScene(Scene.LevelScene);
            return;
        }
        DataManager.Instance.GameType = _lastGameType;
        UIManager.Instance?.DoShowScene(Scene.GameScene);
    }

    /// <summary>Button (after a win): the level just won, once more; winning it again moves and pays nothing.</summary>
    public void OnReplayWonLevel()
    {
        if (SceneData is LevelEndData { LevelNumber: > 0 } data && LevelSeasonManager.Instance is { } seasons)
            seasons.ReplayLevel = data.LevelNumber;
        OnReplayLevel();
    }

    /// <summary>Button: back to the level map.</summary>
    public void OnBackButton() => UIManager.Instance?.DoShowScene(Scene.LevelScene);

    /// <summary>Esc (or the device's back key): back to the level map.</summary>
    public void OnBackKey() => OnBackButton();

    /// <summary>The "GameEndScene" template.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.ScreenRoot(Scene.GameEndScene, parent, out var safe);
        var s = safe.Transform;
        var top = new Vector2(0.5f, 1f);
        var center = new Vector2(0.5f, 0.5f);
        var scene = root.AddComponent<GameEndScene>();

        var resultFirst = s.Children.Count;
        UiKit.Picture("Glow", s, UiSpriteIds.GLOW, top, new Vector2(1000, 800), new Vector2(0, -60), new Color(0.45f, 0.4f, 1f, 0.28f));
        MenuScene.TitleBlocks(s, new Vector2(0, 960 - 130));
        var win = UiKit.Ribbon(s, "WinRibbon", "", UiKit.Gold, UiKit.Night, 820, 64, 640, 66);
        win.Transform.Find("Caption")?.GameObject.GetComponent<Text>()?.Bind("level-complete");
        var lose = UiKit.Ribbon(s, "LoseRibbon", "", UiKit.Red, UiKit.Ink, 820, 64, 640, 66);
        lose.Transform.Find("Caption")?.GameObject.GetComponent<Text>()?.Bind("level-failed");
        scene._levelText = UiKit.Label("Level", s, "", top, new Vector2(900, 90), new Vector2(0, -400), 72, UiKit.Ink);
        scene._reasonText = UiKit.Label("Reason", s, "", top, new Vector2(900, 56), new Vector2(0, -490), 40, UiKit.Muted, bold: false);

        // The targets and what was collected.
        var panel = UiKit.PanelBox("Targets", s, top, new Vector2(800, 300), new Vector2(0, -580), UiKit.PanelDeep);
        panel.RaycastTarget = false;
        var ui = panel.GameObject.AddComponent<LevelTargetUi>();
        UiKit.Label("Caption", panel.Transform, "", top, new Vector2(600, 44), new Vector2(0, -16), 30, UiKit.Muted).Bind("level-targets");
        var list = UiKit.Rect("List", panel.Transform, center, new Vector2(760, 190), new Vector2(0, -20));
        var grid = list.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(150, 160);
        grid.Spacing = new Vector2(24, 0);
        grid.ChildAlignment = GridAlignment.MiddleCenter;
        ui.TargetTransform = list.Transform;
        ui.TargetTemplate = new ObjectTemplate("EndTarget", p => LevelTargetUi.BuildTargetView(p, false));
        ui.TargetScore = LevelTargetUi.BuildScoreView(panel.Transform);
        scene.TargetUi = ui;

        // The coins the win paid.
        var coins = UiKit.PanelBox("Coins", s, top, new Vector2(460, 120), new Vector2(0, -910), UiKit.PanelDeep);
        coins.RaycastTarget = false;
        UiKit.Picture("Coin", coins.Transform, UiSpriteIds.ICON_COIN, new Vector2(0f, 0.5f), new Vector2(84, 84), new Vector2(30, 0));
        scene.CoinText = UiKit.Label("Amount", coins.Transform, "+0", new Vector2(0f, 0.5f), new Vector2(300, 90), new Vector2(130, 0), 64, UiKit.Gold, align: TextAlign.Left);

        var actionsFirst = s.Children.Count;
        var replay = UiKit.ButtonBox("Replay", s, top, new Vector2(680, 170), new Vector2(0, -1190), UiKit.Green, "", scene.OnReplayLevel, UiSpriteIds.ICON_PLAY, 62);
        scene.ReplayButton = replay.GameObject;
        scene.ReplayCaption = replay.Transform.Find("Caption")?.GameObject.GetComponent<Text>();
        UiKit.ButtonBox("Map", s, top, new Vector2(680, 130), new Vector2(0, -1390), UiKit.Blue, "", scene.OnBackButton, UiSpriteIds.ICON_HOME, 50).BindCaption("level-map");
        var again = UiKit.IconButton("PlayAgain", s, top, new Vector2(0, -1570), UiSpriteIds.ICON_REPLAY, "", UiKit.PanelDeep, scene.OnReplayWonLevel, 120).BindCaption("level-play-again");

        // In a landscape window the result stands on the left, the buttons on the right.
        var frame = new Vector2(1080, 1920);
        UiKit.Members(s, resultFirst, actionsFirst).InLandscapeGroup(frame, new Vector2(-420, 0), 0.8f);
        UiKit.Members(s, actionsFirst, s.Children.Count).InLandscapeGroup(frame, new Vector2(480, 885));

        scene.WinObjects = [win, coins.GameObject, again.GameObject];
        scene.LoseObjects = [lose];
        return root;
    }
}
