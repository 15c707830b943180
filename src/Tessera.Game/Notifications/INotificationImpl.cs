using System.Text.Json.Nodes;

namespace Tessera.Game.Notifications;

/// <summary>The device side of the reminder notifications.</summary>
public interface INotificationImpl
{
    /// <summary>Registers the notification channel and loads the stored identifiers.</summary>
    void Register(string channel);
    void UnRegister();
    /// <summary>Asks for permission to notify; <paramref name="callback"/> gets the answer.</summary>
    void GetUserPermission(Behaviour actor, Action<bool> callback);
    /// <summary>Schedules every member of <paramref name="infos"/> (key → title, text, time in seconds, icons).</summary>
    void ScheduleAllNotifications(JsonObject infos);
    void CancelAllNotifications();
    /// <summary>Channel followed by the key of the notification the game was opened from; "" when none.</summary>
    string GetLastNotificationData();
}
