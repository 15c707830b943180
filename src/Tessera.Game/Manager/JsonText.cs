using System.Text.Json;
using System.Text.Json.Nodes;

namespace Manager;

/// <summary>
/// The one parse of configuration, settings and stored JSON texts. A member name given twice in
/// one object, at any depth, makes the text malformed: the parse throws <see cref="JsonException"/>
/// as for any syntax error, so each caller's existing fallback for malformed text applies.
/// </summary>
/// <remarks>
/// Without this, <see cref="JsonNode.Parse(string, JsonNodeOptions?, JsonDocumentOptions)"/> accepts
/// such a text and builds each object's members only when they are first read, which then throws
/// <see cref="ArgumentException"/> far from the parse and its catch. Which of the two values was
/// meant is unknown, so neither is taken.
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

    /// <summary>The text as a JSON tree (null for the literal null); throws <see cref="JsonException"/> when it is malformed.</summary>
    /// <param name="lenient">Skip comments and allow trailing commas.</param>
    public static JsonNode? Parse(string text, bool lenient = false) =>
        JsonNode.Parse(text, documentOptions: lenient ? Lenient : Strict);

    /// <summary>UTF-8 text as a JSON tree (null for the literal null); throws <see cref="JsonException"/> when it is malformed.</summary>
    public static JsonNode? Parse(ReadOnlySpan<byte> utf8) => JsonNode.Parse(utf8, documentOptions: Strict);

    /// <summary>The text as a read-only document; throws <see cref="JsonException"/> when it is malformed.</summary>
    public static JsonDocument ParseDocument(string text) => JsonDocument.Parse(text, Strict);
}
