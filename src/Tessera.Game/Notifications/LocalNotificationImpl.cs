using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessera.Game.Notifications;

/// <summary>
/// Notifications through the device's local-notification service. Keeps the device identifier of the
/// last notification sent for each key, so a reminder still scheduled from an earlier run is updated
/// in place instead of duplicated.
/// </summary>
public sealed class LocalNotificationImpl : INotificationImpl
{
    private readonly ILocalNotificationService _service;
    private readonly Func<string> _loadIdentifiers;
    private readonly Action<string> _saveIdentifiers;

    /// <summary>The channel used; "channel_id" until <see cref="Register"/> sets it.</summary>
    public string currentChannel = "channel_id";
    /// <summary>Notification key → device identifier of the last one sent.</summary>
    public readonly Dictionary<string, int> identifierDict = new();

    /// <param name="service">The device service.</param>
    /// <param name="loadIdentifiers">Reads the stored identifier JSON ("" when none).</param>
    /// <param name="saveIdentifiers">Stores the identifier JSON.</param>
    public LocalNotificationImpl(ILocalNotificationService service, Func<string> loadIdentifiers, Action<string> saveIdentifiers)
    {
        _service = service;
        _loadIdentifiers = loadIdentifiers;
        _saveIdentifiers = saveIdentifiers;
    }

    public void Register(string channel)
    {
        currentChannel = channel;
        _service.RegisterChannel(new NotificationChannel(channel, "Default Channel", "Generic notifications", Importance: 4));
        Load();
    }

    public void UnRegister() { }

    public void GetUserPermission(Behaviour actor, Action<bool> callback) => callback(true);

    public void ScheduleAllNotifications(JsonObject infos)
    {
        foreach (var (key, info) in infos)
            SendOneNotification(key, info as JsonObject);
    }

    public void CancelAllNotifications()
    {
        _service.CancelAll();
        identifierDict.Clear();
        Save();
    }

    public string GetLastNotificationData() =>
        _service.GetLastOpenedIntent() is { } intent ? intent.ChannelId + intent.IntentData : "";

    /// <summary>Builds one reminder from its configuration; a member without title, text or time is skipped.</summary>
    public void SendOneNotification(string key, JsonObject? info)
    {
        if (info == null || !TryString(info, "title", out var title) || !TryString(info, "text", out var text)
            || !TryLong(info, "time", out var seconds))
        {
            LogUtils.LogWarning($"Notification \"{key}\" lacks title, text or time; not scheduled.");
            return;
        }
        TryString(info, "large_icon", out var large);
        TryString(info, "small_icon", out var small);
        var notification = new LocalNotification
        {
            Title = title,
            Text = text,
            FireTimeUtc = Clock.Current.UtcNow.AddSeconds(Math.Clamp(seconds, 0, 10L * 365 * 86400)),
            LargeIcon = large.Length > 0 ? large : null,
            SmallIcon = small.Length > 0 ? small : null,
            IntentData = key,
        };
        DoSendNotification(key, notification);
    }

    /// <summary>Updates a still-scheduled notification in place, or sends a new one (cancelling a delivered one first).</summary>
    public void DoSendNotification(string key, LocalNotification notification)
    {
        if (identifierDict.TryGetValue(key, out var id))
        {
            switch (_service.GetStatus(id))
            {
                case NotificationStatus.Scheduled:
                    _service.Update(id, notification, currentChannel);
                    Save();
                    return;
                case NotificationStatus.Delivered:
                    _service.Cancel(id);
                    break;
            }
            identifierDict.Remove(key);
        }
        identifierDict[key] = _service.Send(notification, currentChannel);
        Save();
    }

    /// <summary>Writes the identifiers as a JSON object.</summary>
    public void Save()
    {
        var o = new JsonObject();
        foreach (var (k, v) in identifierDict) o[k] = v;
        _saveIdentifiers(o.ToJsonString());
    }

    /// <summary>Reads the stored identifiers; text that is not a JSON object of integers reads as none, with one log line.</summary>
    public void Load()
    {
        var text = _loadIdentifiers();
        if (string.IsNullOrWhiteSpace(text)) return;
        JsonObject? o = null;
        try { o = JsonText.Parse(text) as JsonObject; }
        catch (JsonException) { }
        if (o == null)
        {
            LogUtils.LogWarning("Stored notification identifiers are not a well-formed JSON object; starting without them.");
            return;
        }
        foreach (var (k, v) in o)
            if (v is JsonValue jv && jv.TryGetValue<int>(out var id)) identifierDict[k] = id;
    }

    private static bool TryString(JsonObject o, string key, out string value)
    {
        value = "";
        if (o[key] is not JsonValue v || !v.TryGetValue<string>(out var s)) return false;
        value = s;
        return true;
    }

    private static bool TryLong(JsonObject o, string key, out long value)
    {
        value = 0;
        if (o[key] is not JsonValue v) return false;
        if (v.TryGetValue(out value)) return true;
        if (v.TryGetValue<double>(out var d) && double.IsFinite(d)) { value = (long)d; return true; }
        return v.TryGetValue<string>(out var s) && long.TryParse(s, System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out value);
    }
}
