namespace Tessera.Runtime.Platform;

/// <summary>
/// Where game code finds the platform's services. Each property starts as an in-memory or do-nothing
/// implementation, so tests and a bare world work; the desktop host replaces them at start-up.
/// Each family of services lives in its own partial file beside this one and implements its reset.
/// </summary>
public static partial class PlatformServices
{
    /// <summary>Puts every service back to its in-memory or do-nothing default (tests call this).</summary>
    public static void ResetToDefaults()
    {
        ResetPersistence();
        ResetAds();
        ResetDevice();
        ResetAudio();
        // The file store stays: it is the host's disk (or a test run's memory) for the whole run.
    }

    /// <summary>Preference store, remote config, analytics sink, legacy prefs reader.</summary>
    static partial void ResetPersistence();
    /// <summary>The two ad network SDKs.</summary>
    static partial void ResetAds();
    /// <summary>Notifications, leaderboards, share, URL opener, reachability, clipboard, notices.</summary>
    static partial void ResetDevice();
    /// <summary>Audio output and vibration.</summary>
    static partial void ResetAudio();
}
