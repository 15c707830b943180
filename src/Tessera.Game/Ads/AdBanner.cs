using System.Numerics;

namespace Tessera.Game.Ads;

/// <summary>
/// The banner strip at the bottom of the window, in the band every screen keeps free (7.5 % of its
/// height): the most recently shown banner's house ad, "Play" and the type's name over its pitch in
/// a portrait window, side by side in a landscape one. It takes the touches that land on it, so
/// nothing under the band is pressed through it, but it is no button (it never joins the focus ring).
/// Hidden while a full-screen ad shows.
/// </summary>
public sealed class AdBanner : Behaviour
{
    /// <summary>Band height in canvas pixels: 7.5 % of the portrait and of the landscape design height.</summary>
    public const float PORTRAIT_HEIGHT = 144f, LANDSCAPE_HEIGHT = 81f;

    private readonly List<(object Key, HouseAd Ad)> _banners = new();
    private int _swaps;
    private GameObject? _strip;
    private Image? _back, _line, _tile, _icon, _tagPill;
    private Text? _title, _pitch, _tag;

    /// <summary>Whether a full-screen ad covers the window (the strip hides meanwhile).</summary>
    public Func<bool> FullScreenShowing { get; set; } = () => false;

    /// <summary>The banner on show (the most recent one), or null.</summary>
    public HouseAd? Current => _banners.Count > 0 ? _banners[^1].Ad : null;

    /// <summary>The title on show, "Play" and the type's name, or null.</summary>
    public string? Title => _title != null && Current != null ? _title.Value : null;

    /// <summary>Whether the strip is drawn now.</summary>
    public bool IsVisible => _strip != null && _strip.ActiveSelf;

    public void Show(object key, HouseAd ad)
    {
        _banners.RemoveAll(b => b.Key == key);
        _banners.Add((key, ad));
        Refresh();
    }

    public void Hide(object key)
    {
        _banners.RemoveAll(b => b.Key == key);
        Refresh();
    }

    protected override void Update()
    {
        if (_banners.Count > 0)
        {
            // A banner loaded earlier that now advertises the game on screen gives way to another.
            var (key, ad) = _banners[^1];
            if (!HouseAds.IsEligible(ad))
            {
                _banners[^1] = (key, HouseAds.At(_swaps++));
                Apply(_banners[^1].Ad);
            }
        }
        var show = _banners.Count > 0 && !FullScreenShowing();
        if (_strip != null && _strip.ActiveSelf != show) _strip.SetActive(show);
    }

    private void Refresh()
    {
        if (_banners.Count > 0) Apply(_banners[^1].Ad);
        _strip?.SetActive(_banners.Count > 0 && !FullScreenShowing());
    }

    private void Apply(HouseAd ad)
    {
        if (_back != null) _back.Color = ad.Back;
        if (_line != null) _line.Color = ad.Accent;
        if (_tile != null) _tile.Sprite = SpriteIds.Block(ad.Mode.IsHexaMode(), ModeIconTemplates.ColourOf(ad.Mode));
        if (_icon != null) _icon.Sprite = UiSpriteIds.ModeIcon(ad.Mode);
        _title?.Bind(() => Tr.Get("ad-play", ("title", ad.LocalTitle)));
        if (_pitch != null)
        {
            _pitch.Bind(() => ad.LocalPitch);
            _pitch.Color = ad.PitchColor;
        }
        if (_tagPill != null) _tagPill.Color = ad.Accent;
        if (_tag != null) _tag.Color = ad.TagInk;
    }

    /// <summary>Builds the (hidden) strip under <paramref name="parent"/>, a full-window rectangle of the screen manager's canvas.</summary>
    public static AdBanner Build(Transform parent)
    {
        var holder = UiKit.Fill("AdBanner", parent);
        var banner = holder.GameObject.AddComponent<AdBanner>();
        var strip = new GameObject("Strip", holder.Transform).AddComponent<RectTransform>();
        var full = new Vector2(0.5f, 0f);
        strip.AnchorMin = Vector2.Zero;
        strip.AnchorMax = new Vector2(1f, 0f);
        strip.Pivot = full;
        strip.SizeDelta = new Vector2(0, PORTRAIT_HEIGHT);
        strip.InLandscape(new RectPlacement(Vector2.Zero, new Vector2(1f, 0f), full, Vector2.Zero, new Vector2(0, LANDSCAPE_HEIGHT)));
        banner._strip = strip.GameObject;
        banner._back = strip.GameObject.AddComponent<Image>();
        banner._back.Sprite = UiSpriteIds.WHITE;

        var line = new GameObject("Line", strip.Transform).AddComponent<RectTransform>();
        line.AnchorMin = new Vector2(0f, 1f);
        line.AnchorMax = Vector2.One;
        line.Pivot = new Vector2(0.5f, 1f);
        line.SizeDelta = new Vector2(0, 4);
        banner._line = line.GameObject.AddComponent<Image>();
        banner._line.Sprite = UiSpriteIds.WHITE;
        banner._line.RaycastTarget = false;

        var s = strip.Transform;
        var left = new Vector2(0f, 0.5f);
        var right = new Vector2(1f, 0.5f);
        var art = UiKit.Rect("Art", s, left, new Vector2(104, 104), new Vector2(24, 0));
        art.InLandscape(left, new Vector2(62, 62), new Vector2(24, 0));
        banner._tile = UiKit.Picture("Tile", art.Transform, SpriteIds.Block(false, 2), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var tileRect = banner._tile.GetComponent<RectTransform>()!;
        tileRect.Stretch();
        banner._icon = UiKit.Picture("Icon", art.Transform, null, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        banner._icon.GetComponent<RectTransform>()!.Stretch();

        // Portrait: the title over the pitch. Landscape (a low band): one line, the title first.
        banner._title = UiKit.Label("Title", s, "", left, new Vector2(700, 56), new Vector2(150, 26), 46, UiKit.Ink, align: TextAlign.Left);
        banner._title.GetComponent<RectTransform>()!.InLandscape(left, new Vector2(360, 60), new Vector2(104, 0));
        banner._pitch = UiKit.Label("Pitch", s, "", left, new Vector2(730, 44), new Vector2(150, -30), 34, UiKit.Muted, bold: false, align: TextAlign.Left);
        banner._pitch.GetComponent<RectTransform>()!.InLandscape(left, new Vector2(1200, 60), new Vector2(480, 0));

        banner._tagPill = UiKit.PanelBox("Tag", s, right, new Vector2(150, 60), new Vector2(-28, 0), UiKit.Gold);
        banner._tagPill.RaycastTarget = false;
        banner._tag = UiKit.Label("Caption", banner._tagPill.Transform, "", new Vector2(0.5f, 0.5f), new Vector2(136, 50), Vector2.Zero, 34, UiKit.Night).Bind("ad-tag");
        strip.GameObject.SetActive(false);
        return banner;
    }
}
