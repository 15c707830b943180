using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tessera.Desktop.Rendering;
using Tessera.Desktop.Hosting;
using Tessera.Runtime.Core;
using Tessera.Runtime.Platform;

namespace Tessera.Desktop.Services.Device;

/// <summary>
/// The desktop's share: once the game's frame has been drawn, the window is saved as
/// "screenshot_&lt;timestamp&gt;.png" in the data folder's "screenshots" folder, its path goes to the
/// clipboard, and a notice at the top of the window says where it is.
/// </summary>
internal sealed class ScreenshotShareService : IShareService, IDesktopOverlay
{
    /// <summary>How long the notice stays, seconds.</summary>
    public const float NOTICE_SECONDS = 4f;

    private readonly string _folder;
    private readonly IClipboard _clipboard;
    private string? _requestedName;
    private string? _notice;
    private float _noticeLeft;

    public ScreenshotShareService(string screenshotsFolder, IClipboard clipboard)
    {
        _folder = screenshotsFolder;
        _clipboard = clipboard;
    }

    /// <summary>Path of the last saved screenshot, or null.</summary>
    public string? LastPath { get; private set; }

    /// <summary>The notice on show, or null.</summary>
    public string? Notice => _noticeLeft > 0 ? _notice : null;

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

    /// <summary>Records a saved capture: clipboard and notice.</summary>
    internal void Announce(string path)
    {
        LastPath = path;
        try { _clipboard.SetText(path); }
        catch (Exception e) { Log.Warning($"Could not copy the screenshot path: {e.Message}"); }
        _notice = $"Screenshot saved to {path} (path copied)";
        _noticeLeft = NOTICE_SECONDS;
        Log.Info(_notice);
    }

    public bool IsOpen => _requestedName != null || _noticeLeft > 0;
    public bool TakesInput => false;

    public void Update(float realDeltaSeconds, Vector2 mouse, bool mousePressed, bool mouseReleased)
    {
        if (_noticeLeft > 0) _noticeLeft = Math.Max(0, _noticeLeft - realDeltaSeconds);
    }

    public void Draw(int windowWidth, int windowHeight, Font font)
    {
        if (_requestedName is { } name)
        {
            _requestedName = null;
            Capture(name);
        }
        if (_noticeLeft <= 0 || _notice == null) return;
        var alpha = Math.Clamp(_noticeLeft / 0.4f, 0, 1);
        var size = Math.Clamp(windowWidth / 34f, 13, 22);
        var maxWidth = windowWidth * 0.92f;
        var text = _notice;
        while (text.Length > 12 && Raylib.MeasureTextEx(font, text, size, 1).X > maxWidth - size * 2)
            text = "…" + text[(text.Length / 8 + 2)..];
        var tw = Raylib.MeasureTextEx(font, text, size, 1).X;
        // Below the screens' top bar (coins, sound), which it must not hide, over the title ornament.
        var box = new Rectangle((windowWidth - tw) / 2 - size, NoticeTop(windowHeight), tw + size * 2, size * 2.2f);
        SmoothShapes.RoundedRectangle(box, 0.5f, new Color(20, 24, 44, (int)(230 * alpha)));
        Raylib.DrawTextEx(font, text, new Vector2(box.X + size, box.Y + size * 0.6f), size, 1, new Color(244, 241, 234, (int)(255 * alpha)));
    }

    /// <summary>Top of the saved-screenshot notice: 8.5 % down the window, under the top bar's 7 %.</summary>
    internal static float NoticeTop(int windowHeight) => windowHeight * 0.085f;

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
