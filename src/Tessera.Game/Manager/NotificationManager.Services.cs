namespace Manager;

// What the notification manager needs from the rest of the game: start-up order and stored values.
public partial class NotificationManager
{
    private static Task WaitForServices() => Task.CompletedTask;

    private static string _storedIdentifiers = "";
    private static bool _storedEnabled = true;

    private static string LoadIdentifiers() => _storedIdentifiers;
    private static void SaveIdentifiers(string json) => _storedIdentifiers = json;
    private static bool LoadEnabled() => _storedEnabled;
    private static void SaveEnabled(bool enabled) => _storedEnabled = enabled;
}
