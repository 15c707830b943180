using Manager;
using Tessera.Runtime.Core;
using Tessera.Runtime.Platform;
using Utils;

namespace Tessera.Desktop.Services.Persistence;

/// <summary>Puts the desktop's persistence services in place: preference store, remote configuration, analytics, legacy data.</summary>
public static class PersistenceInstaller
{
    public const string PrefsFile = "prefs.db";
    public const string AnalyticsFile = "analytics.jsonl";
    public const string ActiveConfigFile = "remote_config_active.json";

    /// <summary>
    /// Sets the persistence properties of <see cref="PlatformServices"/> and <see cref="ConfigManager.Service"/>.
    /// Fails with a clear message when no data folder can be found.
    /// </summary>
    public static void Install(DesktopOptions options) => Install(options, null);

    internal static void Install(DesktopOptions options, Func<string, string?>? env)
    {
        var data = DataFolder.Resolve(options, env);
        try { Directory.CreateDirectory(data); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderUnavailableException($"the data folder {data} cannot be created ({e.Message}); choose another with --data-dir.", e);
        }
        string? configFolder;
        try { configFolder = DataFolder.ConfigFolder(env); }
        catch (InvalidOperationException) { configFolder = null; }
        var settings = PersistenceSettings.Load(configFolder, env);

        EncryptedPlayerPrefs.SetKeyMaterial(settings.ChecksumPrivateKey, settings.ChecksumKeys);
        var store = SqlitePreferenceStore.Open(Path.Combine(data, PrefsFile));
        PlatformServices.Preferences = store;
        // Closing the file at exit folds the journal back into prefs.db.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => store.Dispose();

        var url = !string.IsNullOrWhiteSpace(options.ConfigUrl) ? options.ConfigUrl : settings.ConfigUrl;
        var remote = new HttpRemoteConfigService(url, Path.Combine(data, ActiveConfigFile), TimeSpan.FromMilliseconds(settings.ConfigFetchTimeoutMs));
        PlatformServices.RemoteConfig = remote;
        ConfigManager.Service = remote;

        PlatformServices.Analytics = new JsonLinesAnalyticsSink(Path.Combine(data, AnalyticsFile));
        PlatformServices.LegacyPrefs = new XmlLegacyPrefsReader(!string.IsNullOrWhiteSpace(options.LegacyPrefsDir) ? options.LegacyPrefsDir : settings.LegacyPrefsDir);
        Game.Settings.ConfigEditor.DeveloperMode = settings.DeveloperOptions;
        Log.Info($"Game data in {data}");
    }
}
