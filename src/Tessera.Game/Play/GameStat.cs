using System.Text;
using System.Text.Json;

namespace Tessera.Game.Play;

/// <summary>
/// The statistics of one game of one game type, stored as JSON under <see cref="DataKey.current_stat"/>
/// or <see cref="DataKey.last_stat"/> indexed by the game type. Floats are written in their shortest
/// round-trip form, so a stored time reads back exactly.
/// </summary>
public class GameStat : IBalanceGameStat
{
    /// <summary>Remaining time of a record made before the configuration is read (seconds).</summary>
    public const float INITIAL_REMAIN_TIME = 30f;

    public int spawnCount;
    public int starCount;
    public int rotateUsed;
    public int rotateAds;
    public int score;
    /// <summary>Seconds counted since the record was last reset.</summary>
    public float gameTime;
    public int lineCount;
    public int comboCount;
    public int combo3Count;
    public int combo4Count;
    public List<Item> ItemsCollected = new();
    public int ReviveCount;
    /// <summary>The time mode's remaining time (seconds).</summary>
    public float RemainTime = INITIAL_REMAIN_TIME;

    private readonly DataKey key;
    private readonly GameType _type;

    public GameStat(DataKey dataKey, GameType type)
    {
        key = dataKey;
        _type = type;
    }

    public DataKey Key => key;
    public GameType Type => _type;

    /// <summary>Restores the stored record; with none stored (or one that does not parse) starts from the configured time and writes itself.</summary>
    public virtual void Load()
    {
        var text = DataManager.Instance.GetStringIndex(key, (int)_type, "");
        var stored = text.Length == 0 ? null : Parse(text, key, _type);
        if (stored != null)
        {
            Copy(stored);
            return;
        }
        RemainTime = ConfigManager.Values.GetFloat(ConfigKey.default_game_time);
        Save();
    }

    public virtual void Save() => DataManager.Instance.SetStringIndex(key, (int)_type, GetString());

    /// <summary>Clears the counts, the score, the time and the tallies; the time left starts again from the configuration. Continues taken stay.</summary>
    public void Reset()
    {
        spawnCount = starCount = rotateUsed = rotateAds = score = 0;
        lineCount = comboCount = combo3Count = combo4Count = 0;
        gameTime = 0;
        ItemsCollected = new List<Item>();
        RemainTime = ConfigManager.Values.GetFloat(ConfigKey.default_game_time);
    }

    /// <summary>Takes every value of <paramref name="other"/> but its continues; the tally list is new, its items shared.</summary>
    public void Copy(GameStat other)
    {
        spawnCount = other.spawnCount;
        starCount = other.starCount;
        rotateUsed = other.rotateUsed;
        rotateAds = other.rotateAds;
        score = other.score;
        gameTime = other.gameTime;
        lineCount = other.lineCount;
        comboCount = other.comboCount;
        combo3Count = other.combo3Count;
        combo4Count = other.combo4Count;
        RemainTime = other.RemainTime;
        ItemsCollected = new List<Item>(other.ItemsCollected);
    }

    /// <summary>The record as JSON, members in their documented order.</summary>
    public string GetString()
    {
        using var ms = new MemoryStream(256);
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("spawnCount", spawnCount);
            w.WriteNumber("starCount", starCount);
            w.WriteNumber("rotateUsed", rotateUsed);
            w.WriteNumber("rotateAds", rotateAds);
            w.WriteNumber("score", score);
            WriteFloat(w, "gameTime", gameTime);
            w.WriteNumber("lineCount", lineCount);
            w.WriteNumber("comboCount", comboCount);
            w.WriteNumber("combo3Count", combo3Count);
            w.WriteNumber("combo4Count", combo4Count);
            w.WriteStartArray("ItemsCollected");
            foreach (var it in ItemsCollected)
            {
                w.WriteStartObject();
                w.WriteNumber("Type", (int)it.Type);
                w.WriteNumber("SubType", it.SubType);
                w.WriteNumber("Amount", it.Amount);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("ReviveCount", ReviveCount);
            WriteFloat(w, "RemainTime", RemainTime);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }

    // JSON has no NaN or infinity: such a value is written as 0 rather than making the text unreadable.
    private static void WriteFloat(Utf8JsonWriter w, string name, float v) => w.WriteNumber(name, float.IsFinite(v) ? v : 0f);

    /// <summary>A record read from its JSON text; null (with one log line) when the text does not parse.</summary>
    public static GameStat? Parse(string text, DataKey key, GameType type)
    {
        try
        {
            using var doc = JsonText.ParseDocument(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            var s = new GameStat(key, type)
            {
                spawnCount = Int(root, "spawnCount"),
                starCount = Int(root, "starCount"),
                rotateUsed = Int(root, "rotateUsed"),
                rotateAds = Int(root, "rotateAds"),
                score = Int(root, "score"),
                gameTime = Float(root, "gameTime", 0),
                lineCount = Int(root, "lineCount"),
                comboCount = Int(root, "comboCount"),
                combo3Count = Int(root, "combo3Count"),
                combo4Count = Int(root, "combo4Count"),
                ReviveCount = Int(root, "ReviveCount"),
                RemainTime = Float(root, "RemainTime", INITIAL_REMAIN_TIME),
            };
            if (root.TryGetProperty("ItemsCollected", out var items) && items.ValueKind == JsonValueKind.Array)
                foreach (var e in items.EnumerateArray())
                    if (e.ValueKind == JsonValueKind.Object)
                        s.ItemsCollected.Add(new Item((ItemType)Int(e, "Type"), Int(e, "SubType"), Int(e, "Amount")));
            return s;
        }
        catch (JsonException e)
        {
            LogUtils.LogWarning($"Stored statistics {key} of {type} do not parse and read as absent: {e.Message}");
            return null;
        }
    }

    private static int Int(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : 0;

    private static float Float(JsonElement o, string name, float fallback) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : fallback;

    float IBalanceGameStat.GameTime => gameTime;
    int IBalanceGameStat.Score => score;
    int IBalanceGameStat.SpawnCount => spawnCount;
    int IBalanceGameStat.StarCount => starCount;
    int IBalanceGameStat.RotateUsed => rotateUsed;
    int IBalanceGameStat.RotateAdsUsed => rotateAds;
}

/// <summary>The level mode's record: kept in memory only, a level always starts fresh.</summary>
public sealed class NoSaveGameStat : GameStat
{
    public NoSaveGameStat(DataKey dataKey, GameType type) : base(dataKey, type) { }
    public override void Load() { }
    public override void Save() { }
}
