using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessera.Game.Statistics;

/// <summary>
/// The lifetime record of one game type for the statistics screen, stored as JSON under
/// <see cref="DataKey.play_record"/> indexed by the type: games finished, the sum of their scores
/// (for the average), lines cleared, the longest combo, and the longest combo of the game in
/// progress (kept so a resumed game still counts its earlier combos). The best and the last score
/// come from the keys the game already keeps. A damaged or impossible record reads as empty.
/// </summary>
public sealed class PlayRecord
{
    [JsonPropertyName("games")] public int Games { get; set; }
    [JsonPropertyName("score_sum")] public long ScoreSum { get; set; }
    [JsonPropertyName("lines")] public long Lines { get; set; }
    [JsonPropertyName("longest_combo")] public int LongestCombo { get; set; }
    [JsonPropertyName("game_combo")] public int GameCombo { get; set; }

    /// <summary>The average score of the finished games, or null before the first.</summary>
    [JsonIgnore] public int? AverageScore => Games > 0 ? (int)Math.Round((double)ScoreSum / Games) : null;

    private bool IsSane => Games >= 0 && ScoreSum >= 0 && Lines >= 0 && LongestCombo >= 0 && GameCombo >= 0;

    /// <summary>The stored record of a type (empty when none, damaged or impossible).</summary>
    public static PlayRecord Load(GameType type)
    {
        var text = DataManager.Instance.GetStringIndex(DataKey.play_record, (int)type, "");
        if (string.IsNullOrEmpty(text)) return new PlayRecord();
        try
        {
            var r = JsonSerializer.Deserialize(text, PlayRecordJsonContext.Default.PlayRecord);
            if (r != null && r.IsSane) return r;
        }
        catch (JsonException) { }
        LogUtils.LogWarning($"The play record of {type} is unreadable; it starts again.");
        return new PlayRecord();
    }

    private void Save(GameType type) => DataManager.Instance.SetStringIndex(DataKey.play_record, (int)type, JsonSerializer.Serialize(this, PlayRecordJsonContext.Default.PlayRecord));

    /// <summary>A clear reached combo <paramref name="combo"/> in the game in progress.</summary>
    public static void NoteCombo(GameType type, int combo)
    {
        var r = Load(type);
        if (combo <= r.GameCombo) return;
        r.GameCombo = combo;
        r.Save(type);
    }

    /// <summary>A game of the type was closed with its score and lines: the totals grow, the game's combo counts.</summary>
    public static void AddGame(GameType type, int score, int lines)
    {
        var r = Load(type);
        r.Games++;
        r.ScoreSum += Math.Max(0, score);
        r.Lines += Math.Max(0, lines);
        r.LongestCombo = Math.Max(r.LongestCombo, r.GameCombo);
        r.GameCombo = 0;
        r.Save(type);
    }
}
