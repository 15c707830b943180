namespace Tessera.Game.Play;

/// <summary>The parts of the play screen its template wires (the controller's scene fields).</summary>
public interface IPlayScene
{
    /// <summary>The behaviour that runs the screen's routines and parents its views.</summary>
    Behaviour Owner { get; }
    BlockGroupObject[] Slots { get; }
    HighlightController? Highlight { get; }
    EffectController? Effects { get; }
    /// <summary>The board picture of the board in use.</summary>
    GameObject? BoardPicture { get; }
    /// <summary>The touch switch of the screen's input (null: none yet).</summary>
    InputHandler? Touch { get; }
}

/// <summary>
/// What every part of one play screen shares for the game it runs: the scene, the board, the level
/// and its piece templates, the combo, the held slot, whether a tap turns a piece, whether the game
/// has started, and the screen's signals and listener bag. Each part keeps the rest of its state itself.
/// </summary>
public sealed class PlayContext
{
    private readonly Func<DataManager> _data;
    private readonly Func<GameLogger> _log;
    private readonly Func<EventDispatcher> _events;

    /// <param name="data">The preference store (the app's own by default).</param>
    /// <param name="log">The game log of the running game (the app's own by default).</param>
    /// <param name="events">The dispatcher the screen's announcements go to (the app's own by default).</param>
    public PlayContext(IPlayScene scene, Func<DataManager>? data = null, Func<GameLogger>? log = null, Func<EventDispatcher>? events = null)
    {
        Scene = scene;
        _data = data ?? (static () => DataManager.Instance);
        _log = log ?? (static () => GameController.GameLog);
        _events = events ?? (static () => EventDispatcher.Instance);
    }

    /// <summary>The preference store the game's data lives in.</summary>
    public DataManager Data => _data();
    /// <summary>The running game's log: score, tallies, statistics.</summary>
    public GameLogger Log => _log();
    /// <summary>The running game's score.</summary>
    public int Score => Log.Score;
    /// <summary>The dispatcher for the listeners outside the play screen.</summary>
    public EventDispatcher Events => _events();

    public IPlayScene Scene { get; }
    public PlayBoard Board { get; } = new();
    public PlaySignals Signals { get; } = new();
    public Subscriptions Subscriptions { get; } = new();

    /// <summary>The level being played (null until start-up loaded one).</summary>
    public Level? Level { get; set; }
    /// <summary>The piece templates and colours of the level's type (null until start-up).</summary>
    public GameManager? Templates { get; set; }
    public ICombo Combo { get; set; } = new ComboModeLevel();

    /// <summary>The tray slot whose piece is held (by a touch or the keyboard), or −1.</summary>
    public int Selected { get; set; } = -1;
    /// <summary>Whether a tap on a tray piece turns it (rotate games, and tutorial steps that teach a turn).</summary>
    public bool IsRotating { get; set; }
    /// <summary>True once the player first picked a piece.</summary>
    public bool IsGameStarted { get; private set; }
    /// <summary>True once start-up has run to its end.</summary>
    public bool SetupDone { get; set; }
    /// <summary>A practice game: it may be undone, and enters no best score, play record or leaderboard.</summary>
    public bool IsPractice { get; set; }

    public BlockGroupObject[] Slots => Scene.Slots;
    public bool IsHexa => Level != null && Level.IsHexaBoard;
    public bool CanRotate => Level != null && Level.CanRotate;
    /// <summary>True when the stored game type is not Level, or the loaded level has no targets.</summary>
    public bool IsEndlessMode => Data.GameType != GameType.Level || (Level != null && Level.IsEndlessMode());

    /// <summary>The first pick of a game announces that the level started.</summary>
    public void MarkStarted()
    {
        if (IsGameStarted) return;
        IsGameStarted = true;
        Emit(EventID.LevelStarted);
    }

    /// <summary>Whether the screen's own touch switch is on.</summary>
    public bool TouchEnabled => Scene.Touch != null && Scene.Touch.touchEnabled;

    public void SetTouch(bool on)
    {
        if (Scene.Touch != null) Scene.Touch.touchEnabled = on;
    }

    /// <summary>Announces an event on the dispatcher, for the listeners outside the play screen.</summary>
    public void Emit(EventID id, object? param = null) => Events.EmitEvent(id, param);
}
