using System.Globalization;
using Raylib_cs;

namespace Tessera.Desktop.Device;

/// <summary>
/// The desktop's share: once the game's frame has been drawn, the window is saved as
/// "screenshot_&lt;timestamp&gt;.png" in the data folder's "screenshots" folder, its path goes to the
/// clipboard, and the game's share notice says where it is (posted to <see cref="PlatformServices.Notices"/>).
/// </summary>
internal sealed class ScreenshotShareService : IShareService
{
    private readonly string _folder;
    private readonly IClipboard _clipboard;
    private string? _requestedName;

    public ScreenshotShareService(string screenshotsFolder, IClipboard clipboard)
    {
        _folder = screenshotsFolder;
        _clipboard = clipboard;
    }

    /// <summary>Path of the last saved screenshot, or null.</summary>
    public string? LastPath { get; private set; }

    /// <summary>True while a capture waits for the frame being drawn.</summary>
    public bool CaptureRequested => _requestedName != null;

    /// <summary>Saves a capture on the next drawn frame (the message and subject have no use on the desktop).</summary>
    public void ShareScreenshot(string fileName, string message, string subject) =>
        _requestedName = string.IsNullOrWhiteSpace(fileName) ? "screenshot" : fileName;

    /// <summary>The file a capture taken now goes to: a plain name (no folders) plus a timestamp, never overwriting.</summary>
    internal string NextPath(string fileName)
    {
        var safe = new string(Path.GetFileName(fileName).Select(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' ? c : '_').ToArray());
        if (safe.Length == 0) safe = "screenshot";
        var stamp = Clock.Current.Now.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(_folder, $"{safe}_{stamp}.png");
        for (var i = 2; File.Exists(path); i++) path = Path.Combine(_folder, $"{safe}_{stamp}_{i}.png");
        return path;
    }

    /// <summary>Records a saved capture: its path to the clipboard, and the notice for the game to show.</summary>
    internal void Announce(string path)
    {
        LastPath = path;
        var copied = true;
        try { _clipboard.SetText(path); }
        catch (Exception e)
        {
            copied = false;
            Log.Warning($"Could not copy the screenshot path: {e.Message}");
        }
        PlatformServices.Notices.Post(new CaptureSaved(path, copied));
    }

    /// <summary>
    /// The host calls this once the game's frame is drawn, before the frame is shown: a requested
    /// capture is taken of what the player sees.
    /// </summary>
    public void CaptureIfRequested()
    {
        if (_requestedName is not { } name) return;
        _requestedName = null;
        Capture(name);
    }

    private void Capture(string name)
    {
        try
        {
            Directory.CreateDirectory(_folder);
            var path = NextPath(name);
            // Everything drawn so far this frame is the game; flush it before reading the screen.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var saved = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (saved) Announce(path);
            else Log.Warning($"Screenshot could not be written to {path}.");
        }
        catch (Exception e)
        {
            Log.Warning($"Screenshot failed: {e.Message}");
        }
    }
}
