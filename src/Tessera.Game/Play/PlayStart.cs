using System.Collections;
using System.Numerics;

namespace Tessera.Game.Play;

/// <summary>
/// Start-up of the play screen: the level, the board model, the cell views and the block pool, the
/// tutorial or a restored or new game, the start blocks, the listeners and the piece supply.
/// </summary>
public sealed class PlayStart
{
    /// <summary>Tray restore delay after start-up, seconds.</summary>
    public const float RESTORE_DELAY = 0.1f;

    private readonly GameController _screen;
    private readonly PlayContext _ctx;
    private readonly LevelRules _rules;
    private readonly TutorialPlay _tutorial;
    private readonly GameSaver _saver;
    private readonly GameEnd _end;
    private readonly TurnFlow _turn;
    private readonly BoosterPlay _boosters;

    public PlayStart(GameController screen, PlayParts parts)
    {
        _screen = screen;
        _ctx = parts.Context;
        _rules = parts.Rules;
        _tutorial = parts.Tutorial;
        _saver = parts.Saver;
        _end = parts.End;
        _turn = parts.Turn;
        _boosters = parts.Boosters;
    }

    public void Run()
    {
        var screen = _screen;
        var board = _ctx.Board;
        var (path, level) = _rules.ChooseLevel(_ctx.Data.GameType);
        if (level == null)
        {
            LogUtils.LogWarning($"level \"{path}\" is missing or unreadable; the play screen stays empty");
            return;
        }
        _ctx.Level = level;
        board.Reset(level);

        var log = _ctx.Log;
        log.SetLevel(level.Type);
        _ctx.Emit(EventID.LevelLoaded, level);
        screen.topUi?.SetLevel(level);

        board.SizeBlocks(level);
        var hexa = _ctx.IsHexa;
        screen.BoardSprite?.SetActive(!hexa);
        screen.BoardSpriteHexa?.SetActive(hexa);

        board.Load(level, (screen.boardSprite?.Transform.Position ?? Vector3.Zero) + screen.boardOffset);
        board.BuildCellViews(level, screen.cellTemplate, screen.Transform);
        _turn.Pool.Build(screen.cellTemplate, board.GameScale);

        var templates = GameManager.Instance ?? new GameObject("GameManager").AddComponent<GameManager>();
        _ctx.Templates = templates;
        templates.Initialize(level.Fragments ?? "", level.Balance ?? "", level.Type);
        BalanceSelector.Instance?.Initialize();

        screen.highlight?.SetController(screen);
        foreach (var g in _ctx.Slots)
        {
            g.SetBlockSize(board.BlockSize);
            if (hexa && screen.TrayScaleHexa > 0) g.inactiveScale = screen.TrayScaleHexa;
            g.SetRotation(0);
            g.SetPivotPosition(g.GetOriginPosition());
        }

        var tutorial = _tutorial.Setup(screen.tutorial, screen);
        screen.background?.ApplyTutorialTint(tutorial);

        List<(int, int)>? savedSlots = null;
        var isNewGame = false;
        if (tutorial)
        {
            // The tutorial plays its own boards and trays: no saved game, a fresh score, no combo.
            _ctx.Combo = new ComboModeLevel();
            savedSlots = _tutorial.StepTray();
            log.ResetData();
        }
        else if (_ctx.IsEndlessMode)
        {
            _ctx.Combo = new ComboModeEndless(PlayConfig.MaxMoveCombo, level.Type);
            (savedSlots, isNewGame) = LoadGame();
        }
        else
        {
            _ctx.Combo = new ComboModeLevel();
            GameSounds.Play(Sound.GameStart);
            // A level with a clock starts with its own time (the clock reads it when set-up finishes).
            if (level.HasClock) log.GetCurrentStat().RemainTime = level.TimeLimit;
        }
        AnalyticsManager.Instance?.LogGameInfo(level.Type, level.Name ?? "", isNewGame || !_ctx.IsEndlessMode ? GameStatus.Start : GameStatus.Continue,
            _ctx.Score, log.GetCurrentStat().gameTime);

        // A challenge is played without boosters: its bar is hidden as in the tutorial.
        _boosters.Bar?.IsOnTutorial(tutorial || ChallengeRules.Applies(level.Type));
        if (tutorial) _turn.AfterClear = _tutorial.AfterDrop;

        if (_ctx.Data.GetBool(DataKey.show_let_start))
        {
            screen.effector?.ShowLetStartText();
            _ctx.Data.SetBool(DataKey.show_let_start, false);
        }

        screen.StartCoroutine(DelayLoadSaveGroup(RESTORE_DELAY, savedSlots));
        screen.AttachTouch();

        // A restored board already holds the level's start blocks (and what was cleared since).
        if (isNewGame || !_ctx.IsEndlessMode) board.PutPrefilledCells(level);

        screen.Listen();
        _ctx.Emit(EventID.GameSetupFinished, level);

        foreach (var g in _ctx.Slots) g.RotationValue = hexa ? 60 : 90;
        _ctx.IsRotating = _ctx.CanRotate;
        _turn.SetGroupRotateShowHide(_ctx.CanRotate, -1);
        if (tutorial) _tutorial.ArmRotation();

        _end.CheckGameEndedAndFinish();
        AdsManager.Instance?.TriggerPreloadAd("game_open");

        if (isNewGame && _ctx.IsEndlessMode)
        {
            // Every draw of a new game comes after this call: a recorder seeds the generator here.
            screen.AnnounceNewGame();
            templates.RestartColours();
            PutRandomStartBlocks(level);
        }
        else if (!tutorial && _ctx.IsEndlessMode)
        {
            // A resumed game: a recorder restarts the generator here, and a playback where it reopened the game.
            screen.AnnounceResumedGame();
            templates.RestartColours();
        }

        _turn.StartSupply();
        _ctx.SetupDone = true;
    }

    /// <summary>Random blocks of one colour on a fresh endless board, never completing a line.</summary>
    private void PutRandomStartBlocks(Level level)
    {
        var entries = GameJson.TryRead<StartBoardConfigData[]>(PlayConfig.Text("random_game_board_endless"), "random_game_board_endless");
        if (entries == null) return;
        var board = _ctx.Board;
        // A challenge's start blocks follow from its seed alone, not from the player's own count of games.
        var played = ChallengeRules.Applies(level.Type) ? ChallengeRules.GAMES_PLAYED : _ctx.Data.GetIntIndex(DataKey.total_game_play_by_mode, (int)level.Type);
        var put = new List<BlockObject>();
        foreach (var entry in entries)
        {
            if (entry?.Types == null || Array.IndexOf(entry.Types, level.Type) < 0 || played < entry.FromGame) continue;
            if (entry.RandomRange is not { Length: >= 2 } range) continue;
            var n = GameRandom.Range(range[0], range[1]);
            var cells = board.Engine.EmptyCellHashes.Where(c => board.GetBlock(c) != null).OrderBy(c => c).ToList();
            var colour = _ctx.Templates!.GetRandomBlockIndex();
            for (var i = 0; i < n && cells.Count > 0;)
            {
                var k = GameRandom.Range(0, cells.Count);
                var cid = cells[k];
                cells.RemoveAt(k);
                board.AddBlock(colour, cid, null);
                if (board.Engine.GetAllFullLines().Any())
                {
                    board.RemoveBlockSilent(cid);
                    continue;
                }
                put.Add(board.GetBlock(cid)!);
                i++;
            }
        }
        if (put.Count > 0) _turn.RandomAddProp(put);
    }

    /// <summary>Reads the saved game of the level's type; gives the saved tray and whether the game is new.</summary>
    private (List<(int, int)>? Slots, bool IsNew) LoadGame()
    {
        List<(int, int)>? slots = null;
        var type = (int)_ctx.Level!.Type;
        var data = _ctx.Data;
        var log = _ctx.Log;
        var prepareToEnd = data.GetIntIndex(DataKey.prepare_to_end, type, 0);
        var text = data.GetStringIndex(DataKey.board_data, type, "");
        if (prepareToEnd == 0)
        {
            _saver.ParseBoardData(text);
            slots = GameSaver.ParseGroupData(data.GetStringIndex(DataKey.group_data, type, ""));
        }
        log.Load();
        if (prepareToEnd == 0 && text.Length > 0) return (slots, false);

        // The app was left while the continue offer was open: that game is over. Close it first so
        // its best score and totals are kept, then start the new one.
        if (prepareToEnd != 0) _end.CloseGameData(_ctx.Score);
        GameSounds.Play(Sound.GameStart);
        log.ResetData();
        _ctx.Board.PlayStartEffect();
        data.SetIntIndex(DataKey.prepare_to_end, type, 0);
        return (slots, true);
    }

    private IEnumerator DelayLoadSaveGroup(float delay, List<(int, int)>? slots)
    {
        yield return new WaitForSeconds(delay);
        _ctx.Combo.Load();
        _turn.LoadSavedBlockGroup(slots).Forget("tray restore");
    }
}
