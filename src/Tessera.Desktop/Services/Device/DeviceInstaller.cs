using Tessera.Desktop.Hosting;
using Tessera.Runtime.Core;
using Tessera.Runtime.Platform;

namespace Tessera.Desktop.Services.Device;

/// <summary>Puts the desktop's device services in place: notifications, leaderboards, share, links, reachability, clipboard.</summary>
public static class DeviceInstaller
{
    /// <summary>The leaderboards the local leaderboard screen lists, in game-type order, with the type's label.</summary>
    public static IReadOnlyList<(string Label, string LeaderboardId)> Boards() =>
        Manager.GameCenterManager.LeaderboardIds.OrderBy(p => p.Key).Select(p => (Label(p.Key), p.Value)).ToList();

    private static string Label(Game.GameType type) => type switch
    {
        Game.GameType.Default => "Classic",
        Game.GameType.Classic_Hexa => "Classic Hexa",
        Game.GameType.Time_Hexa => "Time Hexa",
        Game.GameType.Bomb_Hexa => "Bomb Hexa",
        Game.GameType.Rotate_Hexa => "Rotate Hexa",
        _ => type.ToString(),
    };

    /// <summary>Sets the device properties of <see cref="PlatformServices"/>. Install before the ads so the
    /// screenshot is taken before any ad overlay draws.</summary>
    public static void Install(DesktopOptions options)
    {
        var dataFolder = DataFolder(options);
        var clipboard = new DesktopClipboard();
        PlatformServices.Clipboard = clipboard;
        PlatformServices.UrlOpener = new XdgUrlOpener();
        PlatformServices.Reachability = new NetworkReachability();

        var sink = DbusNotificationSink.TryConnect();
        PlatformServices.Notifications = sink != null ? new TimedNotificationService(sink) : null;

        var share = new ScreenshotShareService(Path.Combine(dataFolder, "screenshots"), clipboard);
        PlatformServices.Share = share;
        DesktopOverlays.Add(share);

        var leaderboards = new SqliteLeaderboardService(Path.Combine(dataFolder, "leaderboards.db"));
        var screen = new LeaderboardOverlay(leaderboards, Boards());
        leaderboards.OnShow = screen.Open;
        PlatformServices.Leaderboards = leaderboards;
        DesktopOverlays.Add(screen);
    }

    /// <summary>The data folder: the option, else $XDG_DATA_HOME/tessera, else ~/.local/share/tessera (elsewhere: the application-data folder).</summary>
    internal static string DataFolder(DesktopOptions options)
    {
        if (!string.IsNullOrWhiteSpace(options.DataDir)) return Path.GetFullPath(options.DataDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tessera");
        if (OperatingSystem.IsLinux())
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home) || home == "/")
                throw new InvalidOperationException("No home folder to keep game data in; pass --data-dir.");
            return Path.Combine(home, ".local", "share", "tessera");
        }
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        if (string.IsNullOrEmpty(appData)) throw new InvalidOperationException("No application-data folder; pass --data-dir.");
        Log.Info($"Game data in {appData}");
        return Path.Combine(appData, "Tessera");
    }
}
