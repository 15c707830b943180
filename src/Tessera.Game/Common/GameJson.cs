using System.Text.Json;

namespace Tessera.Game.Common;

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
        // The types read are compiled in (names or numbers for enumerations): nothing is made by reflection.
        TypeInfoResolver = GameJsonContext.Default,
    };

    /// <summary>The read and write code of <typeparamref name="T"/> under <see cref="Options"/>; throws <see cref="NotSupportedException"/> for a type the game does not keep.</summary>
    public static System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> Info<T>() =>
        (System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));

    /// <summary>The text read as a <typeparamref name="T"/>, or default when it is empty or malformed (with one log line naming what).</summary>
    public static T? TryRead<T>(string? text, string what)
    {
        if (string.IsNullOrWhiteSpace(text)) return default;
        try { return JsonText.Deserialize<T>(text, Options); }
        catch (JsonException e)
        {
            LogUtils.LogWarning($"{what} is malformed, using defaults: {e.Message}");
            return default;
        }
    }
}
