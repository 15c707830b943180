using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessera.Game.Simulation;

/// <summary>A configuration file or setting that cannot be played with; the message names the source and the place.</summary>
public sealed class LabConfigException(string message) : Exception(message);

/// <summary>
/// The configuration a balance run plays with: the shipped defaults with some remote keys replaced,
/// as a fetch of the remote settings would replace them. A file holds the same JSON object the
/// remote settings do (objects and arrays as values, or their JSON text as a string).
/// </summary>
public sealed class LabConfig
{
    /// <summary>Keys whose value is JSON text the game parses; their text is checked before any game is played.</summary>
    public static readonly IReadOnlyDictionary<string, JsonValueKind> JsonKeys = new Dictionary<string, JsonValueKind>
    {
        ["spawn_config"] = JsonValueKind.Array,
        ["balance_config"] = JsonValueKind.Array,
        ["random_game_board_endless"] = JsonValueKind.Array,
        ["max_continue_count"] = JsonValueKind.Object,
    };

    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false };

    /// <summary>The largest configuration file read (the shipped settings are a few kilobytes).</summary>
    public const int MAX_BYTES = 16 << 20;

    /// <summary>The most keys a configuration may replace (the game reads about a hundred).</summary>
    public const int MAX_KEYS = 4096;

    private readonly SortedDictionary<string, string> _overrides;

    private LabConfig(string label, SortedDictionary<string, string> overrides)
    {
        Label = label;
        _overrides = overrides;
    }

    /// <summary>The shipped configuration, nothing replaced.</summary>
    public static LabConfig Shipped { get; } = new("shipped", new SortedDictionary<string, string>(StringComparer.Ordinal));

    /// <summary>A short name for reports: the file's name, or "shipped".</summary>
    public string Label { get; }

    /// <summary>The replaced keys and their text values, in key order.</summary>
    public IReadOnlyDictionary<string, string> Overrides => _overrides;

    /// <summary>Reads a configuration file.</summary>
    /// <exception cref="LabConfigException">The file is missing, not a JSON object, or a known key holds malformed JSON.</exception>
    public static LabConfig FromFile(string path)
    {
        string text;
        try { text = PlatformServices.Files.ReadText(path, MAX_BYTES); }
        catch (FileRefusedException e) { throw new LabConfigException($"{path}: {e.Message}"); }
        return FromText(text, path, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Reads configuration text; <paramref name="source"/> names it in error messages.</summary>
    /// <exception cref="LabConfigException">Not a JSON object, or a known key holds malformed JSON.</exception>
    public static LabConfig FromText(string text, string source, string label)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(text, null, Lenient); }
        catch (JsonException e) { throw new LabConfigException($"{source}: {Place(e)}: {Reason(e)}"); }
        if (root is not JsonObject obj)
            throw new LabConfigException($"{source}: line 1: expected a JSON object of setting keys, as the remote settings hold, found {Kind(root)}.");
        if (obj.Count > MAX_KEYS)
            throw new LabConfigException($"{source}: {obj.Count} keys; a configuration replaces at most {MAX_KEYS}.");
        var overrides = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, node) in obj)
        {
            var value = ToText(node);
            Check(key, value, $"{source}: key \"{key}\"");
            overrides[key] = value;
        }
        return new LabConfig(label, overrides);
    }

    /// <summary>This configuration with one more key replaced (a <c>--set key=value</c>).</summary>
    /// <exception cref="LabConfigException">The text is not key=value, or a known key's value is malformed JSON.</exception>
    public LabConfig With(string assignment)
    {
        var eq = assignment.IndexOf('=');
        if (eq <= 0) throw new LabConfigException($"--set {assignment}: expected key=value, for example max_move_combo=4.");
        return With(assignment[..eq].Trim(), assignment[(eq + 1)..], "--set ");
    }

    /// <summary>This configuration with <paramref name="key"/> replaced (a replay's recorded settings).</summary>
    /// <exception cref="LabConfigException">A known key's value is malformed JSON.</exception>
    public LabConfig With(string key, string value, string where = "setting ")
    {
        Check(key, value, where + key);
        var copy = new SortedDictionary<string, string>(_overrides, StringComparer.Ordinal) { [key] = value };
        return new LabConfig(Label, copy);
    }

    /// <summary>This configuration with each of <paramref name="values"/> replaced (a replay's recorded settings), copied once.</summary>
    /// <exception cref="LabConfigException">Too many keys, or a known key's value is malformed JSON.</exception>
    public LabConfig With(IReadOnlyDictionary<string, string> values, string where = "setting ")
    {
        if (values.Count > MAX_KEYS) throw new LabConfigException($"{values.Count} settings; a configuration replaces at most {MAX_KEYS}.");
        var copy = new SortedDictionary<string, string>(_overrides, StringComparer.Ordinal);
        foreach (var (key, value) in values)
        {
            Check(key, value, where + key);
            copy[key] = value;
        }
        return new LabConfig(Label, copy);
    }

    /// <summary>
    /// Hands the shipped defaults with these keys replaced to the remote-configuration service, so
    /// every reader of the game sees them as it would see fetched values.
    /// </summary>
    public void Apply()
    {
        var reader = ConfigManager.Values;
        reader.LoadDefaultConfig();
        var values = new Dictionary<string, object>(reader.PendingDefaults);
        foreach (var (k, v) in _overrides) values[k] = v;
        ConfigManager.Service.SetDefaults(values);
    }

    private static void Check(string key, string value, string where)
    {
        if (!JsonKeys.TryGetValue(key, out var kind) || value.Trim().Length == 0) return;
        JsonNode? node;
        try { node = JsonNode.Parse(value, null, Lenient); }
        catch (JsonException e) { throw new LabConfigException($"{where}: {Place(e)} of its JSON text: {Reason(e)}"); }
        var found = node?.GetValueKind() ?? JsonValueKind.Null;
        if (found != kind)
            throw new LabConfigException($"{where}: expected a JSON {kind.ToString().ToLowerInvariant()}, found {Kind(node)}.");
    }

    /// <summary>A member's value as the service holds it: objects and arrays as compact JSON text, simple values as their text.</summary>
    private static string ToText(JsonNode? node) => node switch
    {
        null => "",
        JsonObject or JsonArray => node.ToJsonString(),
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => node.ToJsonString(),
    };

    private static string Kind(JsonNode? node) => (node?.GetValueKind() ?? JsonValueKind.Null) switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    private static string Place(JsonException e) =>
        e.LineNumber is { } line
            ? string.Create(CultureInfo.InvariantCulture, $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}")
            : "the end";

    // The parser's message repeats the position in its own words; keep the reason only.
    private static string Reason(JsonException e)
    {
        var m = e.Message;
        var cut = m.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? m[..cut] : m).TrimEnd(' ', '.');
    }
}
