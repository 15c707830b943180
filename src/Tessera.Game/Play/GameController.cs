using System.Collections;
using System.Numerics;
using Component;
using Tessera.Runtime.Rendering;
using Tessera.Runtime.Scene;
using Tessera.Runtime.Scheduling;
using Tessera.Runtime.Templates;
using Utils;

namespace Game;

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
    public GameObject? _boardSprite;
    public GameObject? _boardSpriteHexa;
    public ObjectTemplate? _cellTemplate;
    public ObjectTemplate? _cellTemplateHexa;
    public Vector3 _boardOffset = new(0, -0.5f, 0);
    public Vector3 _boardOffsetHexa = new(0, -0.5f, 0);
    /// <summary>Resting scale of the tray pieces on the hexagonal board (0 keeps the slots' own); its pieces run wider.</summary>
    public float _trayScaleHexa;
    public HighlightController? highlight;
    public EffectController? effector;
    public IGameTopUi? topUi;
    public GameBackground? background;
    public InputHandler? touchHandler;
    public TutorialController? tutorial;

    private readonly PlayParts _parts;
    private readonly PlayContext _ctx;
    private readonly LevelRules _rules;
    private readonly TutorialPlay _tutorial;
    private readonly GameSaver _saver;
    private readonly GameEnd _end;
    private readonly TurnFlow _turn;
    private readonly LineClearing _clearing;
    private readonly PieceDrop _drop;
    private readonly TouchDrag _touch;
    private readonly KeyboardHold _keys;
    private readonly BoosterPlay _boosters;
    private readonly PlayStart _start;

    public GameController()
    {
        _parts = new PlayParts(this, this, (slot, template, cells) => PieceDropped?.Invoke(this, slot, template, cells));
        (_ctx, _rules, _tutorial, _saver, _end, _turn) = (_parts.Context, _parts.Rules, _parts.Tutorial, _parts.Saver, _parts.End, _parts.Turn);
        (_clearing, _drop, _touch, _keys, _boosters) = (_parts.Clearing, _parts.Drop, _parts.Touch, _parts.Keys, _parts.Boosters);
        _start = new PlayStart(this, _ctx, _rules, _tutorial, _saver, _end, _turn, _boosters);
    }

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
        Current?._clearing.CelebrateNewBest(before, total);
    }

    // Board and level.
    public bool IsHexa => _ctx.IsHexa;
    public Level? Level => _ctx.Level;
    public IGameEngine Engine => _ctx.Board.Engine;
    public GameManager? Templates => _ctx.Templates;
    public bool CanRotate => _ctx.CanRotate;
    public bool IsEndlessMode => _ctx.IsEndlessMode;
    public bool IsGameStarted => _ctx.IsGameStarted;
    public bool SetupDone => _ctx.SetupDone;
    public ICombo comboSystem => _ctx.Combo;
    public Vector3 boardOrigin => _ctx.Board.Origin;
    public Vector2 boardMidIndex => _ctx.Board.MidIndex;
    public (float Left, float Bottom, float Width, float Height) boardRect => _ctx.Board.Rect;
    public Vector2 coordinateSize => _ctx.Board.CoordinateSize;
    public Vector2 BlockSize => _ctx.Board.BlockSize;
    public float GameScale => _ctx.Board.GameScale;
    public IReadOnlyDictionary<int, BlockObject> BlockMap => _ctx.Board.Views;
    public GameObject? boardSprite => IsHexa ? _boardSpriteHexa : _boardSprite;
    public Vector3 boardOffset => IsHexa ? _boardOffsetHexa : _boardOffset;
    public ObjectTemplate? cellTemplate => IsHexa ? _cellTemplateHexa : _cellTemplate;
    public BlockObject? GetBlock(int cid) => _ctx.Board.GetBlock(cid);
    public Vector3 CellToWorld(float row, float col) => _ctx.Board.CellToWorld(row, col);
    public bool IsEmptyBoard() => _ctx.Board.Engine.IsEmptyBoard();
    public bool AddBlockToBoard(int blockIndex, int cid, Item? item) => _ctx.Board.AddBlock(blockIndex, cid, item);
    public void RemoveBlockFromBoardSilent(int cid) => _ctx.Board.RemoveBlockSilent(cid);
    public int GetEmptyBoardForPosition(Vector3 point, float radius) => _ctx.Board.GetEmptyBoardForPosition(point, radius);
    public int SeasonIndex => _rules.SeasonIndex;
    public int LevelNumber => _rules.LevelNumber;
    public int LootInFlight => _rules.LootInFlight;
    public SpawnConfig GetSpawnConfig() => _rules.GetSpawnConfig();
    public List<PropItem> GetCurrentPropList() => _rules.GetCurrentPropList();
    public bool CheckTargetsToEnd() => _rules.CheckTargetsToEnd();
    public List<Item> GetLevelCollectedItems() => _rules.GetLevelCollectedItems();

    // Tray and turn.
    public List<BlockObject> blockObjectPool => _turn.Pool.Views;
    public int selectedIndex { get => _ctx.Selected; set => _ctx.Selected = value; }
    public bool TouchEnabled => _ctx.TouchEnabled;
    public bool IsWaitingForSpawn => _turn.IsWaitingForSpawn;
    public bool CanSpawn() => _turn.CanSpawn();
    public Task GenerateBlocks() => _turn.GenerateBlocks();
    public void ResetBlockGroupToPool(int slot) => _turn.ResetBlockGroupToPool(slot);
    public bool RandomAddProp(List<BlockObject> addedList) => _turn.RandomAddProp(addedList);
    public void UpdateSolvableGroup() => _turn.UpdateSolvableGroup();
    public void SetGroupRotateShowHide(bool show, int slot) => _turn.SetGroupRotateShowHide(show, slot);
    public Task LoadSavedBlockGroup(List<(int, int)>? slots) => _turn.LoadSavedBlockGroup(slots);
    public void OnReviveGame(object? param) => _turn.ReplaceTray().Forget("revive");
    /// <summary>The tray slot's home position, or (−1000, −1000, 0) for a bad index.</summary>
    public Vector3 GetGroupPosition(int index) =>
        index >= 0 && index < blockGroups.Length ? blockGroups[index].GetOritinPosition() : new Vector3(-1000, -1000, 0);
    /// <summary>Always the zero vector.</summary>
    public Vector3 GetRotateButtonPosition() => Vector3.Zero;

    // Touch, keyboard and landing.
    public void OnTouchBegan(Vector3 point) => _touch.OnTouchBegan(point);
    public void OnTouchMoved(Vector3 point) => _touch.OnTouchMoved(point);
    public void OnTouchEnded(Vector3 point) => _touch.OnTouchEnded(point);
    public void UpdateBlockPosition() => _drop.UpdateBlockPosition();
    public bool ReplayDrop(int slot, int anchor) => _drop.ReplayDrop(slot, anchor);
    public int[] GetEmptyBlocksNearSelectedIndex(int slot, float radius) => _drop.GetEmptyBlocksNearSelectedIndex(slot, radius);
    public bool KeyboardHolding => _keys.Holding;
    public IReadOnlyList<int> KeyboardPreview => _keys.Preview;
    public int KeyboardCursor => _keys.Cursor;
    public bool KeyboardPick(int slot) => _keys.Pick(slot);
    public bool KeyboardMove(int dx, int dy) => _keys.Move(dx, dy);
    public bool KeyboardDrop() => _keys.Drop();
    public bool KeyboardPutBack() => _keys.PutBack();
    public bool KeyboardRotate() => _keys.Rotate();

    // Clearing and score.
    public IEnumerator ClearFullLineCoroutine(int blockCount, int blockIndex, Action? callback) => _clearing.ClearFullLineCoroutine(blockCount, blockIndex, callback);
    public void DoExplodeBlocks(IReadOnlyList<int> cells, int blockIndex, Action? callback) => _clearing.DoExplodeBlocks(cells, blockIndex, callback);
    public void DoExplodeBlocks(IReadOnlyList<int> cells) => _clearing.DoExplodeBlocks(cells);
    public void ShowLootVomitItem(BlockObject block, Vector3? target, Item item, int amount) => _clearing.ShowLootVomitItem(block, target, item, amount);

    // Game end.
    public bool IsGameEnded => _end.IsGameEnded;
    public void CheckGameEndedAndFinish() => _end.CheckGameEndedAndFinish();
    public void OnDynamiteExploded(object? param) => _end.OnDynamiteExploded(param);
    public void OnTimeIsUp(object? param) => _end.OnTimeIsUp(param);
    /// <summary>Closes the running game's stored data with the current score.</summary>
    public void ClearDataAndShowEnd() => _end.CloseGameData(Score);
    /// <summary>Closes the game's stored data; the win flag changes nothing.</summary>
    public void ClearDataAndShowEnd(int score, bool isWin) => _end.CloseGameData(score);
    public void ClearDataAndShowEnd(int score) => _end.CloseGameData(score);
    public void ShowAllBlockDead(Action? callback) => _end.ShowAllBlockDead(callback);

    // Saved game.
    public void SaveGame() => _saver.SaveGame();
    public void SaveGameNow() => _saver.SaveGameNow();
    public void WriteSavedGame() => _saver.WriteSavedGame();
    public string BuildBoardText() => _saver.BuildBoardText();
    public string BuildGroupText() => _saver.BuildGroupText();
    public void ParseBoardData(string? text) => _saver.ParseBoardData(text);

    // Boosters.
    public BoostBomb? bomb { get => _boosters.Bomb; set => _boosters.Bomb = value; }
    public BoostController? boosterController { get => _boosters.Bar; set => _boosters.Bar = value; }
    public BombBlast? bombBlast { get => _boosters.Blast; set => _boosters.Blast = value; }
    public SpriteRenderer? bombArea { get => _boosters.Area; set => _boosters.Area = value; }
    public bool IsBombExploding => _boosters.IsBombExploding;
    public bool IsBombShown => _boosters.IsBombShown;
    public bool CanUseBooster => _boosters.CanUseBooster;
    public List<int> GetCidsIn3x3Radius(Vector3 point) => _boosters.GetCidsIn3x3Radius(point);
    public void OnBoosterSwitchUsed(object? param) => _boosters.OnBoosterSwitchUsed(param);

    // Tutorial.
    public bool IsTutorialRunning => _tutorial.IsRunning;
    public void SetTutorialBoardData(int[,] boardData) => _tutorial.SetBoardData(boardData);
    public Vector3 GetTutorialHandTarget(int slot, Vector3 pointer) => _tutorial.HandTarget(slot, pointer);

    // Lifecycle.
    protected override void Awake() => _current = this;

    protected override void Start()
    {
        try { _start.Run(); }
        catch (Exception e)
        {
            LogUtils.LogError($"Play screen set-up failed: {e}");
            _ctx.SetTouch(true);
        }
    }

    protected override void Update() => _turn.Update();

    protected override void OnDestroy()
    {
        _ctx.Subscriptions.Dispose();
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
        _ctx.Subscriptions.On(EventID.SetTouchEnable, p => { if (p is bool on && touchHandler != null) touchHandler.Enabled = on; });
        _parts.Listen();
    }

    /// <summary>Start-up of a new endless game, before its first draw.</summary>
    internal void AnnounceNewGame() => NewGameStarting?.Invoke(this);
}
