using System.Collections;

namespace Tessera.Game.Levels;

/// <summary>
/// The play screen's answer to the end of a game. On <c>LevelEnded</c> it either offers a continue
/// (an endless game with revives left: the continue dialog, paid by a rewarded ad) or goes to the
/// end screen: the board turns dead, the game's data is closed and the end-of-game screen opens
/// with the end record. An accepted offer emits <c>Revive</c> and play goes on; while one end is
/// being handled every further <c>LevelEnded</c> is ignored.
/// </summary>
public sealed class LevelUIController : Behaviour
{
    /// <summary>The level mode's start panel; hidden for every other game type.</summary>
    public GameObject? StartGamePanel;
    private Level? _level;
    /// <summary>The end being handled, or null.</summary>
    public LevelEndData? levelEndData;
    private bool _showingContinueDialog;
    private bool _listening;

    /// <summary>The level announced by <c>LevelLoaded</c>, or null before it.</summary>
    public Level? Level => _level;

    /// <summary>True while the continue offer is open.</summary>
    public bool IsShowingContinueDialog => _showingContinueDialog;

    /// <summary>True from the end of a game until it is revived (or for good once it goes to the end screen).</summary>
    public bool IsHandlingEnd => levelEndData != null;

    /// <summary>The controller of the play screen shown, or null.</summary>
    public static LevelUIController? Shown { get; private set; }

    /// <summary>A played-back game goes on after an end the recording continued from: this end is no longer handled.</summary>
    public void ForgetEnd() => levelEndData = null;

    protected override void Awake()
    {
        Shown = this;
        if (_listening) return;
        _listening = true;
        var d = EventDispatcher.Instance;
        d.AddListener(EventID.LevelLoaded, OnLevelLoaded);
        d.AddListener(EventID.LevelEnded, OnLevelEnded);
    }

    protected override void OnDestroy()
    {
        if (Shown == this) Shown = null;
        if (!_listening || !EventDispatcher.HasInstance) return;
        _listening = false;
        var d = EventDispatcher.Instance;
        d.RemoveListener(EventID.LevelLoaded, OnLevelLoaded);
        d.RemoveListener(EventID.LevelEnded, OnLevelEnded);
    }

    /// <summary>Keeps the level; the start panel shows (with the level's targets) only for the level mode.</summary>
    public void OnLevelLoaded(object? param)
    {
        if (param is not Level level) return;
        _level = level;
        // The season the level belongs to, as it is now: its end screen can tell whether it ended meanwhile.
        _season = GameController.Current is { SeasonIndex: >= 0 } ? LevelSeasonManager.Instance?.ActiveEvent : null;
        // The panel covers the whole screen, booster bar and coins included (the bar is built after
        // it): a tap anywhere on it only starts the level.
        StartGamePanel?.Transform.SetAsLastSibling();
        var panel = StartGamePanel?.GetComponent<StartGameTargetPanel>();
        if (panel != null) panel.SetLevel(level);
        else StartGamePanel?.SetActive(level.Type == GameType.Level);
        // The board's cell views are built right after the level is announced: walls get their look then.
        GUtils.DoFuncEndOfFrame(this, () =>
        {
            if (GameController.Current is { } controller && controller.Level == level) LevelWalls.Mark(controller, level);
        });
    }

    private GameLevelMap? _season;

    private GameType LevelType => _level?.Type ?? DataManager.Instance.GameType;

    private bool IsEndlessLevel => _level?.IsEndlessMode() ?? LevelType != GameType.Level;

    private string LevelName => _level?.Name ?? "";

    /// <summary>Chooses between the continue offer, the end screen and (a won level) the level's end.</summary>
    public void OnLevelEnded(object? param)
    {
        if (levelEndData != null || param is not LevelEndData data) return;
        data.Level = _level;
        data.Season ??= _season;
        data.PreviousBest ??= DataManager.Instance.GetIntIndex(DataKey.highscore, (int)(_level?.Type ?? DataManager.Instance.GameType), 0);
        levelEndData = data;
        // A game played back from a recording ends where the recording ended: no offer, no end screen.
        if (ReplayDriver.IsPlayingBack) return;
        var controller = FindController();
        var type = LevelType;
        if (data.EndType != LevelEndType.Completed || IsEndlessLevel)
        {
            if (IsEndlessLevel && CanContinue(type))
            {
                OpenContinueOffer(data, controller, type);
                return;
            }
            AdsManager.Instance?.TriggerPreloadAd(GetEndReason(data.EndType, false));
            Report(GameStatus.Ended, data, data.ComboCount);
            ShowGameEndScene(controller);
            return;
        }
        AdsManager.Instance?.TriggerPreloadAd("game_win");
        Report(GameStatus.Ended_Completed, data, 0);
        StartCoroutine(ShowWinWhenLanded(data, controller));
    }

    /// <summary>Longest wait for the loot still in the air before the win dialog opens, seconds.</summary>
    public const float MAX_LANDING_WAIT = 2.5f;
    /// <summary>Pause between the last landing and the win dialog, seconds.</summary>
    public const float WIN_BEAT = 0.4f;

    // The tallies complete at clear time, while the last items still fly: the dialog waits until
    // they have landed (or a limit), so the player sees the last target reached first.
    private IEnumerator ShowWinWhenLanded(LevelEndData data, GameController? controller)
    {
        var waited = 0f;
        while (controller.Alive() && controller!.LootInFlight > 0 && waited < MAX_LANDING_WAIT)
        {
            yield return null;
            waited += Time.DeltaTime;
        }
        // Blocks cleared with an item on them never fly as blocks: the bar takes the final tallies.
        GameObject.GetComponentInChildren<LevelTargetUi>()?.SyncTo(data.CollectedItems);
        yield return new WaitForSeconds(WIN_BEAT);
        OpenResultDialog(data);
    }

    private void OpenResultDialog(LevelEndData data)
    {
        var dialog = UIManager.Instance?.DoShowDialog<LevelResultDialog>(Dialog.LevelResultDialog);
        if (dialog == null || data.Level == null)
        {
            // Nothing could close a missing dialog: the end screen opens at once instead.
            LogUtils.LogWarning("The level's win dialog could not be opened; the end screen opens at once.");
            if (dialog != null) dialog.DoHideImmediately();
            LoadEndGame();
            return;
        }
        dialog.OnDialogHide(LoadEndGame);
        dialog.SetLevel(data.Level, data);
        GameSounds.Play(Sound.LevelWin);
    }

    /// <summary>Seconds the board stays in view after a dynamite goes off before the continue offer covers it.</summary>
    public const float EXPLOSION_VIEW_SECONDS = 1.6f;

    private void OpenContinueOffer(LevelEndData data, GameController? controller, GameType type)
    {
        AdsManager.Instance?.TriggerPreloadAd(GetEndReason(data.EndType, true));
        // Marked at once: a game left while the explosion plays is over all the same.
        DataManager.Instance.SetIntIndex(DataKey.prepare_to_end, (int)type, 1);
        if (data.EndType == LevelEndType.BombExplode) StartCoroutine(ShowOfferAfter(EXPLOSION_VIEW_SECONDS, data, controller));
        else ShowOffer(data, controller);
    }

    // The player first sees the dynamite go off and what it did, then the offer.
    private IEnumerator ShowOfferAfter(float seconds, LevelEndData data, GameController? controller)
    {
        _showingContinueDialog = true;
        yield return new WaitForSeconds(seconds);
        if (levelEndData == data) ShowOffer(data, controller);
    }

    private void ShowOffer(LevelEndData data, GameController? controller)
    {
        var dialog = UIManager.Instance?.DoShowDialog<ContinueDialog>(Dialog.ContinueDialog);
        if (dialog == null)
        {
            // Without the dialog nobody could ever answer: the offer counts as declined.
            LogUtils.LogWarning("The continue offer could not be opened; the game goes to its end screen.");
            OnContinueAnswered(false, data, controller);
            return;
        }
        _showingContinueDialog = true;
        dialog.SetReason(data.EndType);
        dialog.OnResult(accepted => OnContinueAnswered(accepted, data, controller));
    }

    private void OnContinueAnswered(bool accepted, LevelEndData data, GameController? controller)
    {
        _showingContinueDialog = false;
        if (!this.Alive() || levelEndData != data) return;
        if (!accepted)
        {
            AdsManager.Instance?.TriggerInterstitial("continue_result_no", null);
            Report(GameStatus.Ended, data, data.ComboCount);
            ShowGameEndScene(controller);
            return;
        }
        Report(GameStatus.Revive, data, 0);
        AnalyticsManager.Instance?.TrackReviveEvent(LevelType, LevelName, data.EndType.ToString());
        levelEndData = null;
        Revive(data.EndType);
    }

    /// <summary>The game goes on after an end: announces the revive and counts it.</summary>
    public static void Revive(LevelEndType endType)
    {
        EventDispatcher.Instance.EmitEvent(EventID.Revive, endType);
        var log = GameController.GameLog;
        log.GetCurrentStat().ReviveCount++;
        log.Save(false);
    }

    private void Report(GameStatus status, LevelEndData data, int comboCount) =>
        AnalyticsManager.Instance?.LogGameInfo(LevelType, LevelName, status, data.Score, data.GameTime, data.CollectedItems, 0, comboCount);

    /// <summary>
    /// True while the game has revives left (the current statistics' revive count is at most the
    /// configured maximum for the type, 1 when none is configured) and no offer is open. A maximum
    /// of 1 therefore allows two revives.
    /// </summary>
    public bool CanContinue(GameType type)
    {
        if (_showingContinueDialog) return false;
        return RevivesLeft(type);
    }

    /// <summary>Whether the running game of the type may still be continued (never a challenge game).</summary>
    public static bool RevivesLeft(GameType type)
    {
        if (ChallengeRules.Applies(type)) return false;
        var max = GameManager.Instance?.GetMaxContinueCount(type) ?? 1;
        return GameController.GameLog.GetCurrentStat().ReviveCount <= max;
    }

    /// <summary>The ad placement of an ending: "game_oom", "game_bomb_explode" or "game_oot" (with "_can_continue" when an offer follows); "" otherwise.</summary>
    public static string GetEndReason(LevelEndType endType, bool canContinue)
    {
        var reason = endType switch
        {
            LevelEndType.NoMoreMove => "game_oom",
            LevelEndType.BombExplode => "game_bomb_explode",
            LevelEndType.Timeout => "game_oot",
            LevelEndType.OutOfMoves => "game_out_of_moves",
            _ => "",
        };
        return canContinue && reason.Length > 0 ? reason + "_can_continue" : reason;
    }

    /// <summary>
    /// Counts the game for its type, then (with a controller) plays the dead board, closes the game's
    /// data and opens the end screen; without a controller the end screen opens at once.
    /// </summary>
    public void ShowGameEndScene(GameController? controller)
    {
        DataManager.Instance.IncreaseIntIndex(DataKey.total_game_play_by_mode, (int)LevelType, 1);
        if (controller == null || !controller.Alive())
        {
            LoadEndGame();
            return;
        }
        controller.ShowAllBlockDead(() =>
        {
            // The player may have left the play screen while the board died: that game stays as it is.
            if (!this.Alive() || !controller.Alive()) return;
            controller.ClearDataAndShowEnd();
            LoadEndGame();
        });
    }

    /// <summary>The interstitial before the end screen, then "GameEndScene" for a level game or "GameEndScene_Endless", with the end record.</summary>
    public void LoadEndGame()
    {
        AdsManager.Instance?.TriggerInterstitial("pre_show_game_end", null);
        var scene = LevelType == GameType.Level ? Scene.GameEndScene : Scene.GameEndSceneEndless;
        // The level mode's own end screen may not be built; the endless one shows any end record.
        if (!Templates.Contains(UIManager.SCENE_PATH + scene)) scene = Scene.GameEndSceneEndless;
        UIManager.Instance?.DoShowScene(scene, null, null, levelEndData);
    }

    /// <summary>The analytics status of an end type.</summary>
    public static GameStatus GetGameStatusByEndType(LevelEndType endType) => endType switch
    {
        LevelEndType.Completed => GameStatus.Ended_Completed,
        LevelEndType.NoMoreMove => GameStatus.OutOfMove,
        LevelEndType.BombExplode => GameStatus.BombExploded,
        LevelEndType.Timeout => GameStatus.OutOfTime,
        LevelEndType.OutOfMoves => GameStatus.OutOfMove,
        _ => GameStatus.OutOfMove,
    };

    private GameController? FindController()
    {
        var root = Transform;
        while (root.Parent != null) root = root.Parent;
        return root.GameObject.GetComponentInChildren<GameController>() ?? GameController.Current;
    }
}
