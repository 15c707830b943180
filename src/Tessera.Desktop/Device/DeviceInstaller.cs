namespace Tessera.Desktop.Device;

/// <summary>Puts the desktop's device services in place: notifications, leaderboards, share, links, reachability, clipboard.</summary>
public static class DeviceInstaller
{
    /// <summary>Sets the device properties of <see cref="PlatformServices"/>.</summary>
    public static void Install(DesktopOptions options)
    {
        var dataFolder = DataFolder.Resolve(options);
        string? configFolder = null;
        try { configFolder = DataFolder.ConfigFolder(); }
        catch (InvalidOperationException) { }
        DeviceSettings.Load(configFolder).Apply();
        var clipboard = new DesktopClipboard();
        PlatformServices.Clipboard = clipboard;
        PlatformServices.UrlOpener = new XdgUrlOpener();
        PlatformServices.Reachability = new NetworkReachability();

        var sink = DbusNotificationSink.TryConnect();
        PlatformServices.Notifications = sink != null ? new TimedNotificationService(sink) : null;

        // A run that may not write its data folder shares from the temporary folder (the clipboard gets that path).
        var shots = PersistenceInstaller.DataFolderWritable ? Path.Combine(dataFolder, "screenshots") : Path.Combine(Path.GetTempPath(), "tessera-screenshots");
        var share = new ScreenshotShareService(shots, clipboard);
        PlatformServices.Share = share;

        // The local boards have no screen of their own: the game lists their scores in its leaderboard
        // screen. A run that may not write its data folder keeps its scores for the session only.
        PlatformServices.Leaderboards = new SqliteLeaderboardService(PersistenceInstaller.DataFolderWritable ? Path.Combine(dataFolder, "leaderboards.db") : ":memory:");
    }
}
