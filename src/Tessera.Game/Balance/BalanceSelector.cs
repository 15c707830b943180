using System.Text.Json.Nodes;

namespace Tessera.Game.Balance;

/// <summary>The statistics of the current game that balance conditions read.</summary>
public interface IBalanceGameStat
{
    /// <summary>Play time of the game, in seconds.</summary>
    float GameTime { get; }
    int Score { get; }
    int SpawnCount { get; }
    int StarCount { get; }
    int RotateUsed { get; }
    int RotateAdsUsed { get; }
}

/// <summary>
/// Chooses balance scenarios by player statistics from the remote documents "balance_scenario"
/// and "in_game_balance". Conditions combine with "and" / "or" over any number of elements.
/// </summary>
public sealed class BalanceSelector : SingletonManager<BalanceSelector>
{
    private JsonNode? configJson;
    private JsonNode? preGameJson;
    private float gameTime;
    private int spawnCount;
    private int gameScore;
    private readonly int highscore = 0; // no statistic feeds it
    private int starGet;
    private int rotateUsed;
    private int rotateAdsUsed;
    private bool initialized;

    public bool Initialized => initialized;

    /// <summary>Reads both documents once per instance; later calls do nothing.</summary>
    public void Initialize()
    {
        if (initialized) return;
        SetBalanceScenario(GameManager.RemoteText("balance_scenario"));
        SetPreGameBalance(GameManager.RemoteText("in_game_balance"));
        initialized = true;
    }

    public void SetBalanceScenario(string sce)
    {
        if (string.IsNullOrEmpty(sce)) return;
        configJson = ConditionJson.Parse(sce, "balance_scenario");
    }

    public void SetPreGameBalance(string str)
    {
        if (string.IsNullOrEmpty(str)) return;
        preGameJson = ConditionJson.Parse(str, "in_game_balance");
    }

    /// <summary>The balance of the first scenario whose condition holds, else the default; null (empty) otherwise.</summary>
    public JsonNode? GetNextBalanceItem(IBalanceGameStat stat)
    {
        SyncData(stat);
        if (configJson is not JsonObject obj) return null;
        if (obj["scenarios"] is JsonArray scenarios)
        {
            var r = GetBalanceInList(scenarios);
            if (r != null) return r;
        }
        return obj.ContainsKey("default") ? obj["default"] : null;
    }

    /// <summary>The balance of the first "in_game_balance" entry whose condition holds; null (empty) otherwise.</summary>
    public JsonNode? GetPreGameBalance(IBalanceGameStat stat)
    {
        SyncData(stat);
        return preGameJson is JsonArray ? GetBalanceInList(preGameJson) : null;
    }

    public void SyncData(IBalanceGameStat stat)
    {
        gameTime = stat.GameTime;
        gameScore = stat.Score;
        spawnCount = stat.SpawnCount;
        starGet = stat.StarCount;
        rotateUsed = stat.RotateUsed;
        rotateAdsUsed = stat.RotateAdsUsed;
    }

    public JsonNode? GetBalanceInList(JsonNode? json)
    {
        if (json is not JsonArray list) return null;
        foreach (var entry in list)
            if (IsValidScenario(entry) && IsPassCondition(entry!["condition"])) return entry["balance"];
        return null;
    }

    public bool IsValidScenario(JsonNode? obj) => obj is JsonObject o && o.ContainsKey("condition") && o.ContainsKey("balance");

    public bool IsPassCondition(JsonNode? condition)
    {
        if (condition is not JsonObject c) return false;
        if (c.ContainsKey("and")) return IsPassConditionAnd(c["and"]);
        if (c.ContainsKey("or")) return IsPassConditionOr(c["or"]);
        return CreateItem(c).IsTrue();
    }

    /// <summary>Every element passes (an empty array passes); stops at the first failure.</summary>
    public bool IsPassConditionAnd(JsonNode? andObj) => andObj is JsonArray a && a.All(IsPassCondition);

    /// <summary>Some element passes (an empty array fails); stops at the first success.</summary>
    public bool IsPassConditionOr(JsonNode? orObj) => orObj is JsonArray a && a.Any(IsPassCondition);

    public IEquationItem CreateItem(JsonObject obj) => ConditionJson.CreateItem(obj, GetValueFromKey);

    public float GetValueFromKey(string key) => key switch
    {
        "game_time" => gameTime,
        "spawn_count" => spawnCount,
        "star_get" => starGet,
        "rotate_used" => rotateUsed,
        "rotate_ads_used" => rotateAdsUsed,
        "score" => gameScore,
        "highscore" => highscore,
        "total_game_time" or "total_game_play" => UserStatSource.GetValue(key),
        _ => -1000,
    };
}
