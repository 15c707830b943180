using System.Text.Json.Nodes;

namespace Tessera.Game.Notifications;

/// <summary>Notifications for platforms that have none: everything is a no-op, permission is granted.</summary>
public sealed class DummyNotification : INotificationImpl
{
    public void Register(string channel) { }
    public void UnRegister() { }
    public void GetUserPermission(Behaviour actor, Action<bool> callback) => callback(true);
    public void ScheduleAllNotifications(JsonObject infos) { }
    public void CancelAllNotifications() { }
    public string GetLastNotificationData() => "";
}
