namespace Tessera.Game.Notifications;

// What the notification manager needs from the rest of the game: start-up order and stored values.
public partial class NotificationManager
{
    /// <summary>The remote configuration's start-up, then the analytics start-up.</summary>
    private static async Task WaitForServices()
    {
        if (ConfigManager.Instance is { } config) await config.Initialize();
        if (AnalyticsManager.Instance is { } analytics) await analytics.Initialize();
    }

    private static string ConfigText(string key) => ConfigManager.Instance?.GetString(key) ?? ConfigManager.Service.GetValue(key);

    private static string LoadIdentifiers() => DataManager.Instance.GetString(DataKey.notification_identifier, "");
    private static void SaveIdentifiers(string json) => DataManager.Instance.SetString(DataKey.notification_identifier, json);
    private static bool LoadEnabled() => DataManager.Instance.GetBool(DataKey.notification_enabled, true);
    private static void SaveEnabled(bool enabled) => DataManager.Instance.SetBool(DataKey.notification_enabled, enabled);
}
