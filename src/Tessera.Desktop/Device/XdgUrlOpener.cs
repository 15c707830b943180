using System.Diagnostics;

namespace Tessera.Desktop.Device;

/// <summary>
/// Opens http, https and mailto addresses with the desktop's opener (xdg-open on Linux). The address
/// is one argument of the opener's process, never text for a shell.
/// </summary>
internal sealed class XdgUrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="start">Starts the process and says whether it started (tests record instead).</param>
    public XdgUrlOpener(Func<ProcessStartInfo, bool>? start = null) => _start = start ?? StartProcess;

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null;
    }

    public bool Open(string url)
    {
        if (!SafeUrl.IsOpenable(url))
        {
            Log.Warning("Refused to open an address that is not http, https or mailto.");
            return false;
        }
        var info = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
        };
        info.ArgumentList.Add(url);
        try
        {
            return _start(info);
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open the address: {e.Message}");
            return false;
        }
    }
}
