namespace Tessera.Desktop.Ads;

/// <summary>
/// Puts the two simulated ad networks in place of the vendor SDKs. Their ads are shown by the game's
/// own ad screens; their simulated time moves with the window's frames (<see cref="Attach"/>).
/// </summary>
public static class AdsInstaller
{
    private static SimulatedNetwork[] _networks = [];

    /// <summary>
    /// Sets <see cref="PlatformServices.Admob"/> and <see cref="PlatformServices.Vireo"/>, simulating the
    /// latency and fill rate of the command line, the environment or the settings file.
    /// </summary>
    public static void Install(DesktopOptions options)
    {
        string? configFolder = null;
        try { configFolder = DataFolder.ConfigFolder(); }
        catch (InvalidOperationException) { }
        var sim = AdSimulationSettings.Resolve(options, configFolder);
        if (sim != AdSimulationSettings.Default)
            Log.Info($"Simulated ads: load time {sim.LatencyMin:0.###}-{sim.LatencyMax:0.###} s, fill rate {sim.FillRate:0.###}.");

        bool Online() => PlatformServices.Reachability.IsInternetReachable;
        var seed = options.Seed;
        var first = new SimulatedNetwork(sim.LatencyMin, sim.LatencyMax, sim.FillRate, seed) { Online = Online };
        var second = new SimulatedNetwork(sim.LatencyMin, sim.LatencyMax, sim.FillRate, seed + 1) { Online = Online };
        _networks = [first, second];
        PlatformServices.Admob = new SimulatedAdmobSdk(first);
        PlatformServices.Vireo = new SimulatedVireoSdk(second);
    }

    /// <summary>Moves the installed networks' time with the frames of <paramref name="world"/>.</summary>
    public static void Attach(World world) => world.AddSystem(new NetworkClock(_networks));
}

/// <summary>
/// Moves simulated networks' time on by each frame's real time, on the main thread, so their answers
/// arrive there. In the background time stands still for them, as for the game.
/// </summary>
internal sealed class NetworkClock(IReadOnlyList<SimulatedNetwork> networks) : IFrameSystem
{
    public void Step()
    {
        if (World.Current is not { IsPaused: false }) return;
        var dt = Time.UnscaledDeltaTime;
        foreach (var n in networks) n.Advance(dt);
    }
}
