namespace Tessera.Desktop;

/// <summary>Puts the desktop implementations of the platform services in place before the world starts.</summary>
public static class DesktopServices
{
    /// <summary>Called once after the command line is parsed, before the window opens.</summary>
    public static void Install(DesktopOptions options)
    {
        // Persistence first: the others read settings from it or write into the data folder.
        try
        {
            Services.Persistence.PersistenceInstaller.Install(options);
        }
        catch (Services.Persistence.DataFolderUnavailableException e)
        {
            // No data folder can even be named (no home folder): say how to name one, and stop before the window opens.
            Console.Error.WriteLine($"tessera: {e.Message}");
            Environment.Exit(2);
        }
        Services.Device.DeviceInstaller.Install(options);
        Services.Ads.AdsInstaller.Install(options);
        Services.Audio.AudioInstaller.Install(options);
    }
}
