using System.Text.Json.Nodes;

namespace Tessera.Game.Balance;

/// <summary>
/// Evaluates an entry {condition, value}: a condition is {"and": [a, b]}, {"or": [a, b]} or a
/// comparison {"key", "type", "value"}. Here "and" and "or" look at their first two elements only.
/// </summary>
public abstract class ConditionParser
{
    protected string conditionKey = "condition";
    protected string valueKey = "value";
    protected JsonNode? valueObject;

    /// <summary>The value of a statistic key (−1000 for unknown keys).</summary>
    public abstract float GetValueFromKey(string key);

    /// <summary>Whether the entry's condition holds; on success its value is kept for <see cref="GetValue"/>.</summary>
    public bool IsPassed(JsonNode? json)
    {
        if (!IsValid(json)) return false;
        var obj = (JsonObject)json!;
        if (IsPassCondition(obj[conditionKey]))
        {
            valueObject = obj[valueKey];
            return true;
        }
        valueObject = null;
        return false;
    }

    /// <summary>The value of the last entry that passed (null, an empty value, otherwise).</summary>
    public JsonNode? GetValue() => valueObject;

    protected bool IsValid(JsonNode? json) => json is JsonObject o && o.ContainsKey(conditionKey) && o.ContainsKey(valueKey);

    protected bool IsPassCondition(JsonNode? condition)
    {
        if (condition is not JsonObject obj) return false;
        if (obj.ContainsKey("and")) return IsPassConditionAnd(obj["and"]);
        if (obj.ContainsKey("or")) return IsPassConditionOr(obj["or"]);
        return CreateItem(obj).IsTrue();
    }

    protected bool IsPassConditionAnd(JsonNode? andObj) =>
        andObj is JsonArray a && a.Count >= 2 && IsPassCondition(a[0]) && IsPassCondition(a[1]);

    protected bool IsPassConditionOr(JsonNode? orObj) =>
        orObj is JsonArray a && a.Count >= 2 && (IsPassCondition(a[0]) || IsPassCondition(a[1]));

    protected IEquationItem CreateItem(JsonObject obj) => ConditionJson.CreateItem(obj, GetValueFromKey);
}

/// <summary>Conditions over the persisted statistics "total_game_time" and "total_game_play".</summary>
public sealed class UserStatConditionParser : ConditionParser
{
    public UserStatConditionParser(string conKey, string valKey)
    {
        conditionKey = conKey;
        valueKey = valKey;
    }

    public override float GetValueFromKey(string key) => UserStatSource.GetValue(key);
}

/// <summary>Picks the value of the first entry of a list whose condition passes.</summary>
public sealed class ListUserStatCondition
{
    /// <summary>The value of the first passing entry; null (empty) when none passes or the input is not an array.</summary>
    public JsonNode? GetPassedCondition(JsonNode? json)
    {
        if (json is not JsonArray list) return null;
        var parser = new UserStatConditionParser("condition", "value");
        foreach (var entry in list)
            if (parser.IsPassed(entry)) return parser.GetValue();
        return null;
    }
}
