using Component;
using Manager;

namespace Game;

/// <summary>
/// The running game's statistics as the play screen reads and writes them: score, item tallies,
/// line counts, play time and the time mode's remaining time. One record per process, reset when a
/// game starts. It is the play screen's view of the game log's current record; the game log takes
/// it over (persisting it) through <see cref="SaveRequested"/> and <see cref="Current"/>.
/// </summary>
public sealed class PlayStats
{
    private readonly List<Item> _items = new();

    /// <summary>The running game's record.</summary>
    public static PlayStats Current { get; set; } = new();

    /// <summary>The last finished game's record.</summary>
    public static PlayStats? Last { get; set; }

    /// <summary>Raised when the record asks to be stored (not forced: the game log decides).</summary>
    public static event Action<bool>? SaveRequested;

    public Level? Level { get; private set; }
    public int Score { get; private set; }
    /// <summary>Seconds played.</summary>
    public float GameTime { get; set; }
    /// <summary>Seconds left in a time game.</summary>
    public float RemainTime { get; set; } = PlayConfig.DefaultGameTime;
    public int LineCount { get; private set; }
    public int DoubleLineCount { get; private set; }
    public int TripleLineCount { get; private set; }
    public int QuadLineCount { get; private set; }
    public IReadOnlyList<Item> Items => _items;

    public void SetLevel(Level? level) => Level = level;

    /// <summary>Sets the score and the Score tally to it.</summary>
    public void SetScore(int score)
    {
        Score = score;
        var tally = GetItem(ItemType.Score, 0);
        if (tally == null) _items.Add(new Item(ItemType.Score, 0, score));
        else tally.Amount = score;
    }

    /// <summary>Adds to a tally; returns the new amount.</summary>
    public int AddItem(ItemType type, int subType, int amount = 1)
    {
        var tally = GetItem(type, subType);
        if (tally == null)
        {
            tally = new Item(type, subType, 0);
            _items.Add(tally);
        }
        tally.Amount = unchecked(tally.Amount + amount);
        return tally.Amount;
    }

    public Item? GetItem(ItemType type, int subType) => _items.FirstOrDefault(i => i.Type == type && i.SubType == subType);

    public void AddLineCount(int lines, bool atLeast2, bool atLeast3, bool atLeast4)
    {
        LineCount += lines;
        if (atLeast2) DoubleLineCount++;
        if (atLeast3) TripleLineCount++;
        if (atLeast4) QuadLineCount++;
    }

    /// <summary>Asks the game log to store the record.</summary>
    public static void RequestSave(bool force = false) => SaveRequested?.Invoke(force);

    /// <summary>A fresh record for a new game (time games start with "default_game_time"); emits <c>ResetGameData</c>.</summary>
    public static void ResetCurrent()
    {
        var level = Current.Level;
        Current = new PlayStats();
        Current.SetLevel(level);
        EventDispatcher.Instance.EmitEvent(EventID.ResetGameData, Current);
    }

    /// <summary>Keeps the current record as the last one and starts a fresh one.</summary>
    public static void KeepAsLastAndReset()
    {
        Last = Current;
        ResetCurrent();
    }
}

/// <summary>The remote settings the play screen reads, with their built-in defaults for empty values.</summary>
public static class PlayConfig
{
    public static float DefaultGameTime => Float("default_game_time", 90f);
    public static float TimePerClock => Float("time_per_clock", 10f);
    public static int MaxMoveCombo => Int("max_move_combo", 3);

    public static string Text(string key) => GameManager.RemoteText(key);

    public static int Int(string key, int fallback)
    {
        var t = Text(key).Trim();
        if (t.Length == 0) return fallback;
        return int.TryParse(t, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v
            : double.TryParse(t, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? (int)d
            : fallback;
    }

    public static float Float(string key, float fallback)
    {
        var t = Text(key).Trim();
        return t.Length > 0 && float.TryParse(t, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : fallback;
    }
}
