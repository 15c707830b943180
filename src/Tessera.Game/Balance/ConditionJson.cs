using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessera.Game.Balance;

/// <summary>Lenient reading of condition documents and the comparison items built from them.</summary>
public static class ConditionJson
{
    /// <summary>The text as a JSON tree; null (an empty value) when it is empty or malformed (with one log line).</summary>
    public static JsonNode? Parse(string? text, string what)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return JsonText.Parse(text, lenient: true); }
        catch (JsonException e)
        {
            LogUtils.LogWarning($"{what} is malformed and is ignored: {e.Message}");
            return null;
        }
    }

    /// <summary>The member as text, or "" when absent or not text.</summary>
    public static string Text(JsonObject obj, string key) =>
        obj[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    /// <summary>The member as a number, or 0 when absent or not a number.</summary>
    public static float Number(JsonObject obj, string key) =>
        obj[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number ? (float)v.GetValue<double>() : 0f;

    /// <summary>A comparison for the statistic named by "key"; unknown or negative statistics give an item that is never true.</summary>
    public static IEquationItem CreateItem(JsonObject obj, Func<string, float> valueFromKey)
    {
        var v = valueFromKey(Text(obj, "key"));
        if (v < 0) return new InvalidItem();
        return new CompareItem { Value = v, CompareValue = Number(obj, "value"), CompareType = Text(obj, "type") };
    }
}
