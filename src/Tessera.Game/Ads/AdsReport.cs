namespace Tessera.Game.Ads;

/// <summary>The ad code's analytics reports, through the analytics manager (dropped while it is not running).</summary>
internal static class AdsReport
{
    private static AnalyticsManager? Analytics => AnalyticsManager.Instance;

    public static void Status(AdsStatus status, AdType type, string placement, string source) =>
        Analytics?.LogWatchAds(status, type, placement, source);

    public static void LoadTime(AdType type, string source, long ms, bool success, string placement) =>
        Analytics?.TrackingAdsLoadTime(type, source, ms, success ? "success" : "failed", placement);

    public static void Wait(AdType type, string placement, long ms, string source, bool loaded) =>
        Analytics?.TrackingAdWaitTime(type, placement, ms, source, loaded);

    /// <summary>An event without parameters ("show_interstitial", "show_rewarded").</summary>
    public static void Event(string name) => Analytics?.LogEvent(name, Array.Empty<AnalyticsParameter>());
}
