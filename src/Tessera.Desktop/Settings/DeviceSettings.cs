/*
 * Collects per-application addresses and identifiers, then copies them into the game's static
 * state. Load builds an immutable record from the settings file and lets environment variables
 * override two of the addresses; nothing reaches the game until Apply is called on that record. A
 * null address or an empty identifier map means "leave the game's value alone".
 */
using System.Text.Json;

namespace Tessera.Desktop.Settings;

/// <summary>
/// The per-application addresses and identifiers: read from settings.json in the settings folder
/// ("store_address", "package_id", "privacy_address", "leaderboard_ids": game type name → identifier),
/// then TESSERA_STORE_ADDRESS and TESSERA_PRIVACY_ADDRESS. Missing values keep the built-in ones.
/// </summary>
internal sealed record DeviceSettings
{
    public string? StoreAddress { get; init; }
    public string? PackageId { get; init; }
    public string? PrivacyAddress { get; init; }
    public IReadOnlyDictionary<GameType, string> LeaderboardIds { get; init; } = new Dictionary<GameType, string>();

    public static DeviceSettings Load(string? configFolder, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var s = new DeviceSettings();
        if (SettingsFile.Read(configFolder) is { } root)
        {
            var ids = new Dictionary<GameType, string>();
            // Enum.TryParse also accepts numeric text, so IsDefined drops numbers that match no
            // GameType. Names are case-sensitive, and unusable entries are skipped without a
            // warning.
            if (root.TryGetProperty("leaderboard_ids", out var lb) && lb.ValueKind == JsonValueKind.Object)
                foreach (var p in lb.EnumerateObject())
                    if (Enum.TryParse<GameType>(p.Name, out var type) && Enum.IsDefined(type) && type != GameType.Level
                        && p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is { Length: > 0 } id)
                        ids[type] = id;
            s = s with
            {
                StoreAddress = Str(root, "store_address"),
                PackageId = Str(root, "package_id"),
                PrivacyAddress = Str(root, "privacy_address"),
                LeaderboardIds = ids,
            };
        }
        // An empty variable counts as unset, so the file's value stands.
        if (env("TESSERA_STORE_ADDRESS") is { Length: > 0 } store) s = s with { StoreAddress = store };
        if (env("TESSERA_PRIVACY_ADDRESS") is { Length: > 0 } privacy) s = s with { PrivacyAddress = privacy };
        return s;
    }

    /// <summary>Hands the values to the game.</summary>
    public void Apply()
    {
        if (StoreAddress != null) ExternalLinks.StoreAddress = StoreAddress;
        if (PackageId != null) ExternalLinks.PackageId = PackageId;
        if (PrivacyAddress != null) ExternalLinks.PrivacyAddress = PrivacyAddress;
        if (LeaderboardIds.Count > 0)
        {
            // Merges over a copy, so game types absent from the settings keep their current
            // identifiers: with two present and one configured, one changes and the other stays.
            var merged = new Dictionary<GameType, string>(GameCenterManager.LeaderboardIds);
            foreach (var (type, id) in LeaderboardIds) merged[type] = id;
            GameCenterManager.LeaderboardIds = merged;
        }
    }

    /// <summary>
    /// Absent, empty and non-string values all become null, so "package_id": 5 acts as if it were
    /// missing.
    /// </summary>
    private static string? Str(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s ? s : null;
}
