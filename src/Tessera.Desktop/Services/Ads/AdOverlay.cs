using System.Numerics;
using Raylib_cs;
using Tessera.Desktop.Rendering;
using Tessera.Desktop.Hosting;

namespace Tessera.Desktop.Services.Ads;

/// <summary>
/// Where the simulated networks put their ads: one full-screen ad at a time above the game (it takes
/// the input while it shows) and a banner strip at the bottom of the window. It also moves the
/// networks' simulated time on every frame, so their answers arrive on the main thread.
/// </summary>
internal sealed class AdOverlay : IDesktopOverlay
{
    /// <summary>An interstitial can be closed after this many seconds.</summary>
    public const float INTERSTITIAL_LOCK_SECONDS = 2f;
    /// <summary>A rewarded ad must run this long to earn its reward.</summary>
    public const float REWARDED_SECONDS = 5f;

    private readonly List<SimulatedNetwork> _networks = new();
    private readonly List<(object Key, HouseAd Ad)> _banners = new();
    private int _bannerSwaps;
    private FullScreenAd? _current;
    private int _width = 540, _height = 960;
    private float _clock;

    private sealed class FullScreenAd(HouseAd ad, bool rewarded, Action<bool> onClosed)
    {
        public HouseAd Ad { get; } = ad;
        public bool Rewarded { get; } = rewarded;
        public Action<bool> OnClosed { get; } = onClosed;
        public float Elapsed;
        public bool PressedClose;
        public bool PressedCta;
    }

    public bool IsOpen => _current != null || _banners.Count > 0;
    public bool TakesInput => _current != null;

    /// <summary>True while an interstitial or rewarded ad is on screen.</summary>
    public bool IsShowingFullScreen => _current != null;

    /// <summary>True while the ad on screen is a rewarded one.</summary>
    public bool IsShowingRewarded => _current?.Rewarded ?? false;

    /// <summary>Seconds the ad on screen has run.</summary>
    public float CurrentElapsed => _current?.Elapsed ?? 0;

    /// <summary>The banner on show (the most recent one), or null.</summary>
    public string? BannerTitle => _banners.Count > 0 ? _banners[^1].Ad.Title : null;

    public void AddNetwork(SimulatedNetwork net)
    {
        if (!_networks.Contains(net)) _networks.Add(net);
    }

    public void ShowBanner(object key, HouseAd ad)
    {
        _banners.RemoveAll(b => b.Key == key);
        _banners.Add((key, ad));
    }

    public void HideBanner(object key) => _banners.RemoveAll(b => b.Key == key);

    /// <summary>
    /// Opens an advertised game type; called after an interstitial whose "Play now" was pressed has
    /// closed and its own callback has run (the installer points it at the game's screen manager).
    /// </summary>
    public Action<Game.GameType>? OpenMode { get; set; }

    /// <summary>
    /// "Play now" on an interstitial: the ad closes and the advertised type opens. A rewarded ad has
    /// no such button: leaving for another game would throw away the continue it pays for.
    /// </summary>
    public bool PressPlayNow()
    {
        if (_current is not { Rewarded: false } c) return false;
        _current = null;
        try { c.OnClosed(true); }
        catch (Exception e) { Tessera.Runtime.Core.Log.Error($"Ad close handler failed: {e}"); }
        try { OpenMode?.Invoke(c.Ad.Mode); }
        catch (Exception e) { Tessera.Runtime.Core.Log.Error($"Opening {c.Ad.Mode} failed: {e}"); }
        return true;
    }

    /// <summary>Puts an ad on screen; <paramref name="onClosed"/> gets whether it ran its full length (rewarded) — always true for an interstitial.</summary>
    public void ShowFullScreen(HouseAd ad, bool rewarded, Action<bool> onClosed)
    {
        if (_current != null) throw new InvalidOperationException("An ad is already on screen.");
        _current = new FullScreenAd(ad, rewarded, onClosed);
    }

    /// <summary>Whether the close control works now (an interstitial is locked for its first seconds).</summary>
    public bool CanClose => _current is { } c && (c.Rewarded || c.Elapsed >= INTERSTITIAL_LOCK_SECONDS);

    /// <summary>Closes the ad on screen as the player would; false when there is none or it cannot be closed yet.</summary>
    public bool Close()
    {
        if (_current is not { } c || !CanClose) return false;
        _current = null;
        var completed = !c.Rewarded || c.Elapsed >= REWARDED_SECONDS;
        try { c.OnClosed(completed); }
        catch (Exception e) { Tessera.Runtime.Core.Log.Error($"Ad close handler failed: {e}"); }
        return true;
    }

    public void Update(float realDeltaSeconds, Vector2 mouse, bool mousePressed, bool mouseReleased)
    {
        var dt = float.IsFinite(realDeltaSeconds) ? Math.Clamp(realDeltaSeconds, 0, 0.5f) : 0;
        _clock += dt;
        foreach (var n in _networks.ToArray()) n.Advance(dt);
        if (_banners.Count > 0)
        {
            // A banner loaded earlier that now advertises the game on screen gives way to another.
            var (key, ad) = _banners[^1];
            if (!HouseAds.IsEligible(ad)) _banners[^1] = (key, HouseAds.At(_bannerSwaps++));
        }
        if (_current is not { } c) return;
        c.Elapsed += dt;
        var close = Layout.CloseButton(_width, _height);
        var over = Vector2.Distance(mouse, close.Center) <= close.Radius;
        var cta = Layout.Cta(_width, _height);
        var overCta = !c.Rewarded && Raylib.CheckCollisionPointRec(mouse, cta);
        if (mousePressed) { c.PressedClose = over; c.PressedCta = overCta; }
        if (mouseReleased)
        {
            if (c.PressedClose && over) Close();
            else if (c.PressedCta && overCta) PressPlayNow();
            c.PressedClose = c.PressedCta = false;
        }
    }

    public void Draw(int windowWidth, int windowHeight, Font font)
    {
        _width = Math.Max(1, windowWidth);
        _height = Math.Max(1, windowHeight);
        if (_banners.Count > 0 && _current == null) DrawBanner(_banners[^1].Ad, font);
        if (_current != null) DrawFullScreen(_current, font);
    }

    /// <summary>The overlay's geometry for a window size (shared by drawing and hit tests).</summary>
    internal static class Layout
    {
        public static Rectangle Card(int w, int h)
        {
            var cw = Math.Min(w * 0.86f, h * 0.56f);
            var ch = Math.Min(h * 0.78f, cw * 1.55f);
            return new Rectangle((w - cw) / 2, (h - ch) / 2, cw, ch);
        }

        public static (Vector2 Center, float Radius) CloseButton(int w, int h)
        {
            var card = Card(w, h);
            var r = Math.Max(16, card.Width * 0.055f);
            return (new Vector2(card.X + card.Width - r * 1.5f, card.Y + r * 1.5f), r);
        }

        /// <summary>The call-to-action button of a full-screen ad.</summary>
        public static Rectangle Cta(int w, int h)
        {
            var card = Card(w, h);
            return new Rectangle(card.X + card.Width * 0.22f, card.Y + card.Height * 0.82f, card.Width * 0.56f, card.Height * 0.085f);
        }

        public static Rectangle Banner(int w, int h)
        {
            // The band the screens keep free is 7.5 % of their height; a taller floor would cover
            // the bottom row's captions in a small window.
            var bh = Math.Clamp(h * 0.075f, 24, 96);
            return new Rectangle(0, h - bh, w, bh);
        }
    }

    // ------------------------------------------------------------ drawing

    private static readonly Color Ink = new(244, 241, 234, 255);
    private static readonly Color Soft = new(244, 241, 234, 170);

    private void DrawBanner(HouseAd ad, Font font)
    {
        var r = Layout.Banner(_width, _height);
        Raylib.DrawRectangleRec(r, ad.Back);
        Raylib.DrawRectangle((int)r.X, (int)r.Y, (int)r.Width, 2, ad.Accent);
        var pad = r.Height * 0.18f;
        var artSize = r.Height - pad * 2;
        DrawArt(ad, new Vector2(r.X + pad + artSize / 2, r.Y + r.Height / 2), artSize * 0.45f, _clock);
        var textX = r.X + pad * 2 + artSize;
        var titleSize = r.Height * 0.34f;
        Raylib.DrawTextEx(font, "Play " + ad.Title, new Vector2(textX, r.Y + pad * 0.8f), titleSize, 1, Ink);
        Raylib.DrawTextEx(font, ad.Pitch, new Vector2(textX, r.Y + pad * 0.8f + titleSize * 1.1f), MathF.Max(r.Height * 0.24f, Rendering.TextSize.MIN_PIXELS), 1, Soft);
        DrawPill(font, "AD", new Vector2(r.X + r.Width - pad - 22, r.Y + pad + 8), r.Height * 0.2f, ad.Accent, ad.Back);
    }

    private void DrawFullScreen(FullScreenAd c, Font font)
    {
        Raylib.DrawRectangle(0, 0, _width, _height, new Color(8, 10, 20, 215));
        var card = Layout.Card(_width, _height);
        var appear = Math.Clamp(c.Elapsed / 0.25f, 0, 1);
        var lift = (1 - appear) * 24;
        card.Y += lift;
        using (SmoothShapes.Batch())
        {
            SmoothShapes.RoundedRectangle(card, 0.06f, c.Ad.Back);
            SmoothShapes.RoundedRectangleLines(card, 0.06f, 3, new Color(c.Ad.Accent.R, c.Ad.Accent.G, c.Ad.Accent.B, (byte)150));
        }

        var u = card.Width / 100f;
        DrawPill(font, c.Rewarded ? "REWARDED AD" : "AD", new Vector2(card.X + 6 * u, card.Y + 7 * u), 3.6f * u, c.Ad.Accent, c.Ad.Back, leftAligned: true);

        var artCenter = new Vector2(card.X + card.Width / 2, card.Y + card.Height * 0.36f);
        DrawArt(c.Ad, artCenter, card.Width * 0.26f, _clock);

        var title = c.Ad.Title;
        var titleSize = 8.5f * u;
        var tw = Raylib.MeasureTextEx(font, title, titleSize, 1).X;
        Raylib.DrawTextEx(font, title, new Vector2(card.X + (card.Width - tw) / 2, card.Y + card.Height * 0.62f), titleSize, 1, Ink);
        var pitchSize = 4.4f * u;
        var pw = Raylib.MeasureTextEx(font, c.Ad.Pitch, pitchSize, 1).X;
        if (pw > card.Width * 0.9f) pitchSize *= card.Width * 0.9f / pw;
        pw = Raylib.MeasureTextEx(font, c.Ad.Pitch, pitchSize, 1).X;
        Raylib.DrawTextEx(font, c.Ad.Pitch, new Vector2(card.X + (card.Width - pw) / 2, card.Y + card.Height * 0.62f + titleSize * 1.3f), pitchSize, 1, Soft);

        var cta = Layout.Cta(_width, _height);
        cta.Y += lift;
        // A rewarded ad's band only says where the mode is: it is not a button (see PressPlayNow).
        var ctaColor = c.Rewarded ? new Color(c.Ad.Accent.R, c.Ad.Accent.G, c.Ad.Accent.B, (byte)120) : c.Ad.Accent;
        SmoothShapes.RoundedRectangle(cta, 0.5f, ctaColor);
        var ctaText = !c.Rewarded ? "Play now"
            : c.Elapsed >= REWARDED_SECONDS ? "Reward earned"
            : c.Ad.Mode == Game.GameType.Level ? "In the menu: Levels" : "In the menu: Game Modes";
        var ctaSize = cta.Height * 0.46f;
        var cw = Raylib.MeasureTextEx(font, ctaText, ctaSize, 1).X;
        Raylib.DrawTextEx(font, ctaText, new Vector2(cta.X + (cta.Width - cw) / 2, cta.Y + (cta.Height - ctaSize) / 2), ctaSize, 1, c.Ad.Back);

        var (center, radius) = Layout.CloseButton(_width, _height);
        center.Y += lift;
        if (c.Rewarded)
        {
            var left = Math.Max(0, REWARDED_SECONDS - c.Elapsed);
            if (left > 0)
            {
                // Countdown ring around the close button: the reward comes when it is full.
                SmoothShapes.Ring(center, radius + 3, radius + 7, -90, -90 + 360 * (1 - left / REWARDED_SECONDS), c.Ad.Accent);
                var msg = $"Reward in {Math.Ceiling(left):0}s";
                var ms = 4f * u;
                Raylib.DrawTextEx(font, msg, new Vector2(center.X - radius - Raylib.MeasureTextEx(font, msg, ms, 1).X - 12, center.Y - ms / 2), ms, 1, Ink);
            }
            DrawClose(center, radius, left > 0 ? Soft : Ink);
        }
        else if (c.Elapsed < INTERSTITIAL_LOCK_SECONDS)
        {
            var n = $"{Math.Ceiling(INTERSTITIAL_LOCK_SECONDS - c.Elapsed):0}";
            SmoothShapes.Circle(center, radius, new Color(0, 0, 0, 110));
            var ns = radius * 1.1f;
            var nw = Raylib.MeasureTextEx(font, n, ns, 1).X;
            Raylib.DrawTextEx(font, n, new Vector2(center.X - nw / 2, center.Y - ns / 2), ns, 1, Soft);
        }
        else DrawClose(center, radius, Ink);
    }

    private static void DrawClose(Vector2 c, float r, Color color)
    {
        using var batch = SmoothShapes.Batch();
        SmoothShapes.Circle(c, r, new Color(0, 0, 0, 130));
        var d = r * 0.42f;
        SmoothShapes.Line(c - new Vector2(d, d), c + new Vector2(d, d), Math.Max(2, r * 0.14f), color);
        SmoothShapes.Line(c + new Vector2(-d, d), c + new Vector2(d, -d), Math.Max(2, r * 0.14f), color);
    }

    private static void DrawPill(Font font, string text, Vector2 at, float size, Color accent, Color ink, bool leftAligned = false)
    {
        size = MathF.Max(size, Rendering.TextSize.MIN_PIXELS);
        var w = Raylib.MeasureTextEx(font, text, size, 1).X + size * 1.2f;
        var rect = new Rectangle(leftAligned ? at.X : at.X - w / 2, at.Y - size * 0.75f, w, size * 1.5f);
        // A solid pill with the ad's dark back colour as ink, as the call-to-action button: the
        // accent on a faint accent wash read at under 4.5:1.
        SmoothShapes.RoundedRectangle(rect, 0.5f, accent);
        Raylib.DrawTextEx(font, text, new Vector2(rect.X + size * 0.6f, rect.Y + size * 0.25f), size, 1, ink);
    }

    /// <summary>The mode's picture: a few blocks in the mode's look, gently animated.</summary>
    private static void DrawArt(HouseAd ad, Vector2 c, float size, float t)
    {
        // Shapes only, drawn every frame under the banner: one draw call for all of them.
        using var batch = SmoothShapes.Batch();
        var bob = MathF.Sin(t * 2.2f) * size * 0.03f;
        c.Y += bob;
        var light = new Color(ad.Accent.R, ad.Accent.G, ad.Accent.B, (byte)200);
        switch (ad.Art)
        {
            case HouseArt.Squares:
            case HouseArt.Rotate:
            {
                var s = size * 0.42f;
                (int X, int Y)[] cells = [(-1, 0), (0, 0), (1, 0), (0, -1), (1, 1)];
                var angle = ad.Art == HouseArt.Rotate ? MathF.Sin(t) * 0.35f : 0f;
                foreach (var (x, y) in cells)
                {
                    var p = Rotate(new Vector2(x * s * 1.08f, y * s * 1.08f), angle) + c;
                    if (angle == 0) DrawBlock(p, s, (x + y) % 2 == 0 ? ad.Accent : light);
                    else SmoothShapes.Rectangle(new Rectangle(p.X, p.Y, s, s), new Vector2(s / 2, s / 2), angle * 57.3f, (x + y) % 2 == 0 ? ad.Accent : light);
                }
                if (ad.Art == HouseArt.Rotate)
                    SmoothShapes.Ring(c, size * 1.05f, size * 1.12f, 200, 320, light);
                break;
            }
            case HouseArt.Hexes:
            {
                var r = size * 0.3f;
                var dx = r * 1.5f;
                var dy = r * MathF.Sqrt(3) / 2;
                (int Col, int Row)[] cells = [(0, 0), (1, -1), (1, 1), (-1, -1), (-1, 1), (0, -2), (0, 2)];
                foreach (var (col, row) in cells)
                    SmoothShapes.Polygon(c + new Vector2(col * dx, row * dy), 6, r * 0.94f, 0, (col + row) % 4 == 0 ? ad.Accent : light);
                break;
            }
            case HouseArt.Clock:
            {
                SmoothShapes.Circle(c, size, light);
                SmoothShapes.Circle(c, size * 0.84f, ad.Back);
                var a = t * 1.5f;
                SmoothShapes.Line(c, c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * size * 0.7f, size * 0.08f, ad.Accent);
                SmoothShapes.Line(c, c + new Vector2(0, -size * 0.45f), size * 0.1f, Ink);
                SmoothShapes.Circle(c, size * 0.09f, Ink);
                break;
            }
            case HouseArt.Bomb:
            {
                SmoothShapes.Circle(c + new Vector2(0, size * 0.15f), size * 0.75f, ad.Accent);
                SmoothShapes.RoundedRectangle(new Rectangle(c.X - size * 0.18f, c.Y - size * 0.78f, size * 0.36f, size * 0.3f), 0.3f, light);
                var spark = 0.7f + 0.3f * MathF.Sin(t * 12);
                SmoothShapes.Circle(c + new Vector2(size * 0.28f, -size * 0.95f), size * 0.14f * spark, new Color(255, 230, 120, 255));
                break;
            }
            case HouseArt.Map:
            {
                Vector2[] stops = [new(-0.8f, 0.6f), new(-0.3f, 0.1f), new(0.25f, 0.45f), new(0.7f, -0.2f), new(0.2f, -0.7f)];
                for (var i = 0; i + 1 < stops.Length; i++)
                    SmoothShapes.Line(c + stops[i] * size, c + stops[i + 1] * size, size * 0.07f, light);
                for (var i = 0; i < stops.Length; i++)
                    SmoothShapes.Circle(c + stops[i] * size, size * (i == stops.Length - 1 ? 0.2f : 0.14f), i == stops.Length - 1 ? Ink : ad.Accent);
                break;
            }
        }
    }

    /// <summary>A block like the game's: rounded, with a darker base and a shine along the top.</summary>
    private static void DrawBlock(Vector2 center, float size, Color color)
    {
        var r = new Rectangle(center.X - size / 2, center.Y - size / 2, size, size);
        SmoothShapes.RoundedRectangle(r, 0.22f, Shade(color, 0.72f));
        SmoothShapes.RoundedRectangle(new Rectangle(r.X, r.Y, r.Width, r.Height * 0.9f), 0.22f, color);
        SmoothShapes.RoundedRectangle(new Rectangle(r.X + size * 0.14f, r.Y + size * 0.1f, size * 0.72f, size * 0.2f), 0.8f,
            new Color(255, 255, 255, 70));
    }

    private static Color Shade(Color c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);

    private static Vector2 Rotate(Vector2 v, float a) =>
        new(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));
}
