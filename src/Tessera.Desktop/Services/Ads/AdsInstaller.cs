using Tessera.Desktop.Hosting;
using Tessera.Runtime.Platform;

namespace Tessera.Desktop.Services.Ads;

/// <summary>Puts the two simulated ad networks in place of the vendor SDKs and registers their overlay.</summary>
public static class AdsInstaller
{
    /// <summary>Sets <see cref="PlatformServices.Admob"/> and <see cref="PlatformServices.Vireo"/> from the options' latency and fill rate.</summary>
    public static void Install(DesktopOptions options)
    {
        var overlay = new AdOverlay();
        bool Online() => PlatformServices.Reachability.IsInternetReachable;
        var seed = options.Seed;
        var first = new SimulatedNetwork(options.AdLatencyMin, options.AdLatencyMax, options.AdFillRate, seed) { Online = Online };
        var second = new SimulatedNetwork(options.AdLatencyMin, options.AdLatencyMax, options.AdFillRate, seed + 1) { Online = Online };
        PlatformServices.Admob = new SimulatedAdmobSdk(first, overlay);
        PlatformServices.Vireo = new SimulatedVireoSdk(second, overlay);
        DesktopOverlays.Add(overlay);
    }
}
