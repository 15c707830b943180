using System.Numerics;
using Raylib_cs;
using Tessera.Desktop.Hosting;

namespace Tessera.Desktop.Services.Leaderboard;

/// <summary>A band at the bottom of the window telling what became of the last score sent, for a few seconds; it never takes input.</summary>
public sealed class ScoreStatusOverlay : IDesktopOverlay
{
    private const float SHOWN_SECONDS = 5f;
    private string? _text;
    private float _left;
    private string? _incoming;

    /// <summary>From any thread: the text shown next frame.</summary>
    public void Show(string text) => Volatile.Write(ref _incoming, text);

    public bool IsOpen => _left > 0 || Volatile.Read(ref _incoming) != null;
    public bool TakesInput => false;

    public void Update(float realDeltaSeconds, Vector2 mouse, bool mousePressed, bool mouseReleased)
    {
        if (Interlocked.Exchange(ref _incoming, null) is { } t) { _text = t; _left = SHOWN_SECONDS; }
        else _left = Math.Max(0, _left - realDeltaSeconds);
    }

    public void Draw(int windowWidth, int windowHeight, Font font)
    {
        if (_left <= 0 || _text == null) return;
        var size = Math.Clamp(windowHeight / 44f, 13, 26);
        var band = size * 1.9f;
        var rejected = _text.StartsWith("Score rejected", StringComparison.Ordinal);
        Raylib.DrawRectangle(0, windowHeight - (int)band, windowWidth, (int)band, rejected ? new Color(150, 30, 40, 220) : new Color(20, 24, 44, 200));
        var text = _text.Length > 90 ? _text[..89] + "…" : _text;
        var m = Raylib.MeasureTextEx(font, text, size, 1);
        Raylib.DrawTextEx(font, text, new Vector2((windowWidth - m.X) / 2, windowHeight - band + (band - m.Y) / 2), size, 1, new Color(244, 241, 234, 255));
    }
}
