using Tessera.Desktop.Hosting;
using Tessera.Desktop.Services.Persistence;
using Tessera.Runtime.Core;
using Tessera.Runtime.Platform;

namespace Tessera.Desktop.Services.Ads;

/// <summary>Puts the two simulated ad networks in place of the vendor SDKs and registers their overlay.</summary>
public static class AdsInstaller
{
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

        var overlay = new AdOverlay();
        bool Online() => PlatformServices.Reachability.IsInternetReachable;
        var seed = options.Seed;
        var first = new SimulatedNetwork(sim.LatencyMin, sim.LatencyMax, sim.FillRate, seed) { Online = Online };
        var second = new SimulatedNetwork(sim.LatencyMin, sim.LatencyMax, sim.FillRate, seed + 1) { Online = Online };
        PlatformServices.Admob = new SimulatedAdmobSdk(first, overlay);
        PlatformServices.Vireo = new SimulatedVireoSdk(second, overlay);
        overlay.OpenMode = type => Manager.UIManager.Instance?.OpenGameMode(type);
        HouseAds.CurrentType = () => Game.GameController.Current is { SetupDone: true } c ? c.Level?.Type : null;
        HouseAds.SeasonsOpen = () => Popup.MenuScene.ActiveSeasonEnd?.Invoke() != null;
        DesktopOverlays.Add(overlay);
    }
}
