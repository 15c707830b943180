using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessera.Game.Replays;

/// <summary>A replay file that cannot be played back; the message says why in the player's terms.</summary>
public sealed class ReplayException(string message) : Exception(message);

/// <summary>One drop: the tray slot (0 … 2) the piece came from, the cell its first block landed on, and the frame.</summary>
/// <param name="Frame">Frames since the game began (a headless game has no frames: there it counts drops).</param>
/// <param name="Piece">The template dropped (in rotation games, the turn the player gave it); −1 when not recorded.</param>
public readonly record struct ReplayDrop(int Slot, int Cell, int Frame, int Piece = -1);

/// <summary>
/// A player's action other than a drop that changed the game: a bomb (<see cref="Value"/> its
/// centre cell), the paid switch, a continue, the clock running out, or a resumed game (the
/// generator restarts from the seed in <see cref="Value"/>, as the window did when it reopened the game).
/// </summary>
/// <param name="AfterDrops">Drops played before it.</param>
/// <param name="Frame">When it happened, counted as the drops are.</param>
public readonly record struct ReplayAction(string Kind, int AfterDrops, int Frame, int Value = -1)
{
    public const string BOMB = "bomb", SWITCH = "switch", CONTINUE = "continue", CLOCK = "clock", RESUME = "resume";
    public static readonly string[] Kinds = [BOMB, SWITCH, CONTINUE, CLOCK, RESUME];
}

/// <summary>How a recorded game ended: what a playback must reach.</summary>
/// <param name="Reason">"no_move" (nothing fitted), "refill_limit" (a lab game's refill limit) or another end of the window's game.</param>
/// <param name="Board">The filled cells at the end, ascending.</param>
public sealed record ReplayEnd(long Score, int Pieces, int Lines, string Reason, int[] Board)
{
    public bool SameAs(ReplayEnd other) =>
        Score == other.Score && Pieces == other.Pieces && Lines == other.Lines && Reason == other.Reason && Board.SequenceEqual(other.Board);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"score {Score}, {Pieces} pieces, {Lines} lines, end {Reason}, {Board.Length} cells filled");

    /// <summary>The board as an end records it: the filled cells, ascending.</summary>
    public static int[] BoardOf(IGameEngine engine) => engine.ValidCells.Where(c => engine.IsFilled(c)).OrderBy(c => c).ToArray();
}

/// <summary>
/// A recorded game: enough to play it again exactly. The seed the game's generator started from, the
/// game type, the settings in force, and every drop; the end it reached, to check a playback against.
/// Stored as one small JSON object with a SHA-256 digest of its content, so a damaged or edited file
/// is told apart from a game that plays differently.
/// </summary>
public sealed class Replay
{
    public const string FORMAT = "tessera-replay";
    public const int VERSION = 1;

    /// <summary>Where the game was played: "lab" (a headless bot game) or "window".</summary>
    public const string LAB = "lab", WINDOW = "window";

    public required string Source { get; init; }
    public required int Seed { get; init; }
    public required GameType Type { get; init; }

    /// <summary>The game's version; a replay plays back only on the version that recorded it (pieces and scoring may change between versions).</summary>
    public string GameVersion { get; init; } = CurrentGameVersion;

    /// <summary>The bot of a lab game (for the record: a playback replays the drops, not the bot).</summary>
    public string? Player { get; init; }

    /// <summary>A window game's count of earlier games of its type, on which its random start blocks depend.</summary>
    public int GamesPlayed { get; init; }

    /// <summary>Why the recorded game cannot be played back exactly (a booster was used), or null.</summary>
    public string? Unplayable { get; set; }

    /// <summary>Throws when the game cannot be played back exactly.</summary>
    /// <exception cref="ReplayException">A booster was used in the recorded game.</exception>
    public void EnsurePlayable(string source)
    {
        if (Unplayable != null) throw new ReplayException($"{source} cannot be played back exactly: {Unplayable}.");
    }

    /// <summary>True for a game played under the challenge's rules (a daily game or a share code's): no boosters, no continues.</summary>
    public bool Challenge { get; init; }
    /// <summary>A practice game (its drops may have been undone): never a ranked score.</summary>
    public bool Practice { get; set; }

    /// <summary>A lab game's refill limit.</summary>
    public int MaxRefills { get; init; }

    /// <summary>The settings in force, by remote key, as text.</summary>
    public IReadOnlyDictionary<string, string> Config { get; init; } = new Dictionary<string, string>();

    public List<ReplayDrop> Drops { get; init; } = new();

    /// <summary>The actions other than drops, in the order they happened (none in a lab game).</summary>
    public List<ReplayAction> Actions { get; init; } = new();

    /// <summary>
    /// True when the frames count the clock's running time (sixtieths of a second the clock ran)
    /// instead of the window's frames: a timed game's frames, so a playback runs the clock as the
    /// recorded game did whatever the window's frame rate or pauses were.
    /// </summary>
    public bool ClockFrames { get; init; }

    /// <summary>The end the game reached, or null for a game still going when it was written.</summary>
    public ReplayEnd? End { get; set; }

    /// <summary>The version of this build ("Config/version", else the assembly's).</summary>
    public static string CurrentGameVersion
    {
        get
        {
            var text = ResourceText.Load(LoadingScene.VERSION_PATH)?.Trim();
            return string.IsNullOrEmpty(text) ? LoadingScene.PlatformVersion : text;
        }
    }

    public string ToJson()
    {
        var body = Body();
        body["digest"] = Digest(body);
        // The file spells quotes inside the settings' JSON text plainly; the digest does not depend on the spelling.
        return body.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n";
    }

    /// <summary>
    /// Writes the file through the platform's file store (its folder is created), whole or not at all, so a crash never leaves half
    /// a replay. A write that fails (a full disk) removes its temporary file and leaves the previous
    /// replay as it was; the error is rethrown.
    /// </summary>
    public void Save(string path) => PlatformServices.Files.WriteText(path, ToJson());

    /// <summary>The largest replay file read: far above a real game's (a few tens of kilobytes), low enough to read at once.</summary>
    public const int MAX_BYTES = 4 << 20;

    /// <summary>The most drops a replay may hold: no endless game lasts this long (a typical one has a few hundred).</summary>
    public const int MAX_DROPS = 100_000;

    /// <summary>The latest frame a drop may be recorded at: three hours of play at 60 frames a second.</summary>
    public const int MAX_FRAME = 60 * 60 * 60 * 3;

    /// <summary>The most settings a replay may carry (a window game records seven).</summary>
    public const int MAX_CONFIG_KEYS = 256;

    /// <summary>The most cells a board holds, with room to spare.</summary>
    public const int MAX_BOARD_CELLS = 10_000;

    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false, MaxDepth = 16 };

    /// <summary>Reads a replay file.</summary>
    /// <exception cref="ReplayException">Missing, not a regular file, too large, damaged, of another format version or game version.</exception>
    public static Replay Load(string path)
    {
        string text;
        try { text = PlatformServices.Files.ReadText(path, MAX_BYTES); }
        catch (FileRefusedException e) { throw new ReplayException($"{path}: {e.Message}"); }
        return Parse(text, path);
    }

    /// <summary>Reads replay text; <paramref name="source"/> names it in messages.</summary>
    /// <exception cref="ReplayException">Damaged, of another format version or game version.</exception>
    public static Replay Parse(string text, string source)
    {
        if (text.Length > MAX_BYTES) throw new ReplayException($"{source} is too large for a replay (over {MAX_BYTES >> 20} MB).");
        if (!ValidUnicode(text)) throw new ReplayException($"{source} is damaged: it holds text that is not valid Unicode (a lone surrogate).");
        JsonObject? root;
        try { root = JsonNode.Parse(text, null, Strict) as JsonObject; }
        catch (JsonException e)
        {
            throw new ReplayException($"{source} is damaged: {JsonFault(e)} (line {(e.LineNumber ?? 0) + 1}).");
        }
        catch (InvalidOperationException)
        {
            // The check for repeated members decodes each name; an escaped half character cannot be decoded.
            throw new ReplayException($"{source} is damaged: it holds text that is not valid Unicode (a lone surrogate).");
        }
        // Escapes such as "\ud800" decode to half a character, which no reader can hold as text.
        if (root != null && !ValidStrings(root))
            throw new ReplayException($"{source} is damaged: it holds text that is not valid Unicode (a lone surrogate).");
        if (root == null || Str(root, "format") != FORMAT)
            throw new ReplayException($"{source} is not a Tessera replay.");
        if (Int(root, "version") is not { } version || version != VERSION)
            throw new ReplayException($"{source} is a replay of format version {root["version"]?.ToJsonString() ?? "(none)"}; this Tessera reads version {VERSION}.");
        var digest = Str(root, "digest");
        root.Remove("digest");
        if (digest == null || digest != Digest(root))
            throw new ReplayException($"{source} is damaged: its content does not match its digest.");
        var gameVersion = Str(root, "gameVersion") ?? "";
        if (gameVersion != CurrentGameVersion)
            throw new ReplayException($"{source} was recorded with Tessera {gameVersion}; this is Tessera {CurrentGameVersion}, whose pieces or scoring may differ, so it cannot be played back exactly.");
        try { return Read(root, gameVersion); }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or ArgumentException)
        {
            throw new ReplayException($"{source} is damaged: {e.Message}");
        }
    }

    /// <summary>What a parse failure says, without the parser's own position notes.</summary>
    private static string JsonFault(JsonException e)
    {
        if (e.Message.StartsWith("Duplicate property", StringComparison.Ordinal))
        {
            var name = e.Message.Split('\'') is { Length: >= 3 } parts ? parts[1] : "?";
            return $"the member \"{name}\" appears twice";
        }
        return "it is not well-formed JSON";
    }

    /// <summary>False when the text holds a surrogate without its other half.</summary>
    private static bool ValidUnicode(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    /// <summary>False when a member name or a string value decodes to half a character.</summary>
    private static bool ValidStrings(JsonNode node)
    {
        try
        {
            switch (node)
            {
                case JsonObject o:
                    foreach (var (k, v) in o)
                        if (!ValidUnicode(k) || (v != null && !ValidStrings(v))) return false;
                    return true;
                case JsonArray a:
                    foreach (var v in a)
                        if (v != null && !ValidStrings(v)) return false;
                    return true;
                case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                    return ValidUnicode(v.GetValue<string>());
                default:
                    return true;
            }
        }
        catch (InvalidOperationException) { return false; }
    }

    private static Replay Read(JsonObject root, string gameVersion)
    {
        var typeName = Str(root, "gameType") ?? throw new FormatException("it has no game type.");
        if (!Enum.TryParse<GameType>(typeName, false, out var type) || !Enum.IsDefined(type) || !char.IsLetter(typeName[0]))
            throw new FormatException($"unknown game type \"{typeName}\".");
        // Level games play a level's own goals and boards; only endless games are recorded.
        if (type == GameType.Level) throw new FormatException("it names the level mode, whose games are not recorded.");
        var config = new Dictionary<string, string>(StringComparer.Ordinal);
        if (root["config"] is JsonObject c)
        {
            if (c.Count > MAX_CONFIG_KEYS) throw new FormatException($"it carries {c.Count} settings; a replay carries at most {MAX_CONFIG_KEYS}.");
            foreach (var (k, v) in c)
                config[k] = v switch
                {
                    null => "",
                    JsonValue s when s.GetValueKind() == JsonValueKind.String => s.GetValue<string>(),
                    _ => throw new FormatException($"the setting \"{k}\" is not text."),
                };
        }
        else if (root["config"] != null) throw new FormatException("its settings are not an object.");
        if (root["drops"] is not JsonArray list) throw new FormatException("it has no drops list.");
        if (list.Count > MAX_DROPS) throw new FormatException($"it holds {list.Count} drops; no game holds more than {MAX_DROPS}.");
        var drops = new List<ReplayDrop>(list.Count);
        var lastFrame = 0;
        foreach (var d in list)
        {
            var n = drops.Count + 1;
            if (d is not JsonArray { Count: 3 or 4 } a) throw new FormatException($"drop {n} is not [slot, cell, frame] or [slot, cell, frame, piece].");
            var drop = new ReplayDrop(IntOf(a[0], $"drop {n}'s slot"), IntOf(a[1], $"drop {n}'s cell"), IntOf(a[2], $"drop {n}'s frame"),
                a.Count == 4 ? IntOf(a[3], $"drop {n}'s piece") : -1);
            if (drop.Slot is < 0 or > 2 || drop.Cell is < 0 or >= 100 * 100 || drop.Piece < -1) throw new FormatException($"drop {n} is out of range.");
            if (drop.Frame is < 0 or > MAX_FRAME) throw new FormatException($"drop {n} is at frame {drop.Frame}, past the {MAX_FRAME} frames (three hours) a game may last.");
            if (drop.Frame < lastFrame) throw new FormatException($"drop {n} is at frame {drop.Frame}, before the drop ahead of it (frame {lastFrame}).");
            lastFrame = drop.Frame;
            drops.Add(drop);
        }
        var actions = new List<ReplayAction>();
        if (root["actions"] is JsonArray acts)
        {
            if (acts.Count > MAX_DROPS) throw new FormatException($"it holds {acts.Count} actions; no game holds more than {MAX_DROPS}.");
            var lastAfter = 0;
            foreach (var node in acts)
            {
                var n = actions.Count + 1;
                if (node is not JsonArray { Count: 3 or 4 } a || a[0] is not JsonValue kv || kv.GetValueKind() != JsonValueKind.String)
                    throw new FormatException($"action {n} is not [kind, drops before, frame] or [kind, drops before, frame, value].");
                var kind = kv.GetValue<string>();
                if (Array.IndexOf(ReplayAction.Kinds, kind) < 0) throw new FormatException($"action {n} is of an unknown kind \"{Shown(kind)}\".");
                var action = new ReplayAction(kind, IntOf(a[1], $"action {n}'s drop count"), IntOf(a[2], $"action {n}'s frame"), a.Count == 4 ? IntOf(a[3], $"action {n}'s value") : -1);
                if (action.AfterDrops < lastAfter || action.AfterDrops > drops.Count) throw new FormatException($"action {n} comes after {action.AfterDrops} drops, out of order.");
                if (action.Frame is < 0 or > MAX_FRAME) throw new FormatException($"action {n} is at frame {action.Frame}, past the {MAX_FRAME} frames (three hours) a game may last.");
                if (kind == ReplayAction.BOMB && action.Value is < 0 or >= 100 * 100) throw new FormatException($"action {n} (a bomb) names no cell.");
                lastAfter = action.AfterDrops;
                actions.Add(action);
            }
        }
        else if (root["actions"] != null) throw new FormatException("its actions are not a list.");
        var frames = Str(root, "frames");
        if (root["frames"] != null && frames != "clock") throw new FormatException("its frames are neither the window's nor the clock's.");
        ReplayEnd? end = null;
        if (root["end"] is JsonObject e)
        {
            if (e["board"] is not JsonArray cells) throw new FormatException("the end has no board.");
            if (cells.Count > MAX_BOARD_CELLS) throw new FormatException($"the end's board lists {cells.Count} cells; a board has fewer than {MAX_BOARD_CELLS}.");
            var board = cells.Select((b, i) => IntOf(b, $"the end's board cell {i + 1}")).ToArray();
            if (board.Any(b => b < 0)) throw new FormatException("the end's board lists a negative cell.");
            end = new ReplayEnd(LongOf(e["score"], "the end's score"), IntOf(e["pieces"], "the end's piece count"), IntOf(e["lines"], "the end's line count"),
                Str(e, "reason") ?? throw new FormatException("the end has no reason."), board);
            if (end.Score < 0 || end.Pieces < 0 || end.Lines < 0) throw new FormatException("the end's score or counts are negative.");
        }
        else if (root["end"] != null) throw new FormatException("its end is not an object.");
        return new Replay
        {
            Source = Str(root, "source") ?? throw new FormatException("it names no source."),
            Seed = Int(root, "seed") ?? throw new FormatException("it has no seed."),
            Type = type,
            GameVersion = gameVersion,
            Player = Str(root, "player"),
            MaxRefills = Math.Max(0, Int(root, "maxRefills") ?? 0),
            GamesPlayed = Math.Max(0, Int(root, "gamesPlayed") ?? 0),
            Unplayable = Str(root, "unplayable"),
            Practice = root["practice"] is JsonValue p && p.GetValueKind() == JsonValueKind.True,
            Config = config,
            Drops = drops,
            Actions = actions,
            ClockFrames = frames == "clock",
            Challenge = root["challenge"] is JsonValue ch && ch.GetValueKind() == JsonValueKind.True,
            End = end,
        };
    }

    private static string Shown(string text) => text.Length > 24 ? text[..24] + "…" : text;

    private static int IntOf(JsonNode? node, string what) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i)
            ? i
            : throw new FormatException($"{what} is not a whole number.");

    private static long LongOf(JsonNode? node, string what) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<long>(out var i)
            ? i
            : throw new FormatException($"{what} is not a whole number.");

    private JsonObject Body()
    {
        var config = new JsonObject();
        foreach (var (k, v) in Config.OrderBy(p => p.Key, StringComparer.Ordinal)) config[k] = v;
        var drops = new JsonArray();
        foreach (var d in Drops) drops.Add((JsonNode)(d.Piece >= 0 ? new JsonArray(d.Slot, d.Cell, d.Frame, d.Piece) : new JsonArray(d.Slot, d.Cell, d.Frame)));
        var o = new JsonObject
        {
            ["format"] = FORMAT,
            ["version"] = VERSION,
            ["gameVersion"] = GameVersion,
            ["source"] = Source,
            ["seed"] = Seed,
            ["gameType"] = Type.ToString(),
        };
        if (Player != null) o["player"] = Player;
        if (MaxRefills > 0) o["maxRefills"] = MaxRefills;
        if (Source == WINDOW) o["gamesPlayed"] = GamesPlayed;
        if (Unplayable != null) o["unplayable"] = Unplayable;
        if (ClockFrames) o["frames"] = "clock";
        if (Challenge) o["challenge"] = true;
        if (Practice) o["practice"] = true;
        o["config"] = config;
        o["drops"] = drops;
        // Written only when there are any, so the file of a game without them is as it always was.
        if (Actions.Count > 0)
        {
            var actions = new JsonArray();
            foreach (var a in Actions)
                actions.Add((JsonNode)(a.Value >= 0 ? new JsonArray(a.Kind, a.AfterDrops, a.Frame, a.Value) : new JsonArray(a.Kind, a.AfterDrops, a.Frame)));
            o["actions"] = actions;
        }
        if (End != null)
            o["end"] = new JsonObject
            {
                ["score"] = End.Score,
                ["pieces"] = End.Pieces,
                ["lines"] = End.Lines,
                ["reason"] = End.Reason,
                ["board"] = new JsonArray(End.Board.Select(b => (JsonNode?)b).ToArray()),
            };
        return o;
    }

    /// <summary>SHA-256 of the compact JSON of everything but the digest.</summary>
    private static string Digest(JsonObject body) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body.ToJsonString())));

    private static string? Str(JsonObject o, string key) =>
        o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    private static int? Int(JsonObject o, string key) =>
        o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i) ? i : null;
}
