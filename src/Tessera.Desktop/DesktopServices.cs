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
            PersistenceInstaller.Install(options);
        }
        catch (DataFolderUnavailableException e)
        {
            // No data folder can even be named (no home folder): say how to name one, and stop before the window opens.
            Console.Error.WriteLine($"tessera: {e.Message}");
            Environment.Exit(2);
        }
        DeviceInstaller.Install(options);
        AdsInstaller.Install(options);
        AudioInstaller.Install(options);
    }
}
