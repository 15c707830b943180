using System.Collections;
using System.Numerics;

namespace Tessera.Game.Play;

/// <summary>
/// Runs one game on the play screen by composing its parts: <see cref="PlayStart"/> (start-up),
/// <see cref="TurnFlow"/> (refill and the step after a drop), <see cref="TouchDrag"/> and
/// <see cref="KeyboardHold"/> (picking and moving pieces), <see cref="PieceDrop"/> (landing),
/// <see cref="LineClearing"/> (clearing and score), <see cref="GameSaver"/>, <see cref="BoosterPlay"/>,
/// <see cref="TutorialPlay"/>, <see cref="LevelRules"/> and <see cref="GameEnd"/>, sharing one
/// <see cref="PlayContext"/>. The operations other code calls stay here and hand over to the part
/// that owns them.
/// </summary>
public sealed class GameController : Behaviour, IPlayScene
{
    public const float FIND_NEAREST_RADIUS = PieceDrop.FIND_NEAREST_RADIUS;
    public const int BLOCK_POOL_SIZE = BlockPool.BLOCK_POOL_SIZE;
    public const int PIECE_Z_ORDER = BlockPool.PIECE_Z_ORDER;
    public const float RESTORE_DELAY = PlayStart.RESTORE_DELAY;
    public const float BOMB_BLAST_LIMIT = BoosterPlay.BOMB_BLAST_LIMIT;
    public const int TUTORIAL_STEP_DELAY_MS = TutorialPlay.TUTORIAL_STEP_DELAY_MS;
    public static readonly Color TutorialBoardTint = TutorialPlay.TutorialBoardTint;
    public const string SAFETY_LEVEL_PATH = LevelRules.SAFETY_LEVEL_PATH;
    public const int DEFAULT_LEVEL_WIN_COINS = LevelRules.DEFAULT_LEVEL_WIN_COINS;

    private static GameController? _current;

    // Scene data (set by the play screen's template).
    public BlockGroupObject[] blockGroups = [];
    public GameObject? BoardSprite;
    public GameObject? BoardSpriteHexa;
    public ObjectTemplate? CellTemplate;
    public ObjectTemplate? CellTemplateHexa;
    public Vector3 BoardOffset = new(0, -0.5f, 0);
    public Vector3 BoardOffsetHexa = new(0, -0.5f, 0);
    /// <summary>Resting scale of the tray pieces on the hexagonal board (0 keeps the slots' own); its pieces run wider.</summary>
    public float TrayScaleHexa;
    public HighlightController? highlight;
    public EffectController? effector;
    public IGameTopUi? topUi;
    public GameBackground? background;
    public InputHandler? touchHandler;
    public TutorialController? tutorial;

    private readonly PlayParts _parts;
    private readonly PlayStart _start;

    public GameController()
    {
        _parts = new PlayParts(this, this, (slot, template, cells) => PieceDropped?.Invoke(this, slot, template, cells));
        _start = new PlayStart(this, _parts);
        Ctx.Signals.BombDropped.AddListener(cell => BombDropped?.Invoke(this, cell));
        Ctx.Signals.GameClosing.AddListener(() => GameClosing?.Invoke(this));
    }

    private PlayContext Ctx => _parts.Context;

    Behaviour IPlayScene.Owner => this;
    BlockGroupObject[] IPlayScene.Slots => blockGroups;
    HighlightController? IPlayScene.Highlight => highlight;
    EffectController? IPlayScene.Effects => effector;
    GameObject? IPlayScene.BoardPicture => boardSprite;
    InputHandler? IPlayScene.Touch => touchHandler;

    /// <summary>The controller of the play screen being shown, or null.</summary>
    public static GameController? Current => _current != null && _current.Alive() ? _current : null;
    /// <summary>The running game's score.</summary>
    public static int Score => GameLogger.Instance?.Score ?? 0;
    /// <summary>The game log (made here when the app shell has not made one).</summary>
    public static GameLogger GameLog => GameLogger.Instance ?? new GameObject("GameLogger").AddComponent<GameLogger>();
    /// <summary>Called when a new endless game begins, before its start blocks and first pieces are drawn.</summary>
    public static event Action<GameController>? NewGameStarting;
    /// <summary>Called when a saved endless game is resumed, before its tray is restored and its next pieces are drawn.</summary>
    public static event Action<GameController>? ResumedGameStarting;
    /// <summary>Called when a bomb booster goes off, with the cell it is centred on.</summary>
    public static event Action<GameController, int>? BombDropped;
    /// <summary>Called when the running game is over for good and its data is closed (no continue follows).</summary>
    public static event Action<GameController>? GameClosing;
    /// <summary>Called after every drop from the tray with the slot, the template and the cells its blocks landed on (first block first).</summary>
    public static event Action<GameController, int, TemplateData?, int[]>? PieceDropped;
    /// <inheritdoc cref="LineClearing.LootTargetLookup"/>
    public static Func<string, Vector3?>? LootTargetLookup { get => LineClearing.LootTargetLookup; set => LineClearing.LootTargetLookup = value; }
    public static int LevelWinCoins => LevelRules.LevelWinCoins;
    public static string GetLevelPath(GameType stored) => LevelRules.GetLevelPath(stored);
    public static List<(int, int)> ParseGroupData(string? text) => GameSaver.ParseGroupData(text);

    /// <summary>
    /// Adds to the running score and announces the new total as a Score item; the addition that
    /// takes an endless game past its best plays the new-best confetti.
    /// </summary>
    public static void DoAddScore(int score)
    {
        var log = GameLog;
        var before = log.Score;
        var total = unchecked(before + score);
        log.Score = total;
        EventDispatcher.Instance.EmitEvent(EventID.ItemCollectChanged, new Item(ItemType.Score, 0, total));
        Current?._parts.Clearing.CelebrateNewBest(before, total);
    }

    // Board and level.
    public bool IsHexa => Ctx.IsHexa;
    /// <summary>True in the games whose pieces turn (a tap, R, the pad's Y).</summary>
    public bool IsRotatingGame => Ctx.IsRotating;
    public Level? Level => Ctx.Level;
    public IGameEngine Engine => Ctx.Board.Engine;
    public GameManager? Templates => Ctx.Templates;
    public bool CanRotate => Ctx.CanRotate;
    public bool IsEndlessMode => Ctx.IsEndlessMode;
    public bool IsGameStarted => Ctx.IsGameStarted;
    public bool SetupDone => Ctx.SetupDone;
    public ICombo comboSystem => Ctx.Combo;
    public Vector3 boardOrigin => Ctx.Board.Origin;
    public Vector2 boardMidIndex => Ctx.Board.MidIndex;
    public (float Left, float Bottom, float Width, float Height) boardRect => Ctx.Board.Rect;
    public Vector2 coordinateSize => Ctx.Board.CoordinateSize;
    public Vector2 BlockSize => Ctx.Board.BlockSize;
    public float GameScale => Ctx.Board.GameScale;
    public IReadOnlyDictionary<int, BlockObject> BlockMap => Ctx.Board.Views;
    public GameObject? boardSprite => IsHexa ? BoardSpriteHexa : BoardSprite;
    public Vector3 boardOffset => IsHexa ? BoardOffsetHexa : BoardOffset;
    public ObjectTemplate? cellTemplate => IsHexa ? CellTemplateHexa : CellTemplate;
    public BlockObject? GetBlock(int cid) => Ctx.Board.GetBlock(cid);
    public Vector3 CellToWorld(float row, float col) => Ctx.Board.CellToWorld(row, col);
    public bool IsEmptyBoard() => Ctx.Board.Engine.IsEmptyBoard();
    public bool AddBlockToBoard(int blockIndex, int cid, Item? item) => Ctx.Board.AddBlock(blockIndex, cid, item);
    public void RemoveBlockFromBoardSilent(int cid) => Ctx.Board.RemoveBlockSilent(cid);
    public int GetEmptyBoardForPosition(Vector3 point, float radius) => Ctx.Board.GetEmptyBoardForPosition(point, radius);
    public int SeasonIndex => _parts.Rules.SeasonIndex;
    public int LevelNumber => _parts.Rules.LevelNumber;
    public int LootInFlight => _parts.Rules.LootInFlight;
    /// <inheritdoc cref="LevelRules.MovesLeft"/>
    public int MovesLeft => _parts.Rules.MovesLeft;
    public SpawnConfig GetSpawnConfig() => _parts.Rules.GetSpawnConfig();
    public List<PropItem> GetCurrentPropList() => _parts.Rules.GetCurrentPropList();
    public bool CheckTargetsToEnd() => _parts.Rules.CheckTargetsToEnd();
    public List<Item> GetLevelCollectedItems() => _parts.Rules.GetLevelCollectedItems();

    // Tray and turn.
    public List<BlockObject> blockObjectPool => _parts.Turn.Pool.Views;
    public int selectedIndex { get => Ctx.Selected; set => Ctx.Selected = value; }
    public bool TouchEnabled => Ctx.TouchEnabled;
    public bool IsWaitingForSpawn => _parts.Turn.IsWaitingForSpawn;
    public bool CanSpawn() => _parts.Turn.CanSpawn();
    public Task GenerateBlocks() => _parts.Turn.GenerateBlocks();
    public void ResetBlockGroupToPool(int slot) => _parts.Turn.ResetBlockGroupToPool(slot);
    public bool RandomAddProp(List<BlockObject> addedList) => _parts.Turn.RandomAddProp(addedList);
    public void UpdateSolvableGroup() => _parts.Turn.UpdateSolvableGroup();
    public void SetGroupRotateShowHide(bool show, int slot) => _parts.Turn.SetGroupRotateShowHide(show, slot);
    public Task LoadSavedBlockGroup(List<(int, int)>? slots) => _parts.Turn.LoadSavedBlockGroup(slots);
    public void OnReviveGame(object? param) => _parts.Turn.ReplaceTray().Forget("revive");
    /// <summary>The tray slot's home position, or (−1000, −1000, 0) for a bad index.</summary>
    public Vector3 GetGroupPosition(int index) =>
        index >= 0 && index < blockGroups.Length ? blockGroups[index].GetOriginPosition() : new Vector3(-1000, -1000, 0);
    /// <summary>Always the zero vector.</summary>
    public Vector3 GetRotateButtonPosition() => Vector3.Zero;

    // Touch, keyboard and landing.
    public void OnTouchBegan(Vector3 point) => _parts.Touch.OnTouchBegan(point);
    public void OnTouchMoved(Vector3 point) => _parts.Touch.OnTouchMoved(point);
    public void OnTouchEnded(Vector3 point) => _parts.Touch.OnTouchEnded(point);
    public void UpdateBlockPosition() => _parts.Drop.UpdateBlockPosition();
    public bool ReplayDrop(int slot, int anchor) => _parts.Drop.ReplayDrop(slot, anchor);
    /// <summary>A playback's bomb on a cell; false when nothing is filled there or a booster cannot be used now.</summary>
    public bool ReplayBomb(int cell) => _parts.Boosters.ReplayBomb(cell);
    /// <summary>Starts the game (and a timed game's clock) as the first pick does.</summary>
    public void MarkStarted() => Ctx.MarkStarted();
    public int[] GetEmptyBlocksNearSelectedIndex(int slot, float radius) => _parts.Drop.GetEmptyBlocksNearSelectedIndex(slot, radius);
    public bool KeyboardHolding => _parts.Keys.Holding;
    public IReadOnlyList<int> KeyboardPreview => _parts.Keys.Preview;
    public int KeyboardCursor => _parts.Keys.Cursor;
    public bool KeyboardPick(int slot) => _parts.Keys.Pick(slot);
    public bool KeyboardMove(int dx, int dy) => _parts.Keys.Move(dx, dy);
    public bool KeyboardDrop() => _parts.Keys.Drop();
    public bool KeyboardPutBack() => _parts.Keys.PutBack();
    public bool KeyboardRotate() => _parts.Keys.Rotate();

    // Clearing and score.
    public IEnumerator ClearFullLineCoroutine(int blockCount, int blockIndex, Action? callback) => _parts.Clearing.ClearFullLineCoroutine(blockCount, blockIndex, callback);
    public void DoExplodeBlocks(IReadOnlyList<int> cells, int blockIndex, Action? callback) => _parts.Clearing.DoExplodeBlocks(cells, blockIndex, callback);
    public void DoExplodeBlocks(IReadOnlyList<int> cells) => _parts.Clearing.DoExplodeBlocks(cells);
    public void ShowLootVomitItem(BlockObject block, Vector3? target, Item item, int amount) => _parts.Clearing.ShowLootVomitItem(block, target, item, amount);

    // Game end.
    public bool IsGameEnded => _parts.End.IsGameEnded;
    public void CheckGameEndedAndFinish() => _parts.End.CheckGameEndedAndFinish();
    public void OnDynamiteExploded(object? param) => _parts.End.OnDynamiteExploded(param);
    public void OnTimeIsUp(object? param) => _parts.End.OnTimeIsUp(param);
    /// <summary>Closes the running game's stored data with the current score.</summary>
    public void ClearDataAndShowEnd() => _parts.End.CloseGameData(Score);
    /// <summary>Closes the game's stored data; the win flag changes nothing.</summary>
    public void ClearDataAndShowEnd(int score, bool isWin) => _parts.End.CloseGameData(score);
    public void ClearDataAndShowEnd(int score) => _parts.End.CloseGameData(score);
    public void ShowAllBlockDead(Action? callback) => _parts.End.ShowAllBlockDead(callback);

    // Saved game.
    public void SaveGame() => _parts.Saver.SaveGame();
    public void SaveGameNow() => _parts.Saver.SaveGameNow();
    public void WriteSavedGame() => _parts.Saver.WriteSavedGame();
    public string BuildBoardText() => _parts.Saver.BuildBoardText();
    public string BuildGroupText() => _parts.Saver.BuildGroupText();
    public void ParseBoardData(string? text) => _parts.Saver.ParseBoardData(text);

    // Boosters.
    public BoostBomb? bomb { get => _parts.Boosters.Bomb; set => _parts.Boosters.Bomb = value; }
    public BoostController? boosterController { get => _parts.Boosters.Bar; set => _parts.Boosters.Bar = value; }
    public BombBlast? bombBlast { get => _parts.Boosters.Blast; set => _parts.Boosters.Blast = value; }
    public SpriteRenderer? bombArea { get => _parts.Boosters.Area; set => _parts.Boosters.Area = value; }
    public bool IsBombExploding => _parts.Boosters.IsBombExploding;
    public bool IsBombShown => _parts.Boosters.IsBombShown;
    public bool CanUseBooster => _parts.Boosters.CanUseBooster;
    public List<int> GetCidsIn3x3Radius(Vector3 point) => _parts.Boosters.GetCidsIn3x3Radius(point);
    public void OnBoosterSwitchUsed(object? param) => _parts.Boosters.OnBoosterSwitchUsed(param);

    // Tutorial.
    public bool IsTutorialRunning => _parts.Tutorial.IsRunning;
    public void SetTutorialBoardData(int[,] boardData) => _parts.Tutorial.SetBoardData(boardData);
    public Vector3 GetTutorialHandTarget(int slot, Vector3 pointer) => _parts.Tutorial.HandTarget(slot, pointer);

    // Lifecycle.
    protected override void Awake() => _current = this;

    protected override void Start()
    {
        try { _start.Run(); }
        catch (Exception e)
        {
            LogUtils.LogError($"Play screen set-up failed: {e}");
            Ctx.SetTouch(true);
        }
    }

    protected override void Update()
    {
        _parts.Turn.Update();
        _parts.Practice.Update(Ctx.Templates?.TemplateList ?? []);
    }

    /// <summary>Practice games: undo, redo and the hint.</summary>
    public PracticeUndo Practice => _parts.Practice;
    public bool IsPractice => Ctx.IsPractice;

    protected override void OnDestroy()
    {
        Ctx.Subscriptions.Dispose();
        _parts.Practice.Stop();
        if (_current == this) _current = null;
    }

    /// <summary>Start-up: the touch input (made here when the template gave none) reports to the drag.</summary>
    internal void AttachTouch()
    {
        touchHandler ??= GameObject.GetComponent<InputHandler>() ?? AddComponent<InputHandler>();
        touchHandler.OnTouchBegan(OnTouchBegan);
        touchHandler.OnTouchMoved(OnTouchMoved);
        touchHandler.OnTouchEnded(OnTouchEnded);
    }

    /// <summary>Start-up: the listeners on the dispatcher's events, removed with the screen.</summary>
    internal void Listen()
    {
        // A boxed bool switches the touch input component itself on or off; anything else is ignored.
        Ctx.Subscriptions.On(EventID.SetTouchEnable, p => { if (p is bool on && touchHandler != null) touchHandler.Enabled = on; });
        _parts.Listen();
    }

    /// <summary>Start-up of a new endless game, before its first draw.</summary>
    internal void AnnounceNewGame() => NewGameStarting?.Invoke(this);

    /// <summary>Start-up of a resumed endless game, before its tray is restored.</summary>
    internal void AnnounceResumedGame() => ResumedGameStarting?.Invoke(this);
}
