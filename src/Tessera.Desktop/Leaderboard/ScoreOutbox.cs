using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Tessera.Desktop.Leaderboard;

/// <summary>
/// Finished games waiting to reach the leaderboard server, kept in the data folder
/// (<c>leaderboard/outbox/</c>, one replay file per game), so a game made offline or while the
/// server was down is sent once it answers. Also keeps this player's id and secret
/// (<c>leaderboard/player.json</c>, readable by the user only): made on first use, they prove to the
/// server that later games come from the same player.
/// </summary>
public sealed class ScoreOutbox
{
    private readonly string _dir;
    private readonly string _identityFile;

    public ScoreOutbox(string dataFolder)
    {
        var root = Path.Combine(dataFolder, "leaderboard");
        _dir = Path.Combine(root, "outbox");
        _identityFile = Path.Combine(root, "player.json");
    }

    /// <summary>Keeps a finished game's replay for sending; false (and nothing kept) for one the server would not rank.</summary>
    public bool Add(Replay replay)
    {
        if (replay.End is not { Reason: not "unfinished" } || replay.Unplayable != null || replay.Source != Replay.WINDOW) return false;
        Directory.CreateDirectory(_dir);
        var json = replay.ToJson();
        var name = $"{DateTime.UtcNow:yyyyMMddHHmmssfff}-{Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(json)))[..12]}.json";
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path + ".tmp", json);
        File.Move(path + ".tmp", path, overwrite: true);
        return true;
    }

    /// <summary>The waiting games, oldest first.</summary>
    public IReadOnlyList<string> Pending() =>
        Directory.Exists(_dir) ? Directory.GetFiles(_dir, "*.json").Order(StringComparer.Ordinal).ToList() : [];

    public static void Done(string file)
    {
        try { File.Delete(file); } catch (IOException) { }
        try { File.Delete(file + ".poll"); } catch (IOException) { }
    }

    /// <summary>This player's id, secret and name; made and saved on first use.</summary>
    public (string Id, string Secret, string Name) Identity()
    {
        try
        {
            if (File.Exists(_identityFile) && JsonNode.Parse(File.ReadAllText(_identityFile)) is JsonObject o
                && (string?)o["id"] is { Length: > 0 } id && (string?)o["secret"] is { Length: >= 16 } secret)
                return (id, secret, (string?)o["name"] ?? "Player");
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or InvalidOperationException or UnauthorizedAccessException)
        {
            Log.Warning($"leaderboard: {_identityFile} is unreadable ({e.Message}); a new player id is made");
        }
        var made = (Id: Guid.NewGuid().ToString("N"), Secret: Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)).Replace('+', '-').Replace('/', '_'),
            Name: "Player " + RandomNumberGenerator.GetInt32(1000, 10000));
        Directory.CreateDirectory(Path.GetDirectoryName(_identityFile)!);
        File.WriteAllText(_identityFile, new JsonObject { ["id"] = made.Id, ["secret"] = made.Secret, ["name"] = made.Name }.ToJsonString());
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_identityFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return made;
    }
}
