using System.Collections;
using System.Numerics;
using Component;
using Manager;
using Tessera.Runtime.Core;
using Tessera.Runtime.Scene;
using Tessera.Runtime.Scheduling;
using Tessera.Runtime.UI;
using Utils;

namespace Game;

// Start-up: level, board model, cell views, block pool, restore or new game, piece supply.
public sealed partial class GameController
{
    /// <summary>Tray restore delay after start-up, seconds.</summary>
    public const float RESTORE_DELAY = 0.1f;

    /// <summary>The resource path of the stored game type's level (unknown or negative types open the classic game).</summary>
    public static string GetLevelPath(GameType stored)
    {
        if (!Enum.IsDefined(stored)) stored = GameType.Default;
        return "Data/Levels/endless_" + stored.ToString().ToLowerInvariant();
    }

    /// <summary>Called when a new endless game begins, before its start blocks and first pieces are drawn.</summary>
    public static event Action<GameController>? NewGameStarting;

    protected override void Start()
    {
        try { Setup(); }
        catch (Exception e)
        {
            LogUtils.LogError($"Play screen set-up failed: {e}");
            SetTouch(true);
        }
    }

    private void Setup()
    {
        _engine = new SquareGameEngine();
        var stored = DataManager.Instance.GameType;
        var (path, level) = ChooseLevel(stored);
        if (level == null)
        {
            LogUtils.LogWarning($"level \"{path}\" is missing or unreadable; the play screen stays empty");
            return;
        }
        _level = level;
        if (level.IsHexaBoard) _engine = new HexaGameEngine();

        GameLog.SetLevel(level.Type);
        Emit(EventID.LevelLoaded, level);
        topUi?.SetLevel(level);

        _blockSize = new Vector2(1.1f, 1.1f);
        _gameScale = 1f;
        if (IsHexa)
        {
            _blockSize = new Vector2(0.6f, 1.05f);
            var ratio = UIScreen.IsEmpty ? 0.5625f : UIScreen.Width / UIScreen.Height;
            if (ratio < 0.5625f)
            {
                _gameScale = ratio / 0.5625f;
                _blockSize *= _gameScale;
            }
        }
        _boardSprite?.SetActive(!IsHexa);
        _boardSpriteHexa?.SetActive(IsHexa);

        _engine.SetData(level.GetBoardData(), true);
        boardOrigin = (boardSprite?.Transform.Position ?? Vector3.Zero) + boardOffset;
        boardMidIndex = new Vector2((_engine.ColumnSize - 1) * 0.5f, (_engine.RowSize - 1) * 0.5f + 0.5f);

        BuildCellViews(level);
        BuildBlockPool();

        _templates = GameManager.Instance ?? new GameObject("GameManager").AddComponent<GameManager>();
        _templates.Initialize(level.Fragments ?? "", level.Balance ?? "", level.Type);
        BalanceSelector.Instance?.Initialize();

        highlight?.SetController(this);
        foreach (var g in blockGroups)
        {
            g.SetBlockSize(_blockSize);
            if (IsHexa && _trayScaleHexa > 0) g.inactiveScale = _trayScaleHexa;
            g.SetRotation(0);
            g.SetPivotPosition(g.GetOritinPosition());
        }

        _isTutorial = SetupTutorial();
        background?.ApplyTutorialTint(_isTutorial);

        List<(int, int)>? savedSlots = null;
        var isNewGame = false;
        if (_isTutorial)
        {
            // The tutorial plays its own boards and trays: no saved game, a fresh score, no combo.
            comboSystem = new ComboModeLevel();
            savedSlots = tutorial!.GetGroupSpawnIndexs();
            GameLog.ResetData();
        }
        else if (IsEndlessMode)
        {
            comboSystem = new ComboModeEndless(PlayConfig.MaxMoveCombo, level.Type);
            (savedSlots, isNewGame) = LoadGame();
        }
        else
        {
            comboSystem = new ComboModeLevel();
            GameSounds.Play(Sound.GameStart);
        }
        AnalyticsManager.Instance?.LogGameInfo(level.Type, level.Name ?? "", isNewGame || !IsEndlessMode ? GameStatus.Start : GameStatus.Continue,
            Score, GameLog.GetCurrentStat().gameTime);

        boosterController?.IsOnTutorial(_isTutorial);
        _onClearFullLineCallback = _isTutorial ? OnClearFullLineTutorial : OnClearFullLine;

        if (DataManager.Instance.GetBool(DataKey.show_let_start))
        {
            effector?.ShowLetStartText();
            DataManager.Instance.SetBool(DataKey.show_let_start, false);
        }

        StartCoroutine(DelayLoadSaveGroup(RESTORE_DELAY, savedSlots));

        touchHandler ??= GameObject.GetComponent<InputHandler>() ?? AddComponent<InputHandler>();
        touchHandler.OnTouchBegan(OnTouchBegan);
        touchHandler.OnTouchMoved(OnTouchMoved);
        touchHandler.OnTouchEnded(OnTouchEnded);

        // A restored board already holds the level's start blocks (and what was cleared since).
        if (isNewGame || !IsEndlessMode) PutPrefilledCells(level);

        AddListeners();
        Emit(EventID.GameSetupFinished, level);

        foreach (var g in blockGroups) g.RotationValue = IsHexa ? 60 : 90;
        _isRotating = CanRotate;
        SetGroupRotateShowHide(CanRotate, -1);
        if (_isTutorial) ArmTutorialRotation();

        CheckGameEndedAndFinish();
        AdsManager.Instance?.TriggerPreloadAd("game_open");

        if (isNewGame && IsEndlessMode)
        {
            // Every draw of a new game comes after this call: a recorder seeds the generator here.
            NewGameStarting?.Invoke(this);
            PutRandomStartBlocks(level);
        }

        var config = GetSpawnConfig();
        _spawnEngine = IsHexa ? new HexSpawnEngine(config, _engine) : new SpawnEngine(config, _engine);
        _setupDone = true;
    }

    /// <summary>
    /// The spawn settings for the level's type: the first entry of the remote "spawn_config" list
    /// that names the type, or all defaults when the text is empty, unreadable or has no such entry.
    /// Before a level is loaded the classic game's entry answers.
    /// </summary>
    public SpawnConfig GetSpawnConfig() =>
        SpawnConfig.ForGameType(PlayConfig.Text(config.Key.spawn_config), _level?.Type ?? GameType.Default);

    private void BuildCellViews(Level level)
    {
        _blockMap.Clear();
        _cellOrder.Clear();
        var template = cellTemplate;
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        for (var r = 0; r < level.RowCount; r++)
        {
            for (var c = 0; c < level.ColumnCount; c++)
            {
                var value = level.GetValue(r, c);
                if (value <= 0) continue;
                var view = template?.Instantiate<BlockObject>(Transform);
                if (view == null) continue;
                var cid = BoardCell.GetCellId(r, c);
                view.SetCellId(cid);
                view.SetState(BlockState.Empty);
                view.AttachObject?.SetOnBoard(true);
                var pos = CellToWorld(r, c);
                view.Transform.Position = pos;
                if (_gameScale < 1) view.Transform.LocalScale = new Vector3(_gameScale, _gameScale, 1);
                if (value == 101) view.SetEmptyBlockIndex(1);
                _blockMap[cid] = view;
                _cellOrder.Add(cid);
                left = Math.Min(left, pos.X - _blockSize.X / 2);
                right = Math.Max(right, pos.X + _blockSize.X / 2);
                bottom = Math.Min(bottom, pos.Y - _blockSize.Y / 2);
                top = Math.Max(top, pos.Y + _blockSize.Y / 2);
            }
        }
        if (_blockMap.Count == 0) return;
        boardRect = (left, bottom, right - left, top - bottom);
        coordinateSize = new Vector2(boardRect.Width / Math.Max(1, _engine.ColumnSize), boardRect.Height / Math.Max(1, _engine.RowSize));
    }

    private void BuildBlockPool()
    {
        var template = cellTemplate;
        for (var i = 0; i < BLOCK_POOL_SIZE; i++)
        {
            var view = template?.Instantiate<BlockObject>(Transform);
            if (view == null) continue;
            view.AddZOrder(PIECE_Z_ORDER);
            view.GameObject.SetActive(false);
            if (_gameScale < 1) view.Transform.LocalScale = new Vector3(_gameScale, _gameScale, 1);
            blockObjectPool.Add(view);
        }
    }

    /// <summary>The level's pre-filled blocks: colour from the first digit, item from the next two.</summary>
    private void PutPrefilledCells(Level level)
    {
        for (var r = 0; r < level.RowCount; r++)
        {
            for (var c = 0; c < level.ColumnCount; c++)
            {
                var cid = BoardCell.GetCellId(r, c);
                if (!LevelUtils.TryReadPrefilled(level.GetValue(r, c), out var colour, out var item)) continue;
                if (GetBlock(cid) == null || !_engine.IsEmpty(cid)) continue;
                AddBlockToBoard(colour, cid, item);
            }
        }
    }

    /// <summary>Random blocks of one colour on a fresh endless board, never completing a line.</summary>
    private void PutRandomStartBlocks(Level level)
    {
        var entries = GameJson.TryRead<StartBoardConfigData[]>(PlayConfig.Text("random_game_board_endless"), "random_game_board_endless");
        if (entries == null) return;
        var played = DataManager.Instance.GetIntIndex(DataKey.total_game_play_by_mode, (int)level.Type);
        var put = new List<BlockObject>();
        foreach (var entry in entries)
        {
            if (entry?.Types == null || Array.IndexOf(entry.Types, level.Type) < 0 || played < entry.FromGame) continue;
            if (entry.RandomRange is not { Length: >= 2 } range) continue;
            var n = GameRandom.Range(range[0], range[1]);
            var cells = _engine.EmptyCellHashes.Where(c => GetBlock(c) != null).OrderBy(c => c).ToList();
            var colour = _templates!.GetRandomBlockIndex();
            for (var i = 0; i < n && cells.Count > 0;)
            {
                var k = GameRandom.Range(0, cells.Count);
                var cid = cells[k];
                cells.RemoveAt(k);
                AddBlockToBoard(colour, cid, null);
                if (_engine.GetAllFullLines().Any())
                {
                    RemoveBlockFromBoardSilent(cid);
                    continue;
                }
                put.Add(GetBlock(cid)!);
                i++;
            }
        }
        if (put.Count > 0) RandomAddProp(put);
    }

    /// <summary>Reads the saved game of the level's type; gives the saved tray and whether the game is new.</summary>
    private (List<(int, int)>? Slots, bool IsNew) LoadGame()
    {
        List<(int, int)>? slots = null;
        var type = (int)_level!.Type;
        var data = DataManager.Instance;
        var prepareToEnd = data.GetIntIndex(DataKey.prepare_to_end, type, 0);
        var board = data.GetStringIndex(DataKey.board_data, type, "");
        if (prepareToEnd == 0)
        {
            ParseBoardData(board);
            slots = ParseGroupData(data.GetStringIndex(DataKey.group_data, type, ""));
        }
        GameLog.Load();
        if (prepareToEnd == 0 && board.Length > 0) return (slots, false);

        // The app was left while the continue offer was open: that game is over. Close it first so
        // its best score and totals are kept, then start the new one.
        if (prepareToEnd != 0) CloseGameData(Score);
        GameSounds.Play(Sound.GameStart);
        GameLog.ResetData();
        PlayStartEffect();
        data.SetIntIndex(DataKey.prepare_to_end, type, 0);
        return (slots, true);
    }

    /// <summary>Cells grow in a wave from the first cell in row-major order, 0.05 s per step.</summary>
    private void PlayStartEffect()
    {
        if (_cellOrder.Count == 0) return;
        var first = _cellOrder[0];
        var delays = new Dictionary<int, float> { [first] = 0.05f };
        var queue = new Queue<int>();
        queue.Enqueue(first);
        while (queue.Count > 0)
        {
            var cid = queue.Dequeue();
            int r = cid / 100, c = cid % 100;
            foreach (var d in _engine.Directions)
            {
                int nr = r + d.row, nc = c + d.col;
                if (nr < 0 || nc < 0 || nc >= 100) continue;
                var n = BoardCell.GetCellId(nr, nc);
                if (delays.ContainsKey(n) || GetBlock(n) == null) continue;
                delays[n] = delays[cid] + 0.05f;
                queue.Enqueue(n);
            }
        }
        foreach (var (cid, delay) in delays) GetBlock(cid)!.DoAppearAnim(_gameScale, 0.1f, delay);
    }

    private IEnumerator DelayLoadSaveGroup(float delay, List<(int, int)>? slots)
    {
        yield return new WaitForSeconds(delay);
        comboSystem.Load();
        LoadSavedBlockGroup(slots).Forget("tray restore");
    }
}
