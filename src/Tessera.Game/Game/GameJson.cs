using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game;

/// <summary>JSON reading for the game's data records: public fields by name, enumerations as numbers or names.</summary>
public static class GameJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        AllowTrailingCommas = true,
        // A member given twice is malformed text, not "the last one wins".
        AllowDuplicateProperties = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true) },
    };

    /// <summary>The text read as a <typeparamref name="T"/>, or default when it is empty or malformed (with one log line naming what).</summary>
    public static T? TryRead<T>(string? text, string what)
    {
        if (string.IsNullOrWhiteSpace(text)) return default;
        try { return Manager.JsonText.Deserialize<T>(text, Options); }
        catch (JsonException e)
        {
            Utils.LogUtils.LogWarning($"{what} is malformed, using defaults: {e.Message}");
            return default;
        }
    }
}
