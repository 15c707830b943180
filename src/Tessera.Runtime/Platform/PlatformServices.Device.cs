namespace Tessera.Runtime.Platform;

public static partial class PlatformServices
{
    /// <summary>The device's local-notification service; null where the platform has none.</summary>
    public static ILocalNotificationService? Notifications { get; set; } = new InMemoryNotificationService();

    /// <summary>The platform's game service (sign-in and leaderboards).</summary>
    public static ILeaderboardService Leaderboards { get; set; } = new InMemoryLeaderboardService();

    /// <summary>Shares a capture of the screen.</summary>
    public static IShareService Share { get; set; } = new InMemoryShareService();

    /// <summary>Opens web and mail addresses outside the game.</summary>
    public static IUrlOpener UrlOpener { get; set; } = new InMemoryUrlOpener();

    /// <summary>Whether the machine can reach the internet.</summary>
    public static IReachability Reachability { get; set; } = new FixedReachability(true);

    /// <summary>The system clipboard.</summary>
    public static IClipboard Clipboard { get; set; } = new InMemoryClipboard();

    /// <summary>The platform's notices for the player (a screenshot saved, a score sent), shown by the game.</summary>
    public static PlatformNotices Notices { get; set; } = new();

    static partial void ResetDevice()
    {
        Notifications = new InMemoryNotificationService();
        Leaderboards = new InMemoryLeaderboardService();
        Share = new InMemoryShareService();
        UrlOpener = new InMemoryUrlOpener();
        Reachability = new FixedReachability(true);
        Clipboard = new InMemoryClipboard();
        Notices = new PlatformNotices();
    }
}

// ---------------------------------------------------------------- notifications

/// <summary>Status of a notification the device knows by identifier.</summary>
public enum NotificationStatus { Unknown = -1, Unavailable = 0, Scheduled = 1, Delivered = 2 }

/// <summary>One local notification as handed to the device.</summary>
public sealed record LocalNotification
{
    public string Title { get; init; } = "";
    public string Text { get; init; } = "";
    /// <summary>When it should fire (UTC).</summary>
    public DateTime FireTimeUtc { get; init; }
    public string? LargeIcon { get; init; }
    public string? SmallIcon { get; init; }
    /// <summary>Data handed back when the player opens the game from it (the notification's key).</summary>
    public string IntentData { get; init; } = "";
}

/// <summary>A notification channel's presentation.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>
/// The device's local-notification service: channels, scheduled notifications by integer identifier,
/// their status, in-place update, and cancellation.
/// </summary>
public interface ILocalNotificationService
{
    /// <summary>False when the service cannot deliver anything (no session bus, no permission).</summary>
    bool IsAvailable { get; }
    void RegisterChannel(NotificationChannel channel);
    /// <summary>Schedules a notification on a channel; returns its identifier.</summary>
    int Send(LocalNotification notification, string channelId);
    NotificationStatus GetStatus(int id);
    /// <summary>Replaces a scheduled notification's content and time, keeping its identifier.</summary>
    void Update(int id, LocalNotification notification, string channelId);
    void Cancel(int id);
    void CancelAll();
    /// <summary>Channel and intent data of the notification the game was opened from, or null.</summary>
    (string ChannelId, string IntentData)? GetLastOpenedIntent();
}

/// <summary>The notification service held in memory; tests mark notifications delivered.</summary>
public sealed class InMemoryNotificationService : ILocalNotificationService
{
    private int _nextId = 1;

    public bool IsAvailable { get; set; } = true;
    public List<NotificationChannel> Channels { get; } = new();
    /// <summary>Every notification known by identifier with its channel and status.</summary>
    public Dictionary<int, (LocalNotification Notification, string Channel, NotificationStatus Status)> Items { get; } = new();
    public int SendCount { get; private set; }
    public int UpdateCount { get; private set; }
    public (string ChannelId, string IntentData)? LastOpened { get; set; }

    public void RegisterChannel(NotificationChannel channel) => Channels.Add(channel);

    public int Send(LocalNotification notification, string channelId)
    {
        SendCount++;
        var id = _nextId++;
        Items[id] = (notification, channelId, NotificationStatus.Scheduled);
        return id;
    }

    public NotificationStatus GetStatus(int id) =>
        Items.TryGetValue(id, out var item) ? item.Status : NotificationStatus.Unknown;

    public void Update(int id, LocalNotification notification, string channelId)
    {
        if (!Items.ContainsKey(id)) return;
        UpdateCount++;
        Items[id] = (notification, channelId, NotificationStatus.Scheduled);
    }

    public void Cancel(int id) => Items.Remove(id);
    public void CancelAll() => Items.Clear();
    public (string ChannelId, string IntentData)? GetLastOpenedIntent() => LastOpened;

    /// <summary>Marks a scheduled notification as shown to the player.</summary>
    public void MarkDelivered(int id)
    {
        if (Items.TryGetValue(id, out var item)) Items[id] = item with { Status = NotificationStatus.Delivered };
    }

    /// <summary>The scheduled ones (not yet delivered).</summary>
    public IEnumerable<LocalNotification> Scheduled =>
        Items.Values.Where(i => i.Status == NotificationStatus.Scheduled).Select(i => i.Notification);
}

// ---------------------------------------------------------------- leaderboards

/// <summary>The platform's game service: the local player's sign-in, score reports and the leaderboard screen.</summary>
public interface ILeaderboardService
{
    /// <summary>Makes the service the one the game uses.</summary>
    void Activate();
    bool IsAuthenticated { get; }
    /// <summary>Signs the local player in; the callback gets whether it worked.</summary>
    void Authenticate(Action<bool> callback);
    /// <summary>Opens the platform's leaderboard screen.</summary>
    void ShowLeaderboards();
    /// <summary>Reports a score to a leaderboard; the callback (if any) gets whether it was recorded.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool>? callback);
}

/// <summary>One kept score of a leaderboard.</summary>
public readonly record struct LeaderboardEntry(string Player, long Score, DateTime ReportedUtc);

/// <summary>
/// A leaderboard service whose platform has no leaderboard screen (the desktop's local boards): it
/// lists its best scores, and the game shows them in its own screen instead of calling
/// <see cref="ILeaderboardService.ShowLeaderboards"/>.
/// </summary>
public interface ILeaderboardScores
{
    /// <summary>The best scores of a leaderboard, best first, at most <paramref name="count"/>; empty when it has none.</summary>
    IReadOnlyList<LeaderboardEntry> Best(string leaderboardId, int count);
}

/// <summary>The game service held in memory.</summary>
public sealed class InMemoryLeaderboardService : ILeaderboardService
{
    public bool Activated { get; private set; }
    public bool IsAuthenticated { get; set; }
    /// <summary>What the next sign-in answers.</summary>
    public bool SignInSucceeds { get; set; } = true;
    public int SignInAttempts { get; private set; }
    public int ShowCount { get; private set; }
    public List<(long Score, string LeaderboardId)> Reports { get; } = new();

    public void Activate() => Activated = true;

    public void Authenticate(Action<bool> callback)
    {
        SignInAttempts++;
        IsAuthenticated = SignInSucceeds;
        callback(SignInSucceeds);
    }

    public void ShowLeaderboards() => ShowCount++;

    public void ReportScore(long score, string leaderboardId, Action<bool>? callback)
    {
        Reports.Add((score, leaderboardId));
        callback?.Invoke(true);
    }
}

// ---------------------------------------------------------------- share, links, network, clipboard

/// <summary>The platform's share service.</summary>
public interface IShareService
{
    /// <summary>After the current frame is drawn, captures the screen into an image named after
    /// <paramref name="fileName"/> and shares it with the message and subject.</summary>
    void ShareScreenshot(string fileName, string message, string subject);
}

/// <summary>Records share requests.</summary>
public sealed class InMemoryShareService : IShareService
{
    public List<(string FileName, string Message, string Subject)> Requests { get; } = new();
    public void ShareScreenshot(string fileName, string message, string subject) => Requests.Add((fileName, message, subject));
}

/// <summary>Opens an address outside the game (browser, mail program).</summary>
public interface IUrlOpener
{
    /// <summary>Opens the address; false when it is refused (see <see cref="SafeUrl"/>) or nothing could open it.</summary>
    bool Open(string url);
}

/// <summary>Records the addresses that would have been opened; refuses what <see cref="SafeUrl"/> refuses.</summary>
public sealed class InMemoryUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        if (!SafeUrl.IsOpenable(url)) return false;
        Opened.Add(url);
        return true;
    }
}

/// <summary>Which outside addresses the game may open: absolute http, https and mailto addresses only.</summary>
public static class SafeUrl
{
    /// <summary>True for an absolute http(s) address with a host, or a mailto address, free of control characters.</summary>
    public static bool IsOpenable(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (url.Any(char.IsControl) || url.Trim() != url) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return uri.Scheme switch
        {
            "http" or "https" => !string.IsNullOrEmpty(uri.Host),
            "mailto" => url.Length > "mailto:".Length,
            _ => false,
        };
    }

    /// <summary>True for an absolute http(s) address with a host (store and privacy pages).</summary>
    public static bool IsWebAddress(string? url) =>
        IsOpenable(url) && (url!.StartsWith("http://", StringComparison.Ordinal) || url.StartsWith("https://", StringComparison.Ordinal));
}

/// <summary>Whether the internet can be reached.</summary>
public interface IReachability
{
    bool IsInternetReachable { get; }
}

/// <summary>A reachability answer set by hand.</summary>
public sealed class FixedReachability(bool reachable) : IReachability
{
    public bool IsInternetReachable { get; set; } = reachable;
}

/// <summary>The system clipboard (text only).</summary>
public interface IClipboard
{
    void SetText(string text);
    string? GetText();
}

/// <summary>A clipboard held in memory.</summary>
public sealed class InMemoryClipboard : IClipboard
{
    private string? _text;
    public void SetText(string text) => _text = text;
    public string? GetText() => _text;
}
