using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Popup;

namespace Game.Simulation;

/// <summary>A replay file that cannot be played back; the message says why in the player's terms.</summary>
public sealed class ReplayException(string message) : Exception(message);

/// <summary>One drop: the tray slot (0 … 2) the piece came from, the cell its first block landed on, and the frame.</summary>
/// <param name="Frame">Frames since the game began (a headless game has no frames: there it counts drops).</param>
/// <param name="Piece">The template dropped (in rotation games, the turn the player gave it); −1 when not recorded.</param>
public readonly record struct ReplayDrop(int Slot, int Cell, int Frame, int Piece = -1);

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

    /// <summary>A lab game's refill limit.</summary>
    public int MaxRefills { get; init; }

    /// <summary>The settings in force, by remote key, as text.</summary>
    public IReadOnlyDictionary<string, string> Config { get; init; } = new Dictionary<string, string>();

    public List<ReplayDrop> Drops { get; init; } = new();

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
    /// Writes the file (its folder is created), through a temporary file so a crash never leaves half
    /// a replay. A write that fails (a full disk) removes its temporary file and leaves the previous
    /// replay as it was; the error is rethrown.
    /// </summary>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        try
        {
            File.WriteAllText(temp, ToJson());
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { /* the folder itself is gone or read-only */ }
            throw;
        }
    }

    /// <summary>Reads a replay file.</summary>
    /// <exception cref="ReplayException">Missing, damaged, of another format version or game version.</exception>
    public static Replay Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayException($"{path}: cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>Reads replay text; <paramref name="source"/> names it in messages.</summary>
    /// <exception cref="ReplayException">Damaged, of another format version or game version.</exception>
    public static Replay Parse(string text, string source)
    {
        JsonObject? root;
        try { root = JsonNode.Parse(text) as JsonObject; }
        catch (JsonException e)
        {
            throw new ReplayException($"{source} is damaged: it is not well-formed JSON (line {(e.LineNumber ?? 0) + 1}).");
        }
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

    private static Replay Read(JsonObject root, string gameVersion)
    {
        var typeName = Str(root, "gameType") ?? throw new FormatException("it has no game type.");
        if (!Enum.TryParse<GameType>(typeName, false, out var type) || !Enum.IsDefined(type))
            throw new FormatException($"unknown game type \"{typeName}\".");
        var config = new Dictionary<string, string>();
        if (root["config"] is JsonObject c)
            foreach (var (k, v) in c) config[k] = v?.GetValue<string>() ?? "";
        var drops = new List<ReplayDrop>();
        if (root["drops"] is not JsonArray list) throw new FormatException("it has no drops list.");
        foreach (var d in list)
        {
            if (d is not JsonArray { Count: 3 or 4 } a) throw new FormatException("a drop is not [slot, cell, frame] or [slot, cell, frame, piece].");
            var drop = new ReplayDrop(a[0]!.GetValue<int>(), a[1]!.GetValue<int>(), a[2]!.GetValue<int>(), a.Count == 4 ? a[3]!.GetValue<int>() : -1);
            if (drop.Slot is < 0 or > 2 || drop.Cell < 0 || drop.Frame < 0) throw new FormatException($"drop {drops.Count + 1} is out of range.");
            drops.Add(drop);
        }
        ReplayEnd? end = null;
        if (root["end"] is JsonObject e)
        {
            var board = (e["board"] as JsonArray ?? throw new FormatException("the end has no board.")).Select(n => n!.GetValue<int>()).ToArray();
            end = new ReplayEnd(e["score"]!.GetValue<long>(), e["pieces"]!.GetValue<int>(), e["lines"]!.GetValue<int>(),
                Str(e, "reason") ?? throw new FormatException("the end has no reason."), board);
        }
        return new Replay
        {
            Source = Str(root, "source") ?? throw new FormatException("it names no source."),
            Seed = Int(root, "seed") ?? throw new FormatException("it has no seed."),
            Type = type,
            GameVersion = gameVersion,
            Player = Str(root, "player"),
            MaxRefills = Int(root, "maxRefills") ?? 0,
            GamesPlayed = Int(root, "gamesPlayed") ?? 0,
            Unplayable = Str(root, "unplayable"),
            Config = config,
            Drops = drops,
            End = end,
        };
    }

    private JsonObject Body()
    {
        var config = new JsonObject();
        foreach (var (k, v) in Config.OrderBy(p => p.Key, StringComparer.Ordinal)) config[k] = v;
        var drops = new JsonArray();
        foreach (var d in Drops) drops.Add(d.Piece >= 0 ? new JsonArray(d.Slot, d.Cell, d.Frame, d.Piece) : new JsonArray(d.Slot, d.Cell, d.Frame));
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
        o["config"] = config;
        o["drops"] = drops;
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
