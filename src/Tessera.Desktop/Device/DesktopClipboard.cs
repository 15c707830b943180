/*
 * Copies text to the system clipboard through Raylib or xclip, and remembers it so that GetText
 * has an answer while no window is open.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Tessera.Desktop.Device;

/// <summary>The clipboard through the window when it is open; otherwise through xclip when it is installed.</summary>
internal sealed class DesktopClipboard : IClipboard
{
    private string? _last;

    public void SetText(string text)
    {
        _last = text;
        try
        {
            // A missing native library or entry point is treated like a closed window: the call
            // falls through to xclip.
            if (Raylib.IsWindowReady()) { Raylib.SetClipboardText(text); return; }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        TryXclip(text);
    }

    /// <summary>
    /// Without a window this returns the text last passed to SetText, null before the first; xclip
    /// is not asked.
    /// </summary>
    public string? GetText()
    {
        try
        {
            if (Raylib.IsWindowReady()) return Raylib.GetClipboardText_();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return _last;
    }

    private static void TryXclip(string text)
    {
        try
        {
            var info = new ProcessStartInfo("xclip") { RedirectStandardInput = true, UseShellExecute = false };
            info.ArgumentList.Add("-selection");
            info.ArgumentList.Add("clipboard");
            using var p = Process.Start(info);
            if (p == null) return;
            p.StandardInput.Write(text);
            // xclip reads until its input ends, so closing must come before the wait, which lasts
            // two seconds at most.
            p.StandardInput.Close();
            p.WaitForExit(2000);
        }
        catch (Exception e)
        {
            Log.Info($"No clipboard available: {e.Message}");
        }
    }
}
