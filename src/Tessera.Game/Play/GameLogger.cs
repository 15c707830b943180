namespace Tessera.Game.Play;

/// <summary>
/// The running game's tallies, held in the current and last statistics records. Changes stay in
/// memory and mark the current record; it is written at most once per frame, after the frame's work,
/// and also when the application goes to the background or quits.
/// </summary>
public sealed class GameLogger : SingletonManager<GameLogger>
{
    private GameStat lastStat = new(DataKey.last_stat, GameType.Default);
    private GameStat currentStat = new(DataKey.current_stat, GameType.Default);
    private bool _dirty;
    private GameType _gameType = GameType.Default;
    private IDisposable? _afterFrame;

    /// <summary>True while the current record has changes not yet written.</summary>
    public bool IsDirty => _dirty;

    public GameType GameType => _gameType;

    protected override void OnAwake()
    {
        _afterFrame = GameObject.World.AddAfterFrame(WriteIfChanged);
    }

    protected override void OnDestroy()
    {
        _afterFrame?.Dispose();
        _afterFrame = null;
        base.OnDestroy();
    }

    /// <summary>Fresh records for a game type: saved ones for an endless type, memory-only ones for the level mode. Nothing is loaded.</summary>
    public void SetLevel(GameType type)
    {
        _gameType = type;
        if (type == GameType.Level)
        {
            lastStat = new NoSaveGameStat(DataKey.last_stat, type);
            currentStat = new NoSaveGameStat(DataKey.current_stat, type);
        }
        else
        {
            lastStat = new GameStat(DataKey.last_stat, type);
            currentStat = new GameStat(DataKey.current_stat, type);
        }
        _dirty = false;
    }

    public void Load()
    {
        lastStat.Load();
        currentStat.Load();
    }

    /// <summary>With <paramref name="force"/> writes the current record now; otherwise marks it for the after-frame write.</summary>
    public void Save(bool force)
    {
        if (force) Write();
        else _dirty = true;
    }

    /// <summary>Copies the current record into the last one and writes it.</summary>
    public void BackupLastStat()
    {
        lastStat.Copy(currentStat);
        lastStat.Save();
    }

    /// <summary>Announces the reset (booster buttons clear their per-game counts), then clears and writes the current record.</summary>
    public void ResetData()
    {
        EventDispatcher.Instance.EmitEvent(EventID.ResetGameData);
        currentStat.Reset();
        Write();
    }

    public int Score
    {
        get => currentStat.score;
        set
        {
            currentStat.score = value;
            SetItem(ItemType.Score, 0, value);
            _dirty = true;
        }
    }

    public void AddLineCount(int line, int combo, int combo3, int combo4)
    {
        currentStat.lineCount += line;
        currentStat.comboCount += combo;
        currentStat.combo3Count += combo3;
        currentStat.combo4Count += combo4;
        _dirty = true;
    }

    /// <summary>Adds to the tally of (type, subType), creating it at 0; returns the new tally.</summary>
    public int AddItem(ItemType type, int subType, int amount)
    {
        var item = GetItem(type, subType);
        if (item == null)
        {
            item = new Item(type, subType, 0);
            currentStat.ItemsCollected.Add(item);
        }
        item.Amount += amount;
        _dirty = true;
        return item.Amount;
    }

    public void SetItem(ItemType type, int subType, int amount)
    {
        var item = GetItem(type, subType);
        if (item == null) currentStat.ItemsCollected.Add(new Item(type, subType, amount));
        else item.Amount = amount;
        _dirty = true;
    }

    public Item? GetItem(ItemType type, int subType)
    {
        foreach (var it in currentStat.ItemsCollected)
            if (it.Type == type && it.SubType == subType) return it;
        return null;
    }

    public int GetItemAmount(ItemType type, int subType) => GetItem(type, subType)?.Amount ?? 0;

    public GameStat GetCurrentStat() => currentStat;
    public GameStat GetLastStat() => lastStat;

    // Game time grows only while a game is being played (not on the menu, the map or an end screen,
    // nor after the game has ended); it is written with the next change, not on its own.
    protected override void Update()
    {
        if (GameController.Current is { SetupDone: true, IsGameEnded: false }) currentStat.gameTime += Time.DeltaTime;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Write();
    }

    protected override void OnApplicationQuit() => Write();

    private void WriteIfChanged()
    {
        if (_dirty) Write();
    }

    private void Write()
    {
        _dirty = false;
        currentStat.Save();
    }
}
