using System.Globalization;
using System.Text.Json.Nodes;

namespace Tessera.Game.Daily;

/// <summary>A day's game on one board: its score, and whether it was the day's own (ranked) game or practice.</summary>
public readonly record struct DailyResult(DateOnly Day, GameType Board, long Score);

/// <summary>
/// The daily games the player finished: for each day and board the score of the day's own game,
/// played on that date (later plays of a past day are practice and change nothing here). Kept in
/// the saved data as one small JSON object; a damaged value reads as no games played.
/// </summary>
public sealed class DailyRecord
{
    private readonly Dictionary<(DateOnly, GameType), long> _scores = new();

    /// <summary>The most days kept (older ones are dropped, oldest first): three years.</summary>
    public const int MAX_DAYS = 3 * 366 * 2;

    public IEnumerable<DailyResult> Results => _scores.Select(p => new DailyResult(p.Key.Item1, p.Key.Item2, p.Value));

    /// <summary>The score of the day's own game on the board, or null when it was not played on its day.</summary>
    public long? ScoreOf(DateOnly day, GameType board) => _scores.TryGetValue((day, board), out var s) ? s : null;

    /// <summary>True when a daily game of the day was played on its day on any board.</summary>
    public bool Played(DateOnly day) => DailyChallenge.Boards.Any(b => _scores.ContainsKey((day, b)));

    /// <summary>
    /// Keeps a finished daily game: only the first game of a day and board, and only on its own day,
    /// counts. Returns whether it counted.
    /// </summary>
    public bool Add(DateOnly day, GameType board, long score, DateOnly today)
    {
        if (day != today || _scores.ContainsKey((day, board))) return false;
        _scores[(day, board)] = Math.Max(0, score);
        while (_scores.Count > MAX_DAYS) _scores.Remove(_scores.Keys.MinBy(k => k.Item1));
        return true;
    }

    /// <summary>Days in a row with a daily game played, up to today (a day not yet played today does not break it).</summary>
    public int Streak(DateOnly today)
    {
        var day = Played(today) ? today : today.AddDays(-1);
        var n = 0;
        while (Played(day) && n < MAX_DAYS) { n++; day = day.AddDays(-1); }
        return n;
    }

    private static string Key(DateOnly day, GameType board) =>
        $"{day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}/{(board == GameType.Classic_Hexa ? "hexa" : "square")}";

    public string ToJson()
    {
        var o = new JsonObject();
        foreach (var ((day, board), score) in _scores.OrderBy(p => p.Key.Item1).ThenBy(p => p.Key.Item2)) o[Key(day, board)] = score;
        return o.ToJsonString();
    }

    /// <summary>Reads the record; a damaged text or entry reads as nothing (one log line).</summary>
    public static DailyRecord Parse(string? text)
    {
        var record = new DailyRecord();
        if (string.IsNullOrWhiteSpace(text)) return record;
        try
        {
            if (JsonText.Parse(text) is not JsonObject o) throw new FormatException("not an object");
            foreach (var (key, value) in o)
            {
                var parts = key.Split('/');
                if (parts.Length != 2 || DailyChallenge.ParseDay(parts[0]) is not { } day) continue;
                GameType? board = parts[1] switch { "square" => GameType.Default, "hexa" => GameType.Classic_Hexa, _ => null };
                if (board == null || value is not JsonValue v || !v.TryGetValue<long>(out var score) || score < 0) continue;
                record._scores[(day, board.Value)] = score;
                if (record._scores.Count >= MAX_DAYS) break;
            }
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidOperationException)
        {
            LogUtils.LogWarning($"daily_record is damaged ({e.Message}); it reads as no daily games played");
            return new DailyRecord();
        }
        return record;
    }

    public static DailyRecord Load() => Parse(DataManager.Instance.GetString(DataKey.daily_record, ""));

    public void Save() => DataManager.Instance.SetString(DataKey.daily_record, ToJson());
}
