namespace Tessera.Desktop.Persistence;

/// <summary>Puts the desktop's persistence services in place: preference store, remote configuration, analytics, legacy data.</summary>
public static class PersistenceInstaller
{
    public const string PrefsFile = "prefs.db";
    public const string AnalyticsFile = "analytics.jsonl";
    public const string ActiveConfigFile = "remote_config_active.json";

    /// <summary>
    /// Sets the persistence properties of <see cref="PlatformServices"/> and <see cref="ConfigManager.Service"/>.
    /// Fails with a clear message only when no data folder can be named at all (no home folder).
    /// </summary>
    public static void Install(DesktopOptions options) => Install(options, null);

    /// <summary>The data folder of this run once installed; null before.</summary>
    public static SavedDataFolder? Current { get; private set; }

    /// <summary>
    /// Whether this run may write into its data folder (the store, analytics, replays, caches): false
    /// for a second window on the same folder and for a folder that cannot be written.
    /// Read from the installed store's health, so a reset of the platform services resets it too.
    /// </summary>
    public static bool DataFolderWritable => PlatformServices.SaveHealth.State != SaveState.NotKept;

    internal static void Install(DesktopOptions options, Func<string, string?>? env)
    {
        var data = DataFolder.Resolve(options, env);
        string? configFolder;
        try { configFolder = DataFolder.ConfigFolder(env); }
        catch (InvalidOperationException) { configFolder = null; }
        var settings = PersistenceSettings.Load(configFolder, env);

        EncryptedPlayerPrefs.SetKeyMaterial(settings.ChecksumPrivateKey, settings.ChecksumKeys);
        // Never fails: a folder this run may not write gives a store in memory, and the game's banner says why.
        var folder = SavedDataFolder.Open(data);
        Current = folder;
        PlatformServices.Preferences = folder.Store;
        PlatformServices.SaveHealth = folder.Health;
        // Closing the file at exit folds the journal back into prefs.db; the folder's lock goes with the process.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => folder.Dispose();

        var url = !string.IsNullOrWhiteSpace(options.ConfigUrl) ? options.ConfigUrl : settings.ConfigUrl;
        var remote = new HttpRemoteConfigService(url, Path.Combine(data, ActiveConfigFile), TimeSpan.FromMilliseconds(settings.ConfigFetchTimeoutMs), keepCache: folder.Writable);
        PlatformServices.RemoteConfig = remote;
        ConfigManager.Service = remote;

        PlatformServices.Analytics = folder.Writable ? new JsonLinesAnalyticsSink(Path.Combine(data, AnalyticsFile)) : new DiscardingAnalyticsSink();
        PlatformServices.LegacyPrefs = new XmlLegacyPrefsReader(!string.IsNullOrWhiteSpace(options.LegacyPrefsDir) ? options.LegacyPrefsDir : settings.LegacyPrefsDir);
        ConfigEditor.DeveloperMode = settings.DeveloperOptions;
        Log.Info(folder.Writable ? $"Game data in {data}" : $"Game data in {data}: nothing is written there in this run.");
    }

    /// <summary>Analytics of a run that writes nothing: the events are dropped (kept, they would grow without bound).</summary>
    private sealed class DiscardingAnalyticsSink : IAnalyticsSink
    {
        public void Send(string eventName, IReadOnlyList<AnalyticsParameter> parameters) { }
    }
}
