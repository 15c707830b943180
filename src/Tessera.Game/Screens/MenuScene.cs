using System.Globalization;
using System.Numerics;

namespace Tessera.Game.Screens;

/// <summary>
/// The menu: the classic game, the level mode (only while a level season is active), a button for
/// each of the eight endless types, the best classic score, the season countdown, the sound switch,
/// the leaderboards and the screenshot share.
/// </summary>
public class MenuScene : Behaviour, IBackKeyHandler
{
    /// <summary>The back key asks whether to quit.</summary>
    public void OnBackKey() => AskQuit();

    /// <summary>Asks "Quit Tessera?"; yes quits the application through <see cref="ApplicationQuit.Quit"/> (saving first).</summary>
    public static ConfirmDialog? AskQuit()
    {
        var confirm = UIManager.Instance?.DoShowDialog<ConfirmDialog>(Dialog.ConfirmDialog);
        if (confirm == null) return null;
        confirm.SetTitle("QUIT?");
        // Only a store that is saving may promise it; otherwise the quit itself asks about what was not saved.
        confirm.SetMessage(QuitMessage());
        confirm.OnResult(yes => { if (yes) ApplicationQuit.Quit(); });
        return confirm;
    }

    /// <summary>
    /// The quit question's words: endless games are saved; a level is not, so when one was left
    /// unfinished (its board is still stored) the question says that it will start again.
    /// </summary>
    public static string QuitMessage() =>
        PlatformServices.SaveHealth.State != SaveState.Saving ? "Leave Tessera now?"
        : DataManager.Instance.GetStringIndex(DataKey.board_data, (int)GameType.Level, "").Length > 0
            ? "Leave Tessera now?\nEndless games are saved; the\nlevel you left will start again."
            : "Leave Tessera now?\nYour game is saved.";

    public const string COMING_SOON = "Coming soon";
    public const string SHARE_IMAGE = "screenshot";

    /// <summary>When the active level season ends, or null while none is active (the level mode then waits).</summary>
    public static Func<DateTime?>? ActiveSeasonEnd { get; set; }

    /// <summary>The level PLAY plays in the active season (1 …), or 0 while none is playable; the LEVELS button shows it.</summary>
    public static Func<int>? CurrentLevelNumber { get; set; }

    /// <summary>The LEVELS button's caption: "LEVELS · 7" while level 7 is the one to play, else "LEVELS".</summary>
    public static string LevelsCaption(int level) => level > 0 ? string.Format(CultureInfo.InvariantCulture, "LEVELS · {0}", level) : "LEVELS";

    /// <summary>What the countdown under LEVELS says: "Season ends in 6d 23h".</summary>
    public static string SeasonCountdown(TimeSpan left) => "Season ends in " + GUtils.FormatTimeSpaced(left);

    public Text? countDownText;
    public GameObject? SoundOnObj;
    public GameObject? SoundOffObj;
    public Text? HighscoreText;
    /// <summary>Names the type whose best the badge shows.</summary>
    public Text? HighscoreCaption;

    /// <summary>The endless type played last in this run (the end screen forgets the stored one), or null.</summary>
    public static GameType? LastPlayedType { get; set; }

    /// <summary>
    /// The type whose best the menu shows: the stored (selected) endless type, else the one played
    /// last in this run, else the classic game.
    /// </summary>
    public static GameType BestType()
    {
        var stored = DataManager.Instance.GetInt(DataKey.game_type, -1);
        if (Enum.IsDefined(typeof(GameType), stored) && (GameType)stored != GameType.Level) return (GameType)stored;
        return LastPlayedType is { } last && last != GameType.Level ? last : GameType.Default;
    }
    public Text[] CurrentLevels = [];
    public GameObject? _cheatContainer;
    public GameObject? _cheatButton;
    public object? currentSeason;

    protected override void Start()
    {
        RefreshSound();
        var type = BestType();
        var best = DataManager.Instance.GetIntIndex(DataKey.highscore, (int)type, 0);
        if (HighscoreText != null)
        {
            HighscoreText.Value = string.Format(CultureInfo.InvariantCulture, "{0}", best);
            HighscoreText.Transform.Parent?.GameObject.SetActive(best > 0);
        }
        if (HighscoreCaption != null) HighscoreCaption.Value = type.DisplayName().ToUpperInvariant() + " BEST";
        var level = 0;
        try { level = CurrentLevelNumber?.Invoke() ?? 0; }
        catch (Exception e) when (e is not OutOfMemoryException) { LogUtils.LogWarning($"Level lookup failed: {e.Message}"); }
        // Fitted to the button, so a larger text size shrinks it rather than run past the button's edge.
        foreach (var t in CurrentLevels) if (t != null) Localise.Show(t, LevelsCaption(level));
        AdsManager.Instance?.TriggerPreloadAd("menu_open");
        _cheatContainer?.SetActive(false);
        _cheatButton?.SetActive(false);
    }

    protected override void Update()
    {
        if (countDownText == null) return;
        var end = SeasonEnd();
        countDownText.Value = end is { } e ? SeasonCountdown(e - Clock.Current.Now) : COMING_SOON;
    }

    protected override void OnDestroy() => AdsManager.Instance?.TriggerPreloadAd("menu_close");

    private static DateTime? SeasonEnd()
    {
        try { return ActiveSeasonEnd?.Invoke(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogUtils.LogWarning($"Season lookup failed: {e.Message}");
            return null;
        }
    }

    private void RefreshSound()
    {
        var on = DataManager.Instance.GetBool(DataKey.sound_enabled, true);
        SoundOnObj?.SetActive(on);
        SoundOffObj?.SetActive(!on);
    }

    /// <summary>Button: the classic game.</summary>
    public void OnButtonClassic()
    {
        DataManager.Instance.GameType = GameType.Default;
        UIManager.Instance?.DoShowScene(Scene.GameScene);
    }

    /// <summary>Button: the level map, only while a season is active (the map's enter button then plays the current level).</summary>
    public void OnButtonLevel()
    {
        if (SeasonEnd() == null) return;
        UIManager.Instance?.DoShowScene(Scene.LevelScene);
    }

    /// <summary>Toggle: sound and music together.</summary>
    public void SetSoundOnOff(bool isOn)
    {
        var sound = SoundManager.Instance;
        if (sound != null)
        {
            sound.SetSoundOn(isOn);
            sound.SetMusicOn(isOn);
            if (isOn) sound.PlayMusic();
        }
        else
        {
            DataManager.Instance.SetBool(DataKey.sound_enabled, isOn);
            DataManager.Instance.SetBool(DataKey.music_enabled, isOn);
        }
        RefreshSound();
    }

    /// <summary>Button: the daily challenge (today's games, the calendar, a friend's share code).</summary>
    public void OnButtonDaily() => UIManager.Instance?.DoShowScene(DailyScene.NAME);

    /// <summary>Button: the settings dialog.</summary>
    public void OnButtonSettings() => UIManager.Instance?.DoShowDialog<SettingsDialog>(Dialog.SettingsDialog);

    /// <summary>Button: the statistics screen.</summary>
    public void OnButtonStats() => UIManager.Instance?.DoShowScene(Scene.StatsScene);

    /// <summary>Button (desktop): asks, then quits.</summary>
    public void OnButtonQuit() => AskQuit();

    /// <summary>Button: the leaderboards.</summary>
    public void OnButtonShowHighscore() => GameCenterManager.Instance?.ShowLeaderboard();

    /// <summary>Button: shares a screenshot once the frame is drawn.</summary>
    public void OnButtonShare() => ShareScreenshot(this);

    /// <summary>Button: does nothing.</summary>
    public void OnCheatButtonClicked() { }

    /// <summary>Waits for the end of the frame, then shares the screen as "screenshot" with no message or subject.</summary>
    public static void ShareScreenshot(Behaviour owner) =>
        GUtils.DoFuncEndOfFrame(owner, () =>
        {
            try { PlatformServices.Share.ShareScreenshot(SHARE_IMAGE, "", ""); }
            catch (Exception e) when (e is not OutOfMemoryException) { LogUtils.LogWarning($"Share failed: {e.Message}"); }
        });

    /// <summary>The eight endless types the menu offers, with their captions and colours.</summary>
    public static readonly (GameType Type, string Caption, int Color)[] Modes =
        new (GameType Type, int Color)[]
        {
            (GameType.Default, 3), (GameType.Time, 4), (GameType.Bomb, 0), (GameType.Rotate, 5),
            (GameType.Classic_Hexa, 3), (GameType.Time_Hexa, 4), (GameType.Bomb_Hexa, 0), (GameType.Rotate_Hexa, 5),
        }.Select(m => (m.Type, m.Type.DisplayName().ToUpperInvariant(), m.Color)).ToArray();

    private static readonly Color[] _modeColors =
        { UiKit.Red, UiKit.Orange, UiKit.Gold, UiKit.Green, UiKit.Blue, UiKit.Purple };

    /// <summary>Six little blocks in the game's colours, the title's ornament.</summary>
    public static void TitleBlocks(Transform parent, Vector2 center)
    {
        for (var c = 0; c < 6; c++)
        {
            var y = center.Y + (c % 2 == 0 ? 0 : 30);
            UiKit.Picture($"Block{c}", parent, $"block_square_{c}", new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2(center.X + (c - 2.5f) * 108, y));
        }
    }

    /// <summary>The "MenuScene" template.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.ScreenRoot(Scene.MenuScene, parent, out var safe);
        var s = safe.Transform;
        var top = new Vector2(0.5f, 1f);
        var menu = root.AddComponent<MenuScene>();

        // Top bar: coins on the left, the sound switch on the right.
        var coins = UiKit.PanelBox("CoinBar", s, new Vector2(0f, 1f), new Vector2(300, 96), new Vector2(40, -40), UiKit.PanelDeep);
        UiKit.Picture("Coin", coins.Transform, UiSpriteIds.ICON_COIN, new Vector2(0f, 0.5f), new Vector2(70, 70), new Vector2(16, 0));
        var coinText = UiKit.Label("Amount", coins.Transform, "0", new Vector2(0.5f, 0.5f), new Vector2(190, 70), new Vector2(36, 0), 46, UiKit.Gold);
        var coinNumber = coinText.GameObject.AddComponent<NumberText>();
        coinNumber.UseFormatNumber = true;
        coins.GameObject.AddComponent<CoinBar>()._text = coinNumber;

        var soundButton = UiKit.ButtonBox("Sound", s, new Vector2(1f, 1f), new Vector2(120, 120), new Vector2(-40, -28), UiKit.PanelDeep, null);
        var soundOn = UiKit.Fill("On", soundButton.Transform).GameObject;
        UiKit.Picture("Icon", soundOn.Transform, UiSpriteIds.ICON_SOUND_ON, new Vector2(0.5f, 0.5f), new Vector2(70, 70), Vector2.Zero, UiKit.Green);
        UiKit.Label("Caption", soundOn.Transform, "ON", new Vector2(0.5f, 0f), new Vector2(110, 34), new Vector2(0, 6), 24, UiKit.Green);
        var soundOff = UiKit.Fill("Off", soundButton.Transform).GameObject;
        UiKit.Picture("Icon", soundOff.Transform, UiSpriteIds.ICON_SOUND_OFF, new Vector2(0.5f, 0.5f), new Vector2(70, 70), Vector2.Zero, UiKit.Muted);
        UiKit.Label("Caption", soundOff.Transform, "OFF", new Vector2(0.5f, 0f), new Vector2(110, 34), new Vector2(0, 6), 24, UiKit.Muted);
        var toggle = soundButton.GameObject.AddComponent<ButtonSwitch>();
        toggle.ObjectOn = soundOn;
        toggle.ObjectOff = soundOff;
        toggle._isOn = DataManager.Instance.GetBool(DataKey.sound_enabled, true);
        toggle.OnValueChanged(menu.SetSoundOnOff);
        menu.SoundOnObj = soundOn;
        menu.SoundOffObj = soundOff;
        // Beside the sound button, no taller than the coin bar, so it stays clear of the modes caption at every text size.
        PracticeSwitch.Build(s, new Vector2(1f, 1f), new Vector2(300, 96), new Vector2(-180, -40), inGame: false);

        // Title.
        var heroFirst = s.Children.Count;
        UiKit.Picture("Glow", s, UiSpriteIds.GLOW, top, new Vector2(900, 700), new Vector2(0, -80), new Color(0.45f, 0.4f, 1f, 0.3f));
        TitleBlocks(s, new Vector2(0, 960 - 250));
        UiKit.Label("Title", s, "TESSERA", top, new Vector2(1000, 150), new Vector2(0, -330), 128);

        // Best score badge of the selected or last type, named (hidden while 0).
        var badge = UiKit.PanelBox("BestBadge", s, top, new Vector2(640, 100), new Vector2(0, -500), UiKit.PanelDeep);
        UiKit.Picture("Star", badge.Transform, UiSpriteIds.ICON_STAR, new Vector2(0f, 0.5f), new Vector2(64, 64), new Vector2(24, 0), UiKit.Gold);
        menu.HighscoreCaption = UiKit.Label("Caption", badge.Transform, "CLASSIC BEST", new Vector2(0f, 0.5f), new Vector2(340, 60), new Vector2(96, 0), 32, UiKit.Muted, align: TextAlign.Left);
        menu.HighscoreText = UiKit.Label("Score", badge.Transform, "0", new Vector2(1f, 0.5f), new Vector2(200, 70), new Vector2(-24, 0), 48, UiKit.Gold, align: TextAlign.Right);

        // Main buttons.
        UiKit.ButtonBox("Classic", s, top, new Vector2(680, 170), new Vector2(0, -640), UiKit.Green, "PLAY", menu.OnButtonClassic, UiSpriteIds.ICON_PLAY, 64);
        var levels = UiKit.ButtonBox("Level", s, top, new Vector2(330, 130), new Vector2(-175, -840), UiKit.PurpleDeep, "LEVELS", menu.OnButtonLevel, UiSpriteIds.ModeIcon(GameType.Level), 50);
        // The daily challenge, with today's date (UTC: the day every player shares).
        var daily = UiKit.ButtonBox("Daily", s, top, new Vector2(330, 130), new Vector2(175, -840), UiKit.Orange,
            "DAILY " + DailyPlay.Today.ToString("d MMM", CultureInfo.InvariantCulture).ToUpperInvariant(), menu.OnButtonDaily, UiSpriteIds.ICON_STAR, 34);
        // The date makes this the longest caption of the row: a little smaller, and its box starts clear
        // of the star (the button's own box reaches a little under the icon), so large letters keep their distance.
        if (daily.Transform.Find("Caption")?.GameObject.GetComponent<RectTransform>() is { } dailyCaption)
        {
            const float clear = 12f;
            dailyCaption.SizeDelta -= new Vector2(clear, 0);
            dailyCaption.AnchoredPosition += new Vector2(clear / 2f, 0);
        }
        if (levels.Transform.Find("Caption")?.GameObject.GetComponent<Text>() is { } levelsCaption) menu.CurrentLevels = [levelsCaption];
        menu.countDownText = UiKit.Label("Countdown", s, COMING_SOON, top, new Vector2(680, 50), new Vector2(0, -978), 34, UiKit.SoftInk);

        var modesFirst = s.Children.Count;

        // The eight endless types.
        UiKit.Label("ModesCaption", s, "GAME MODES", top, new Vector2(680, 50), new Vector2(0, -1050), 32, UiKit.Muted);
        var grid = UiKit.Rect("Modes", s, top, new Vector2(960, 470), new Vector2(0, -1110));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.ColumnCount = 4;
        layout.CellSize = new Vector2(222, 222);
        layout.Spacing = new Vector2(24, 24);
        layout.ChildAlignment = GridAlignment.UpperCenter;
        foreach (var (type, caption, color) in Modes)
        {
            var b = UiKit.ButtonBox("Mode_" + type, grid.Transform, new Vector2(0.5f, 0.5f), new Vector2(222, 222), Vector2.Zero, UiKit.PanelDeep, null);
            UiKit.Picture("Tile", b.Transform, type.IsHexaMode() ? $"block_hex_{color}" : $"block_square_{color}", new Vector2(0.5f, 0.5f), new Vector2(90, type.IsHexaMode() ? 104 : 90), new Vector2(0, 26));
            UiKit.Picture("Icon", b.Transform, UiSpriteIds.ModeIcon(type), new Vector2(0.5f, 0.5f), new Vector2(90, 90), new Vector2(0, 26));
            UiKit.Label("Caption", b.Transform, caption, new Vector2(0.5f, 0f), new Vector2(210, 44), new Vector2(0, 22), 28, UiKit.TintOn(_modeColors[color], UiKit.PanelDeep));
            b.GameObject.AddComponent<GameModeButton>().Mode = type;
        }

        var bottomFirst = s.Children.Count;

        // The bottom row of round buttons.
        var bottom = new Vector2(0.5f, 0f);
        var row = new List<(string Name, string Icon, string Caption, Action OnClick)>
        {
            ("Settings", UiSpriteIds.ICON_SETTINGS, "SETTINGS", menu.OnButtonSettings),
            ("Stats", UiSpriteIds.ICON_STATS, "STATS", menu.OnButtonStats),
            ("Leaderboard", UiSpriteIds.ICON_LEADERBOARD, "RANKING", menu.OnButtonShowHighscore),
            ("Share", UiSpriteIds.ICON_SHARE, "SHARE", menu.OnButtonShare),
            ("Code", UiSpriteIds.ICON_PLAY, "CODE", menu.OnButtonDaily),
        };
        // A desktop application can be quit from its menu; a phone app is left with the home button.
        if (ApplicationQuit.Supported) row.Add(("Quit", UiSpriteIds.ICON_QUIT, "QUIT", menu.OnButtonQuit));
        for (var i = 0; i < row.Count; i++)
        {
            var x = (i - (row.Count - 1) / 2f) * (row.Count > 5 ? 172f : 200f);
            UiKit.IconButton(row[i].Name, s, bottom, new Vector2(x, UiKit.BottomRowY), row[i].Icon, row[i].Caption, UiKit.PanelDeep, row[i].OnClick, 130);
        }

        var bottomEnd = s.Children.Count;

        // In a landscape window the title, best score and main buttons form a column on the left, the
        // game modes stand on the right and the bottom row moves under them.
        var frame = new Vector2(1080, 1920);
        UiKit.Members(s, heroFirst, modesFirst).InLandscapeGroup(frame, new Vector2(-440, 0), 0.9f);
        UiKit.Members(s, modesFirst, bottomFirst).InLandscapeGroup(frame, new Vector2(440, 910));
        UiKit.Members(s, bottomFirst, bottomEnd).ShiftInLandscape(new Vector2(440, 0));

        menu._cheatContainer = new GameObject("CheatContainer", s);
        menu._cheatButton = new GameObject("CheatButton", s);
        return root;
    }
}
