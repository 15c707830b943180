using System.Text.Json;

namespace Tessera.Desktop.Settings;

/// <summary>
/// The persistence settings: settings.json in the settings folder, overridden by environment
/// variables. The checksum key material defaults to the built-in constant so stored values stay
/// readable across versions; it is never written to the log.
/// </summary>
public sealed record PersistenceSettings
{
    public const string FileName = SettingsFile.FileName;

    /// <summary>Private part of the checksum key material; null: the built-in one.</summary>
    public string? ChecksumPrivateKey { get; init; }
    /// <summary>The five secret strings of the checksum key material; null: the built-in ones.</summary>
    public IReadOnlyList<string>? ChecksumKeys { get; init; }
    /// <summary>Address of the remote configuration; null: the built-in defaults serve.</summary>
    public string? ConfigUrl { get; init; }
    /// <summary>Folder holding the earlier version's "Cocos2dxPrefsFile.xml".</summary>
    public string? LegacyPrefsDir { get; init; }
    /// <summary>Longest wait for the remote configuration's answer (ms).</summary>
    public int ConfigFetchTimeoutMs { get; init; } = 15000;
    /// <summary>Developer tools (the preference editor) are reachable; never on by default.</summary>
    public bool DeveloperOptions { get; init; }

    public override string ToString() =>
        $"PersistenceSettings {{ ConfigUrl = {ConfigUrl}, LegacyPrefsDir = {LegacyPrefsDir}, ConfigFetchTimeoutMs = {ConfigFetchTimeoutMs}, ChecksumKey = {(ChecksumPrivateKey == null ? "built-in" : "set")} }}";

    /// <summary>
    /// Reads settings.json from <paramref name="configFolder"/> (a missing file is fine; one that does not
    /// parse is ignored with one warning), then applies TESSERA_CHECKSUM_PRIVATE_KEY,
    /// TESSERA_CHECKSUM_KEYS (comma-separated), TESSERA_CONFIG_URL, TESSERA_LEGACY_PREFS and TESSERA_DEVELOPER ("1").
    /// </summary>
    public static PersistenceSettings Load(string? configFolder, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var s = new PersistenceSettings();
        if (SettingsFile.Read(configFolder) is { } root)
        {
            s = s with
            {
                ChecksumPrivateKey = Str(root, "checksum_private_key"),
                ChecksumKeys = StrArray(root, "checksum_keys"),
                ConfigUrl = Str(root, "config_url"),
                LegacyPrefsDir = Str(root, "legacy_prefs_dir"),
                DeveloperOptions = root.TryGetProperty("developer_options", out var dev) && dev.ValueKind == JsonValueKind.True,
                ConfigFetchTimeoutMs = root.TryGetProperty("config_fetch_timeout_ms", out var t) && t.TryGetInt32(out var ms) && ms > 0 ? ms : s.ConfigFetchTimeoutMs,
            };
        }
        var pk = env("TESSERA_CHECKSUM_PRIVATE_KEY");
        var keys = env("TESSERA_CHECKSUM_KEYS");
        var url = env("TESSERA_CONFIG_URL");
        var legacy = env("TESSERA_LEGACY_PREFS");
        var developer = env("TESSERA_DEVELOPER");
        return s with
        {
            ChecksumPrivateKey = string.IsNullOrEmpty(pk) ? s.ChecksumPrivateKey : pk,
            ChecksumKeys = string.IsNullOrEmpty(keys) ? s.ChecksumKeys : keys.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries),
            ConfigUrl = string.IsNullOrWhiteSpace(url) ? s.ConfigUrl : url,
            LegacyPrefsDir = string.IsNullOrWhiteSpace(legacy) ? s.LegacyPrefsDir : legacy,
            DeveloperOptions = developer == "1" || s.DeveloperOptions,
        };
    }

    private static string? Str(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } t ? t : null;

    private static string[]? StrArray(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Array) return null;
        var list = v.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.String).Select(e => e.GetString()!).ToArray();
        return list.Length > 0 ? list : null;
    }
}
