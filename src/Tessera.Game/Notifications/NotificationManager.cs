using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessera.Game.Notifications;

/// <summary>
/// Reminder notifications: when the game goes to the background every configured reminder is
/// scheduled; when it comes back all of them are cancelled. Reports that arrive before start-up has
/// finished are remembered (only the latest) and handled at its end.
/// </summary>
public partial class NotificationManager : SingletonManager<NotificationManager>
{
    private bool initialized;
    private Task<bool>? initTask;
    private INotificationImpl notification = new DummyNotification();
    private JsonObject allNotifications = new();
    /// <summary>1: a move to the background is pending; -1: a return; 0: nothing.</summary>
    private int pendingPauseFlag;
    private bool notiEnabled = true;

    /// <summary>The device implementation in use.</summary>
    public INotificationImpl Implementation => notification;

    public bool IsInitialized => initialized;

    /// <summary>The start-up task, shared by every caller.</summary>
    public Task<bool> Initialize() => initTask ??= InitializeImpl();

    private async Task<bool> InitializeImpl()
    {
        await WaitForServices();
        allNotifications = ParseNotifications(ConfigText("notifications"));
        var channel = ConfigText("channel_id");
        if (channel.Length == 0) channel = "channel_id";
        notification = CreateImplementation();
        notification.Register(channel);
        notiEnabled = LoadEnabled();
        notification.GetUserPermission(this, granted =>
        {
            SetEnabled(granted && notiEnabled);
            initialized = true;
            HandlePending();
        });
        return true;
    }

    /// <summary>The device's service, or the do-nothing implementation where there is none.</summary>
    private INotificationImpl CreateImplementation()
    {
        var service = PlatformServices.Notifications;
        if (service is not { IsAvailable: true }) return new DummyNotification();
        return new LocalNotificationImpl(service, LoadIdentifiers, SaveIdentifiers);
    }

    private static JsonObject ParseNotifications(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new JsonObject();
        try
        {
            if (JsonText.Parse(text) is JsonObject o) return o;
        }
        catch (JsonException) { }
        LogUtils.LogWarning("\"notifications\" is not a well-formed JSON object; no reminders.");
        return new JsonObject();
    }

    /// <summary>Stores whether reminders are allowed.</summary>
    public void SetEnabled(bool enabled)
    {
        notiEnabled = enabled;
        SaveEnabled(enabled);
    }

    public bool IsEnabled() => notiEnabled;

    protected override void OnApplicationPause(bool paused)
    {
        pendingPauseFlag = paused ? 1 : -1;
        if (initialized) HandlePending();
    }

    private void HandlePending()
    {
        if (pendingPauseFlag == 0 || !notiEnabled) return;
        try
        {
            if (pendingPauseFlag < 0) notification.CancelAllNotifications();
            else notification.ScheduleAllNotifications(allNotifications);
        }
        catch (Exception e)
        {
            LogUtils.LogWarning($"Notifications failed: {e.Message}");
        }
        pendingPauseFlag = 0;
    }
}
