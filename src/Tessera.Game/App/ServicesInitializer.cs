namespace Tessera.Game.App;

/// <summary>
/// Prepares the services layer that remote configuration and analytics run on; both wait for it.
/// On the desktop there is no vendor SDK to repair, so the check is a seam that reports "available".
/// </summary>
public sealed class ServicesInitializer : SingletonManager<ServicesInitializer>
{
    /// <summary>Checks the services' dependencies; returns null when available, else the reported status.</summary>
    public static Func<Task<string?>> DependencyCheck { get; set; } = () => Task.FromResult<string?>(null);

    private Task<bool>? initializationTask;

    /// <summary>The one initialisation task, started on the first call.</summary>
    public Task<bool> Initialize() => initializationTask ??= InitializeImpl();

    private static async Task<bool> InitializeImpl()
    {
        var status = await DependencyCheck();
        if (status == null) return true;
        LogUtils.LogError($"Services dependencies are not available: {status}");
        return false;
    }
}
