using System.Numerics;
using Component;
using Manager;
using Tessera.Runtime.Scene;
using Tessera.Runtime.Templates;

namespace Game;

/// <summary>What the play screen's top bar offers the game controller (the shell's top bar implements it).</summary>
public interface IGameTopUi
{
    /// <summary>Called once the level is loaded, before the board is built.</summary>
    void SetLevel(Level level);
}

/// <summary>
/// Runs one game on the play screen: loads the level, builds the board model, the cell views and
/// the block pool, restores or starts a game, and runs the turn loop (pick-up, drop, clear, refill,
/// solvable test, game-end test). Split by concern: set-up, turn and refill, touch, clearing,
/// saved game, game end.
/// </summary>
public sealed partial class GameController : Behaviour
{
    /// <summary>Snapping radius, world units.</summary>
    public const float FIND_NEAREST_RADIUS = 1.0f;
    /// <summary>Views in the block pool (the three offered pieces together never need more).</summary>
    public const int BLOCK_POOL_SIZE = 30;
    /// <summary>Sorting steps the pieces are drawn above the board.</summary>
    public const int PIECE_Z_ORDER = 100;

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

    // Board geometry.
    public Vector3 boardOrigin;
    public Vector2 boardMidIndex;
    /// <summary>Smallest rectangle holding every cell view's box: x, y = bottom-left corner, world units.</summary>
    public (float Left, float Bottom, float Width, float Height) boardRect;
    public Vector2 coordinateSize;
    private Vector2 _blockSize = new(1.1f, 1.1f);
    private float _gameScale = 1f;

    private readonly Dictionary<int, BlockObject> _blockMap = new();
    private readonly List<int> _cellOrder = new();
    public readonly List<BlockObject> blockObjectPool = new();
    private IGameEngine _engine = new SquareGameEngine();
    private ISpawnEngine? _spawnEngine;
    private Level? _level;
    private GameManager? _templates;
    public ICombo comboSystem = new ComboModeLevel();
    public int selectedIndex = -1;
    private bool _isRotating;
    private bool _touchWasMoved;
    private Vector3 _touchStartPos;
    private float _touchMoveThreshold = 0.1f;
    private bool _isGameStarted;
    private bool _isTutorial;
    private Action? _onClearFullLineCallback;
    private bool _setupDone;
    private bool _listening;

    /// <summary>The controller of the play screen being shown, or null.</summary>
    public static GameController? Current => _current != null && _current.Alive() ? _current : null;

    public bool IsHexa => _level != null && _level.IsHexaBoard;
    public Level? Level => _level;
    public IGameEngine Engine => _engine;
    public GameManager? Templates => _templates;
    public bool CanRotate => _level != null && _level.CanRotate;
    public bool IsGameStarted => _isGameStarted;
    public bool IsTutorialRunning => _isTutorial;
    public bool SetupDone => _setupDone;
    public Vector2 BlockSize => _blockSize;
    public float GameScale => _gameScale;
    public IReadOnlyDictionary<int, BlockObject> BlockMap => _blockMap;

    /// <summary>True when the stored game type is not Level, or the loaded level has no targets.</summary>
    public bool IsEndlessMode => DataManager.Instance.GameType != GameType.Level || (_level != null && _level.IsEndlessMode());

    /// <summary>The running game's score.</summary>
    public static int Score => GameLogger.Instance?.Score ?? 0;

    /// <summary>The game log (made here when the app shell has not made one).</summary>
    public static GameLogger GameLog => GameLogger.Instance ?? new GameObject("GameLogger").AddComponent<GameLogger>();

    public GameObject? boardSprite => IsHexa ? _boardSpriteHexa : _boardSprite;
    public Vector3 boardOffset => IsHexa ? _boardOffsetHexa : _boardOffset;
    public ObjectTemplate? cellTemplate => IsHexa ? _cellTemplateHexa : _cellTemplate;

    protected override void Awake() => _current = this;

    protected override void Update() => _spawnEngine?.Update();

    protected override void OnDestroy()
    {
        RemoveListeners();
        if (_current == this) _current = null;
    }

    /// <summary>The cell view of a cell, or null.</summary>
    public BlockObject? GetBlock(int cid) => _blockMap.TryGetValue(cid, out var b) ? b : null;

    /// <summary>The world point of a (fractional) row and column on the board.</summary>
    public Vector3 CellToWorld(float row, float col) => new(
        boardOrigin.X - (boardMidIndex.X - col) * _blockSize.X,
        boardOrigin.Y - (row - boardMidIndex.Y) * _blockSize.Y, 0);

    /// <summary>The board model has no filled cell.</summary>
    public bool IsEmptyBoard() => _engine.IsEmptyBoard();

    /// <summary>Fills one cell with a colour and an item (may be none); false when the cell has no view.</summary>
    public bool AddBlockToBoard(int blockIndex, int cid, Item? item)
    {
        var view = GetBlock(cid);
        if (view == null) return false;
        view.SetIndex(blockIndex);
        view.SetState(BlockState.Filled);
        view.AddAttachItem(item);
        _engine.AddBlock(cid);
        return true;
    }

    /// <summary>Empties a filled cell without animation, in the view and the board model.</summary>
    public void RemoveBlockFromBoardSilent(int cid)
    {
        var view = GetBlock(cid);
        if (view != null)
        {
            view.AttachObject?.DisableItem();
            view.SetState(BlockState.Empty);
        }
        _engine.RemoveBlock(cid);
    }

    /// <summary>The tray slot's home position, or (−1000, −1000, 0) for a bad index.</summary>
    public Vector3 GetGroupPosition(int index) =>
        index >= 0 && index < blockGroups.Length ? blockGroups[index].GetOritinPosition() : new Vector3(-1000, -1000, 0);

    /// <summary>Always the zero vector.</summary>
    public Vector3 GetRotateButtonPosition() => Vector3.Zero;

    private void SetTouch(bool on)
    {
        if (touchHandler != null) touchHandler.touchEnabled = on;
    }

    /// <summary>Whether the controller's own touch switch is on.</summary>
    public bool TouchEnabled => touchHandler != null && touchHandler.touchEnabled;

    private void Emit(EventID id, object? param = null) => EventDispatcher.Instance.EmitEvent(id, param);

    private void AddListeners()
    {
        if (_listening) return;
        _listening = true;
        var d = EventDispatcher.Instance;
        d.AddListener(EventID.SetTouchEnable, OnSetTouchEnabled);
        d.AddListener(EventID.BombExplode, OnDynamiteExploded);
        d.AddListener(EventID.Revive, OnReviveGame);
        d.AddListener(EventID.Use_Booster_Switch, OnBoosterSwitchUsed);
        d.AddListener(EventID.TimeUp, OnTimeIsUp);
    }

    private void RemoveListeners()
    {
        if (!_listening) return;
        _listening = false;
        if (!EventDispatcher.HasInstance) return;
        var d = EventDispatcher.Instance;
        d.RemoveListener(EventID.SetTouchEnable, OnSetTouchEnabled);
        d.RemoveListener(EventID.BombExplode, OnDynamiteExploded);
        d.RemoveListener(EventID.Revive, OnReviveGame);
        d.RemoveListener(EventID.Use_Booster_Switch, OnBoosterSwitchUsed);
        d.RemoveListener(EventID.TimeUp, OnTimeIsUp);
    }

    /// <summary>A boxed bool switches the touch input component itself on or off; anything else is ignored.</summary>
    private void OnSetTouchEnabled(object? param)
    {
        if (param is bool on && touchHandler != null) touchHandler.Enabled = on;
    }
}
