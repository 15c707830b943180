using System.Numerics;
using Raylib_cs;
using Tessera.Desktop.Rendering;
using Tessera.Desktop.Hosting;

namespace Tessera.Desktop.Services.Persistence;

/// <summary>Whether saved progress reaches its file (the preference store says).</summary>
public interface ISaveHealth
{
    /// <summary>False from a failed write until a write works again.</summary>
    bool CanSave { get; }
    /// <summary>Why the last write failed, while <see cref="CanSave"/> is false.</summary>
    string? SaveProblem { get; }
    /// <summary>The file progress is saved in.</summary>
    string Path { get; }
}

/// <summary>
/// A banner at the top of the window that tells the player, once per outage, that progress cannot be
/// saved, why in a few words and where the file is, and later that saving works again. It never
/// takes input: the game goes on beneath it, and the store keeps trying in the background.
/// </summary>
internal sealed class SaveNoticeOverlay : IDesktopOverlay
{
    /// <summary>Real seconds a notice stays up.</summary>
    public const float FailingSeconds = 12f, RecoveredSeconds = 5f;

    private readonly ISaveHealth _health;
    private bool _outageTold;
    private float _left;

    public SaveNoticeOverlay(ISaveHealth health) => _health = health;

    /// <summary>The notice shown now: its title and its lines; empty when none is up.</summary>
    public string Title { get; private set; } = "";
    public string[] Lines { get; private set; } = [];
    /// <summary>True while the notice says that progress cannot be saved.</summary>
    public bool Failing { get; private set; }

    public bool IsOpen => _left > 0;
    public bool TakesInput => false;

    public void Update(float realDeltaSeconds, Vector2 mouse, bool mousePressed, bool mouseReleased)
    {
        if (_left > 0) _left = Math.Max(0, _left - Math.Max(0, realDeltaSeconds));
        if (!_health.CanSave && !_outageTold)
        {
            _outageTold = true;
            Failing = true;
            Title = "Progress cannot be saved";
            Lines = [Reason(_health.SaveProblem), "Saved data: " + _health.Path];
            _left = FailingSeconds;
        }
        else if (_health.CanSave && _outageTold)
        {
            _outageTold = false;
            Failing = false;
            Title = "Progress is being saved again";
            Lines = ["What changed in the meantime is saved too."];
            _left = RecoveredSeconds;
        }
    }

    /// <summary>The store's reason in the player's words.</summary>
    internal static string Reason(string? problem) => problem switch
    {
        null => "Writing the saved data failed. The game keeps trying.",
        _ when problem.Contains("locked", StringComparison.OrdinalIgnoreCase) || problem.Contains("busy", StringComparison.OrdinalIgnoreCase)
            => "Another program is holding the saved data. The game keeps trying.",
        _ when problem.Contains("cannot be written", StringComparison.OrdinalIgnoreCase)
            => "The saved data file cannot be written. The game keeps trying.",
        _ when problem.Contains("full", StringComparison.OrdinalIgnoreCase)
            => "The disk is full. The game keeps trying.",
        _ => "Writing the saved data failed. The game keeps trying.",
    };

    private static readonly Color Back = new(24, 28, 40, 235);
    private static readonly Color Ink = new(244, 241, 234, 255);
    private static readonly Color Soft = new(244, 241, 234, 190);
    private static readonly Color Warn = new(255, 196, 64, 255);
    private static readonly Color Good = new(120, 214, 140, 255);

    public void Draw(int windowWidth, int windowHeight, Font font)
    {
        if (!IsOpen) return;
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var pw = Math.Min(w * 0.94f, 720f);
        var u = pw / 100f;
        var title = 5f * u;
        var line = 3.4f * u;
        var ph = 6 * u + title + Lines.Length * (line + 1.5f * u);
        var panel = new Rectangle((w - pw) / 2, Math.Min(3 * u, h * 0.02f), pw, Math.Min(ph, h * 0.5f));
        // Fades out over its last half second, so it does not blink away.
        var alpha = Math.Clamp(_left / 0.5f, 0f, 1f);
        SmoothShapes.RoundedRectangle(panel, 0.12f, Fade(Back, alpha));
        Raylib.DrawRectangle((int)panel.X, (int)(panel.Y + 2 * u), (int)Math.Max(2, u), (int)(panel.Height - 4 * u), Fade(Failing ? Warn : Good, alpha));
        var x = panel.X + 4 * u;
        var y = panel.Y + 3 * u;
        Raylib.DrawTextEx(font, Title, new Vector2(x, y), title, 1, Fade(Failing ? Warn : Good, alpha));
        y += title + 1.5f * u;
        foreach (var text in Lines)
        {
            var shown = text.StartsWith("Saved data: ", StringComparison.Ordinal) ? FitEnd(font, text, line, pw - 8 * u) : Fit(font, text, line, pw - 8 * u);
            Raylib.DrawTextEx(font, shown, new Vector2(x, y), line, 1, Fade(text == Lines[0] ? Ink : Soft, alpha));
            y += line + 1.5f * u;
        }
    }

    private static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha));

    /// <summary>A path too long for the banner keeps its end (the file's name), after "Saved data: ".</summary>
    private static string FitEnd(Font font, string text, float size, float width)
    {
        if (Raylib.MeasureTextEx(font, text, size, 1).X <= width) return text;
        const string head = "Saved data: …";
        var tail = text["Saved data: ".Length..];
        int lo = 0, hi = tail.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (Raylib.MeasureTextEx(font, head + tail[mid..], size, 1).X <= width) hi = mid;
            else lo = mid + 1;
        }
        return head + tail[lo..];
    }

    private static string Fit(Font font, string text, float size, float width)
    {
        if (Raylib.MeasureTextEx(font, text, size, 1).X <= width) return text;
        var n = text.Length;
        while (n > 1 && Raylib.MeasureTextEx(font, text[..n] + "…", size, 1).X > width) n--;
        return text[..n] + "…";
    }
}
