using System.Numerics;
using Raylib_cs;
using Tessera.Desktop.Hosting;

namespace Tessera.Desktop.Services.Device;

/// <summary>The local leaderboard screen: the best scores of every game type, above the game until closed.</summary>
internal sealed class LeaderboardOverlay : IDesktopOverlay
{
    private readonly SqliteLeaderboardService _service;
    private readonly IReadOnlyList<(string Label, string LeaderboardId)> _boards;
    private List<(string Label, IReadOnlyList<(string Player, long Score, DateTime ReportedUtc)> Best)> _rows = new();
    private int _width = 540, _height = 960;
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
        _rows = _boards.Select(b => (b.Label, _service.Best(b.LeaderboardId, 3))).ToList();
        IsOpen = true;
        _shown = 0;
    }

    public void Close() => IsOpen = false;

    public void OnBackKey() => Close();

    internal static Rectangle Panel(int w, int h)
    {
        var pw = Math.Min(w * 0.9f, h * 0.6f);
        var ph = Math.Min(h * 0.86f, pw * 1.6f);
        return new Rectangle((w - pw) / 2, (h - ph) / 2, pw, ph);
    }

    internal static (Vector2 Center, float Radius) CloseButton(int w, int h)
    {
        var p = Panel(w, h);
        var r = Math.Max(16, p.Width * 0.05f);
        return (new Vector2(p.X + p.Width - r * 1.6f, p.Y + r * 1.6f), r);
    }

    public void Update(float realDeltaSeconds, Vector2 mouse, bool mousePressed, bool mouseReleased)
    {
        if (!IsOpen) return;
        _shown += realDeltaSeconds;
        var (c, r) = CloseButton(_width, _height);
        var onClose = Vector2.Distance(mouse, c) <= r;
        var p = Panel(_width, _height);
        var outside = mouse.X < p.X || mouse.Y < p.Y || mouse.X > p.X + p.Width || mouse.Y > p.Y + p.Height;
        if (mousePressed) _pressed = onClose || outside;
        if (mouseReleased)
        {
            if (_pressed && (onClose || outside)) Close();
            _pressed = false;
        }
    }

    private static readonly Color Back = new(30, 36, 62, 255);
    private static readonly Color Ink = new(244, 241, 234, 255);
    private static readonly Color Soft = new(244, 241, 234, 150);
    private static readonly Color Gold = new(255, 196, 64, 255);

    public void Draw(int windowWidth, int windowHeight, Font font)
    {
        _width = Math.Max(1, windowWidth);
        _height = Math.Max(1, windowHeight);
        if (!IsOpen) return;
        var fade = Math.Clamp(_shown / 0.2f, 0, 1);
        Raylib.DrawRectangle(0, 0, _width, _height, new Color(8, 10, 20, (int)(200 * fade)));
        var p = Panel(_width, _height);
        Raylib.DrawRectangleRounded(p, 0.05f, 12, Back);
        var u = p.Width / 100f;
        Raylib.DrawTextEx(font, "Best scores", new Vector2(p.X + 7 * u, p.Y + 6 * u), 8 * u, 1, Ink);
        var (c, r) = CloseButton(_width, _height);
        Raylib.DrawCircleV(c, r, new Color(0, 0, 0, 110));
        var d = r * 0.42f;
        Raylib.DrawLineEx(c - new Vector2(d, d), c + new Vector2(d, d), Math.Max(2, r * 0.14f), Ink);
        Raylib.DrawLineEx(c + new Vector2(-d, d), c + new Vector2(d, -d), Math.Max(2, r * 0.14f), Ink);

        var y = p.Y + 20 * u;
        var rowH = (p.Height - 26 * u) / Math.Max(1, _rows.Count);
        foreach (var (label, best) in _rows)
        {
            Raylib.DrawRectangleRounded(new Rectangle(p.X + 5 * u, y, p.Width - 10 * u, rowH - 2 * u), 0.25f, 8, new Color(255, 255, 255, 14));
            Raylib.DrawTextEx(font, label, new Vector2(p.X + 9 * u, y + rowH * 0.2f), 4.6f * u, 1, Ink);
            var top = best.Count > 0 ? best[0].Score.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) : "—";
            var size = 6f * u;
            var tw = Raylib.MeasureTextEx(font, top, size, 1).X;
            Raylib.DrawTextEx(font, top, new Vector2(p.X + p.Width - 9 * u - tw, y + rowH * 0.15f), size, 1, best.Count > 0 ? Gold : Soft);
            if (best.Count > 1)
            {
                var rest = string.Join("   ", best.Skip(1).Select(b => b.Score.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)));
                Raylib.DrawTextEx(font, rest, new Vector2(p.X + 9 * u, y + rowH * 0.2f + 5.4f * u), 3.4f * u, 1, Soft);
            }
            y += rowH;
        }
    }
}
