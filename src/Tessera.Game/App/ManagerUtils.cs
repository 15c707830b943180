namespace Tessera.Game.App;

/// <summary>The joint start-up of the managers that have asynchronous work.</summary>
public static class ManagerUtils
{
    private static Task<bool>? _initTask;
    private static World? _initWorld;

    /// <summary>The joint initialisation task: completes (true) once every manager's start-up task has ended, or fails with one's error., made on the first call (per world) and shared by every later caller.</summary>
    public static Task<bool> Initialize()
    {
        var world = World.Current;
        if (_initTask == null || _initWorld != world)
        {
            _initWorld = world;
            _initTask = InitializeImpl();
        }
        return _initTask;
    }

    /// <summary>Forgets the joint task (tests that start the application again in one process).</summary>
    public static void Reset()
    {
        _initTask = null;
        _initWorld = null;
    }

    private static async Task<bool> InitializeImpl()
    {
        var tasks = new List<Task>();
        Collect(tasks, "services", () => ServicesInitializer.Instance?.Initialize());
        Collect(tasks, "remote configuration", () => ConfigManager.Instance?.Initialize());
        Collect(tasks, "analytics", () => AnalyticsManager.Instance?.Initialize());
        Collect(tasks, "ads", () => AdsManager.Instance?.Initialize());
        Collect(tasks, "notifications", () => NotificationManager.Instance?.Initialize());
        Collect(tasks, "rating", () => RatingManager.Instance?.Initialized());
        if (tasks.Count == 0) return true;

        // The loading screen bounds its own wait (it polls this task once per frame).
        await Task.WhenAll(tasks);
        return true;
    }

    private static void Collect(List<Task> into, string what, Func<Task?> start)
    {
        try
        {
            var t = start();
            if (t != null) into.Add(t);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogUtils.LogWarning($"Start-up of {what} failed: {e.Message}");
        }
    }
}
