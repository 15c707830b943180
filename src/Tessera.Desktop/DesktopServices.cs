namespace Tessera.Desktop;

/// <summary>Puts the desktop implementations of the platform services in place before the world starts.</summary>
public static class DesktopServices
{
    /// <summary>Called once after the command line is parsed, before the window opens.</summary>
    public static void Install(DesktopOptions options)
    {
        // Each desktop service family adds its installer call here
        // (preference store, remote configuration, ads, device services, audio).
        _ = options;
    }
}
