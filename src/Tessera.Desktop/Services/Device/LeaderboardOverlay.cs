/*
 * Shows the top scores of each leaderboard in a panel that takes the input until it is closed.
 * Open takes a snapshot of the scores from the service; Draw works from that snapshot and doesn't
 * query again. Draw and Update both derive their geometry from Panel and CloseButton, so what is
 * drawn and what can be clicked agree. Draw also records the window size that the next Update
 * tests the mouse against.
 */
using System.Numerics;
using Raylib_cs;
using Tessera.Desktop.Rendering;
using Tessera.Desktop.Hosting;

namespace Tessera.Desktop.Services.Device;

/// <summary>The local leaderboard screen: the best scores of every game type, above the game until closed.</summary>
internal sealed class LeaderboardOverlay : IDesktopOverlay
{
    private readonly SqliteLeaderboardService _service;
    private readonly IReadOnlyList<(string Label, string LeaderboardId)> _boards;
    private List<(string Label, IReadOnlyList<(string Player, long Score, DateTime ReportedUtc)> Best)> _rows = new();
    /// <summary>
    /// The window size last seen by Draw; these starting values serve only until the first Draw.
    /// </summary>
    private int _width = 540, _height = 960;
    /// <summary>
    /// True while a press that began on the close button or outside the panel awaits its release.
    /// </summary>
    private bool _pressed;
    private float _shown;

    /// <param name="boards">The leaderboards to list, in order, with the game type's label.</param>
    public LeaderboardOverlay(SqliteLeaderboardService service, IReadOnlyList<(string Label, string LeaderboardId)> boards)
    {
        _service = service;
        _boards = boards;
    }

    public bool IsOpen { get; private set; }
    public bool TakesInput => IsOpen;

    /// <summary>Rows on show: label and best scores.</summary>
    public IReadOnlyList<(string Label, IReadOnlyList<(string Player, long Score, DateTime ReportedUtc)> Best)> Rows => _rows;

    public void Open()
    {
        // Read once per opening: scores reported while the screen is up appear only when it is
        // opened again.
        _rows = _boards.Select(b => (b.Label, _service.Best(b.LeaderboardId, 3))).ToList();
        IsOpen = true;
        _shown = 0;
    }

    public void Close() => IsOpen = false;

    public void OnBackKey() => Close();

    /// <summary>
    /// The panel: centred in the window above the banner ad's band (the game keeps that band free
    /// too), portrait-shaped, never taller than the space left.
    /// </summary>
    internal static Rectangle Panel(int w, int h)
    {
        // With 900 pixels free, a 540 wide window gives pw = min(486, 558) = 486 and ph = min(792,
        // 777.6) = 777.6. In a 960 wide window with 500 free the height rules instead: pw =
        // min(864, 310) = 310 and ph = min(440, 496) = 440.
        var free = h - Services.Ads.AdOverlay.Layout.Banner(w, h).Height;
        var pw = Math.Min(w * 0.9f, free * 0.62f);
        var ph = Math.Min(free * 0.88f, pw * 1.6f);
        return new Rectangle((w - pw) / 2, (free - ph) / 2, pw, ph);
    }

    /// <summary>The close button, at the right end of the title band.</summary>
    internal static (Vector2 Center, float Radius) CloseButton(int w, int h)
    {
        var p = Panel(w, h);
        var u = p.Width / 100f;
        // The 16 pixel floor takes over once the panel is narrower than about 348 pixels, so the
        // button stays large enough to hit. Its centre lies at 3u because the title band that Draw
        // paints spans -3u to 9u.
        var r = Math.Max(16, 4.6f * u);
        return (new Vector2(p.X + p.Width - 4 * u - r * 1.3f, p.Y + 3 * u), r);
    }

    public void Update(float realDeltaSeconds, Vector2 mouse, bool mousePressed, bool mouseReleased)
    {
        if (!IsOpen) return;
        _shown += realDeltaSeconds;
        var (c, r) = CloseButton(_width, _height);
        var onClose = Vector2.Distance(mouse, c) <= r;
        var p = Panel(_width, _height);
        var outside = mouse.X < p.X || mouse.Y < p.Y || mouse.X > p.X + p.Width || mouse.Y > p.Y + p.Height;
        // Closing needs both the press and the release on the button or outside, so a press that
        // starts inside the panel and is dragged out leaves the screen open.
        if (mousePressed) _pressed = onClose || outside;
        if (mouseReleased)
        {
            if (_pressed && (onClose || outside)) Close();
            _pressed = false;
        }
    }

    // The game's own panel colours, so the screen reads as one of its dialogs.
    private static readonly Color Back = new(0x24, 0x2B, 0x5E, 255);
    private static readonly Color Row = new(0x1C, 0x22, 0x4E, 255);
    private static readonly Color Band = new(0x48, 0xA9, 0xFB, 255);
    private static readonly Color Ink = new(244, 241, 234, 255);
    private static readonly Color Soft = new(0x8E, 0x9B, 0xE0, 255);
    private static readonly Color Gold = new(0xFE, 0xCA, 0x57, 255);

    private static string N(long v) => v.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"2nd 900 · 3rd 640": the further best scores, each with its place.</summary>
    internal static string Runners(IReadOnlyList<(string Player, long Score, DateTime ReportedUtc)> best)
    {
        string[] places = ["1st", "2nd", "3rd", "4th", "5th"];
        // The index is attached before Skip, so places start at 2nd; the best score is left out
        // because Draw shows it at the row's right end.
        return string.Join("  ·  ", best.Select((b, i) => (b, i)).Skip(1).Select(x => $"{(x.i < places.Length ? places[x.i] : $"{x.i + 1}th")} {N(x.b.Score)}"));
    }

    /// <summary>
    /// With right set, x is the right edge of the text instead of the left; centreY is the middle
    /// of the line.
    /// </summary>
    private static void Text(Font font, string text, float x, float centreY, float size, Color color, bool right = false)
    {
        var m = Raylib.MeasureTextEx(font, text, size, 1);
        Raylib.DrawTextEx(font, text, new Vector2(right ? x - m.X : x, centreY - m.Y / 2), size, 1, color);
    }

    /// <summary>Draws with the game's bold font, as the game's own panels are written.</summary>
    public void Draw(int windowWidth, int windowHeight, Font font)
    {
        // Stored before the open check, so Update has the current size as soon as the screen
        // opens.
        _width = Math.Max(1, windowWidth);
        _height = Math.Max(1, windowHeight);
        if (!IsOpen) return;
        font = DesktopOverlays.BoldFont ?? font;
        // Only the backdrop fades in, over 0.2 seconds: after 0.1 its alpha is 100 of 200. The
        // panel is opaque from its first frame.
        var fade = Math.Clamp(_shown / 0.2f, 0, 1);
        Raylib.DrawRectangle(0, 0, _width, _height, new Color(8, 10, 20, (int)(200 * fade)));
        var p = Panel(_width, _height);
        var u = p.Width / 100f;
        SmoothShapes.RoundedRectangle(p, 0.05f, Back);
        var band = new Rectangle(p.X + 4 * u, p.Y - 3 * u, p.Width - 8 * u, 12 * u);
        SmoothShapes.RoundedRectangle(band, 0.3f, Band);
        var title = "BEST SCORES";
        var tm = Raylib.MeasureTextEx(font, title, 6 * u, 1);
        Raylib.DrawTextEx(font, title, new Vector2(band.X + (band.Width - tm.X) / 2, band.Y + (band.Height - tm.Y) / 2), 6 * u, 1, Ink);
        var (c, r) = CloseButton(_width, _height);
        SmoothShapes.Circle(c, r, new Color(0, 0, 0, 110));
        var d = r * 0.42f;
        SmoothShapes.Line(c - new Vector2(d, d), c + new Vector2(d, d), Math.Max(2, r * 0.14f), Ink);
        SmoothShapes.Line(c + new Vector2(-d, d), c + new Vector2(d, -d), Math.Max(2, r * 0.14f), Ink);

        var y = p.Y + 13 * u;
        // Rows share the height between the title band and a 4u bottom margin. A panel 160u tall
        // with five rows gives (160 - 4 - 13) / 5 = 28.6u each, gap included. Max keeps the
        // divisor above zero when there are no boards.
        var rowH = (p.Y + p.Height - 4 * u - y) / Math.Max(1, _rows.Count);
        var gap = Math.Min(2 * u, rowH * 0.12f);
        foreach (var (label, best) in _rows)
        {
            var row = new Rectangle(p.X + 5 * u, y, p.Width - 10 * u, rowH - gap);
            SmoothShapes.RoundedRectangle(row, 0.25f, Row);
            var mid = row.Y + row.Height / 2;
            // Never under the game's smallest text size, even in the smallest landscape window.
            var big = Math.Max(Math.Min(5f * u, row.Height * 0.42f), Rendering.TextSize.MIN_PIXELS);
            var small = Math.Max(Math.Min(3.4f * u, row.Height * 0.28f), Rendering.TextSize.MIN_PIXELS);
            var left = row.X + 4 * u;
            var right = row.X + row.Width - 4 * u;
            if (best.Count > 1)
            {
                Text(font, label, left, mid - row.Height * 0.2f, big, Ink);
                Text(font, Runners(best), left, mid + row.Height * 0.22f, small, Soft);
            }
            else Text(font, label, left, mid, big, Ink);
            if (best.Count > 0)
            {
                Text(font, "BEST", right, mid - row.Height * 0.24f, small, Soft, right: true);
                Text(font, N(best[0].Score), right, mid + row.Height * 0.12f, big * 1.1f, Gold, right: true);
            }
            else Text(font, "no score yet", right, mid, small, Soft, right: true);
            y += rowH;
        }
    }
}
