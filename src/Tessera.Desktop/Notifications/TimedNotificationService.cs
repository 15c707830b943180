namespace Tessera.Desktop.Notifications;

/// <summary>Puts one notification on the desktop; returns the desktop's id for it (0 when it failed).</summary>
internal interface INotificationSink
{
    uint Show(string title, string body, string? icon);
    void Close(uint desktopId);
}

/// <summary>
/// Local notifications for a desktop that only shows notifications "now": every scheduled one waits
/// in this process for its firing time on a timer and is then handed to the desktop. The game
/// schedules when it is minimised and cancels when it comes back, so they fire only while it is away.
/// Timer callbacks run on pool threads, hence the lock.
/// </summary>
internal sealed class TimedNotificationService : ILocalNotificationService, IDisposable
{
    private sealed class Entry
    {
        public required LocalNotification Notification;
        public required string Channel;
        public NotificationStatus Status = NotificationStatus.Scheduled;
        public uint DesktopId;
    }

    private readonly object _gate = new();
    private readonly Dictionary<int, Entry> _entries = new();
    private readonly INotificationSink _sink;
    private readonly Timer? _timer;
    private int _nextId = 1;

    /// <param name="sink">Where due notifications go.</param>
    /// <param name="useTimer">False in tests, which call <see cref="FireDue"/> themselves.</param>
    public TimedNotificationService(INotificationSink sink, bool useTimer = true)
    {
        _sink = sink;
        if (useTimer) _timer = new Timer(_ => FireDue(), null, Timeout.Infinite, Timeout.Infinite);
    }

    public bool IsAvailable => true;

    /// <summary>Channels registered (presentation only: the desktop has one kind of notification).</summary>
    public List<NotificationChannel> Channels { get; } = new();

    public void RegisterChannel(NotificationChannel channel)
    {
        lock (_gate) Channels.Add(channel);
    }

    public int Send(LocalNotification notification, string channelId)
    {
        int id;
        lock (_gate)
        {
            id = _nextId++;
            _entries[id] = new Entry { Notification = notification, Channel = channelId };
        }
        Rearm();
        return id;
    }

    public NotificationStatus GetStatus(int id)
    {
        lock (_gate) return _entries.TryGetValue(id, out var e) ? e.Status : NotificationStatus.Unknown;
    }

    public void Update(int id, LocalNotification notification, string channelId)
    {
        lock (_gate)
        {
            if (!_entries.TryGetValue(id, out var e) || e.Status != NotificationStatus.Scheduled) return;
            e.Notification = notification;
            e.Channel = channelId;
        }
        Rearm();
    }

    public void Cancel(int id)
    {
        Entry? removed;
        lock (_gate)
        {
            if (!_entries.Remove(id, out removed)) return;
        }
        if (removed.DesktopId != 0) SafeClose(removed.DesktopId);
        Rearm();
    }

    public void CancelAll()
    {
        List<uint> shown;
        lock (_gate)
        {
            shown = _entries.Values.Where(e => e.DesktopId != 0).Select(e => e.DesktopId).ToList();
            _entries.Clear();
        }
        foreach (var id in shown) SafeClose(id);
        Rearm();
    }

    /// <summary>The desktop does not start the game from a notification.</summary>
    public (string ChannelId, string IntentData)? GetLastOpenedIntent() => null;

    /// <summary>Hands every notification that is due to the desktop; returns how many.</summary>
    public int FireDue()
    {
        var now = Clock.Current.UtcNow;
        List<Entry> due;
        lock (_gate)
            due = _entries.Values.Where(e => e.Status == NotificationStatus.Scheduled && e.Notification.FireTimeUtc <= now).ToList();
        foreach (var e in due)
        {
            uint desktopId = 0;
            try { desktopId = _sink.Show(e.Notification.Title, e.Notification.Text, e.Notification.SmallIcon); }
            catch (Exception ex) { Log.Warning($"Desktop notification failed: {ex.Message}"); }
            lock (_gate)
            {
                e.Status = NotificationStatus.Delivered;
                e.DesktopId = desktopId;
            }
        }
        Rearm();
        return due.Count;
    }

    private void Rearm()
    {
        if (_timer == null) return;
        DateTime? next;
        lock (_gate)
            next = _entries.Values.Where(e => e.Status == NotificationStatus.Scheduled)
                .Select(e => (DateTime?)e.Notification.FireTimeUtc).Min();
        if (next is not { } when) { _timer.Change(Timeout.Infinite, Timeout.Infinite); return; }
        // Timers wait at most a day at a time (and at least a moment), so clock changes are caught up.
        var wait = Math.Clamp((when - Clock.Current.UtcNow).TotalMilliseconds, 50, 86_400_000);
        _timer.Change((long)wait, Timeout.Infinite);
    }

    private void SafeClose(uint id)
    {
        try { _sink.Close(id); }
        catch (Exception ex) { Log.Warning($"Closing a desktop notification failed: {ex.Message}"); }
    }

    public void Dispose() => _timer?.Dispose();
}
