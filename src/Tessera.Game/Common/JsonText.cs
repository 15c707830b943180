using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessera.Game.Common;

/// <summary>
/// The one entry point through which every JSON text of the game is read: configuration, settings,
/// kept and fetched remote values, stored records and content files. Any failure to read the text
/// is reported as <see cref="JsonException"/>, so each caller's fallback for malformed text applies:
/// a syntax error; a member name given twice in one object, at any depth; a string or member name
/// whose escapes do not make valid text (a lone surrogate such as "\ud800").
/// </summary>
/// <remarks>
/// Without the checks, System.Text.Json accepts duplicate members and lone surrogate escapes at
/// parse time and throws <see cref="ArgumentException"/> or <see cref="InvalidOperationException"/>
/// only when the value is first read, far from the parse and its catch. Which of two duplicate
/// values was meant is unknown, so neither is taken.
/// </remarks>
public static class JsonText
{
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    /// <summary>As <see cref="Strict"/>, also skipping comments and allowing trailing commas (hand-written settings).</summary>
    private static readonly JsonDocumentOptions Lenient = new()
    {
        AllowDuplicateProperties = false,
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The text as a JSON tree (null for the literal null); throws <see cref="JsonException"/> when it cannot be read.</summary>
    /// <param name="lenient">Skip comments and allow trailing commas.</param>
    public static JsonNode? Parse(string text, bool lenient = false) => Parse(Encoding.UTF8.GetBytes(text), lenient);

    /// <summary>UTF-8 text as a JSON tree (null for the literal null); throws <see cref="JsonException"/> when it cannot be read.</summary>
    public static JsonNode? Parse(ReadOnlySpan<byte> utf8, bool lenient = false)
    {
        var options = lenient ? Lenient : Strict;
        CheckStrings(utf8, options);
        return Guard(utf8, options, static (u, o) => JsonNode.Parse(u, documentOptions: o));
    }

    /// <summary>The text as a read-only document; throws <see cref="JsonException"/> when it cannot be read.</summary>
    /// <param name="lenient">Skip comments and allow trailing commas.</param>
    public static JsonDocument ParseDocument(string text, bool lenient = false)
    {
        var options = lenient ? Lenient : Strict;
        var utf8 = Encoding.UTF8.GetBytes(text);
        CheckStrings(utf8, options);
        return Guard(utf8, options, static (u, o) => JsonDocument.Parse(u.ToArray(), o));
    }

    /// <summary>The text read as a <typeparamref name="T"/>; throws <see cref="JsonException"/> when it cannot be read as one.</summary>
    public static T? Deserialize<T>(string text, JsonSerializerOptions options)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        CheckStrings(utf8, new JsonDocumentOptions
        {
            AllowTrailingCommas = options.AllowTrailingCommas,
            CommentHandling = options.ReadCommentHandling,
            MaxDepth = options.MaxDepth,
        });
        try { return JsonSerializer.Deserialize(utf8, (System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>)options.GetTypeInfo(typeof(T))); }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            throw new JsonException(e.Message, e);
        }
    }

    private delegate TResult SpanFunc<TResult>(ReadOnlySpan<byte> utf8, JsonDocumentOptions options);

    private static TResult Guard<TResult>(ReadOnlySpan<byte> utf8, JsonDocumentOptions options, SpanFunc<TResult> parse)
    {
        try { return parse(utf8, options); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            throw new JsonException(e.Message, e);
        }
    }

    /// <summary>Reads every escaped member name and string once, so one that makes no valid text fails here.</summary>
    private static void CheckStrings(ReadOnlySpan<byte> utf8, JsonDocumentOptions options)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            AllowTrailingCommas = options.AllowTrailingCommas,
            CommentHandling = options.CommentHandling,
            MaxDepth = options.MaxDepth,
        });
        try
        {
            while (reader.Read())
                if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName && reader.ValueIsEscaped)
                    reader.GetString();
        }
        catch (InvalidOperationException e)
        {
            throw new JsonException($"{e.Message} (at byte {reader.TokenStartIndex})", e);
        }
    }
}
