using System.Globalization;
using System.Numerics;

namespace Tessera.Game.Ads;

/// <summary>
/// An interstitial or rewarded ad over everything, as an overlay of the screen manager: it stays
/// through screen changes and takes the touches, keys and back key while it shows. An interstitial
/// can be closed after <see cref="INTERSTITIAL_LOCK_SECONDS"/> and offers "Play now" (the advertised
/// type opens); a rewarded ad can be closed only once it has run <see cref="REWARDED_SECONDS"/> of
/// foreground time, and only then pays. Its time stands still while the application is in the
/// background: an ad is not watched while the window is away.
/// </summary>
public sealed class FullScreenAdDialog : BaseDialog
{
    /// <summary>The template's name under the dialog path.</summary>
    public const string NAME = "FullScreenAdDialog";
    /// <summary>An interstitial can be closed after this many seconds.</summary>
    public const float INTERSTITIAL_LOCK_SECONDS = 2f;
    /// <summary>A rewarded ad must run this long to earn its reward (and to be closed).</summary>
    public const float REWARDED_SECONDS = 5f;

    private Image? _card, _tagPill, _ringBack, _ring, _glow, _tile, _icon, _closeIcon;
    private Text? _tag, _title, _pitch, _countdown, _lockSeconds, _note;
    private Button? _close, _playNow;
    private Action<bool>? _onClosed;

    /// <summary>The ad on show, or null before <see cref="Show"/>.</summary>
    public HouseAd? Ad { get; private set; }

    /// <summary>True for a rewarded ad.</summary>
    public bool Rewarded { get; private set; }

    /// <summary>Seconds of foreground time the ad has run.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Whether the close control works now.</summary>
    public bool CanClose => Ad != null && !IsHiding && Elapsed >= (Rewarded ? REWARDED_SECONDS : INTERSTITIAL_LOCK_SECONDS);

    /// <summary>The close button (for tests and the focus ring).</summary>
    public Button? CloseButton => _close;

    /// <summary>The "Play now" button of an interstitial (inactive on a rewarded ad).</summary>
    public Button? PlayNowButton => _playNow;

    /// <summary>Puts <paramref name="ad"/> on the screen; <paramref name="onClosed"/> runs once with whether it ran its full length.</summary>
    public void Show(HouseAd ad, bool rewarded, Action<bool> onClosed)
    {
        Ad = ad;
        Rewarded = rewarded;
        _onClosed = onClosed;
        Elapsed = 0f;
        if (_card != null) _card.Color = ad.Back;
        if (_tagPill != null) _tagPill.Color = ad.Accent;
        if (_tag != null)
        {
            _tag.Bind(rewarded ? "ad-tag-rewarded" : "ad-tag");
            _tag.Color = ad.TagInk;
            _tag.GetComponent<RectTransform>()!.SizeDelta = new Vector2(rewarded ? 330 : 150, 56);
            _tagPill!.GetComponent<RectTransform>()!.SizeDelta = new Vector2(rewarded ? 370 : 180, 72);
        }
        _title?.Bind(() => ad.LocalTitle);
        if (_pitch != null)
        {
            _pitch.Bind(() => ad.LocalPitch);
            _pitch.Color = ad.PitchColor;
        }
        var hexa = ad.Mode.IsHexaMode();
        var colour = ModeIconTemplates.ColourOf(ad.Mode);
        if (_tile != null)
        {
            _tile.Sprite = SpriteIds.Block(hexa, colour);
            _tile.GetComponent<RectTransform>()!.SizeDelta = hexa ? new Vector2(280, 323) : new Vector2(300, 300);
        }
        if (_icon != null) _icon.Sprite = UiSpriteIds.ModeIcon(ad.Mode);
        if (_glow != null) _glow.Color = ad.Accent with { A = 0.3f };
        if (_ring != null) _ring.Color = ad.Accent;
        _playNow?.GameObject.SetActive(!rewarded);
        if (_playNow?.GetComponent<Image>() is { } face)
        {
            face.Color = ad.Accent;
            foreach (var t in _playNow.GetComponentsInChildren<Text>()) t.Color = UiKit.LabelOn(ad.Accent);
        }
        _note?.GameObject.SetActive(rewarded);
        Refresh();
    }

    protected override void Update()
    {
        if (Ad == null || IsHiding) return;
        // Foreground time only, unscaled: the game's clock may stand still under the ad.
        if (World.Current is { IsPaused: false }) Elapsed += Time.UnscaledDeltaTime;
        Refresh();
    }

    private void Refresh()
    {
        if (Ad == null) return;
        var length = Rewarded ? REWARDED_SECONDS : INTERSTITIAL_LOCK_SECONDS;
        var left = Math.Max(0f, length - Elapsed);
        var open = CanClose;
        if (_close != null) _close.Interactable = open;
        if (_playNow != null) _playNow.Interactable = open;
        // Locked, the control shows the seconds left in place of its cross.
        _closeIcon?.GameObject.SetActive(open);
        if (_lockSeconds != null) _lockSeconds.Value = open ? "" : ((int)Math.Ceiling(left)).ToString(CultureInfo.InvariantCulture);
        _countdown?.Show(Rewarded && left > 0f ? Tr.Get("ad-reward-in", ("s", (int)Math.Ceiling(left))) : "");
        if (_ring != null)
        {
            _ring.FillAmount = Math.Clamp(Elapsed / length, 0f, 1f);
            _ring.GameObject.SetActive(left > 0f);
            _ringBack?.GameObject.SetActive(left > 0f);
        }
        _note?.Show(Tr.Get(left <= 0f ? "ad-reward-earned" : Ad.Mode == GameType.Level ? "ad-find-levels" : "ad-find-modes"));
    }

    /// <summary>Closes the ad as the player would; false when it cannot be closed yet.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        Report(!Rewarded || Elapsed >= REWARDED_SECONDS);
        DoHide();
        return true;
    }

    /// <summary>
    /// "Play now" on an interstitial: the ad closes and the advertised type opens. A rewarded ad has
    /// no such button: leaving for another game would throw away the continue it pays for.
    /// </summary>
    public bool PressPlayNow()
    {
        if (Ad is not { } ad || Rewarded || !CanClose) return false;
        Report(true);
        DoHide();
        try { UIManager.Instance?.OpenGameMode(ad.Mode); }
        catch (Exception e) when (e is not OutOfMemoryException) { LogUtils.LogWarning($"Opening {ad.Mode} failed: {e.Message}"); }
        return true;
    }

    /// <summary>Esc closes the ad once it can be closed; before that it does nothing, and nothing beneath hears it.</summary>
    public override void OnBackKey() => Close();

    private void Report(bool completed)
    {
        var callback = _onClosed;
        _onClosed = null;
        if (callback == null) return;
        try { callback(completed); }
        catch (Exception e) when (e is not OutOfMemoryException) { LogUtils.LogWarning($"Ad close handler failed: {e}"); }
    }

    // Torn down without being closed (the application quit, the world went): the network hears it was not watched.
    protected override void OnDestroy() => Report(false);

    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>
    /// The "FullScreenAdDialog" template: a dark backdrop over the whole window (it takes every
    /// touch), a card in the ad's colours, portrait-shaped in a portrait window and wide in a
    /// landscape one (the picture at the left, the texts at the right).
    /// </summary>
    public static GameObject Build(Transform? parent)
    {
        var root = new GameObject(NAME, parent);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<CanvasGroup>().Alpha = 0f;
        var backdrop = UiKit.Fill("Backdrop", root.Transform).GameObject.AddComponent<Image>();
        backdrop.Sprite = UiSpriteIds.WHITE;
        backdrop.Color = new Color(0.03f, 0.04f, 0.08f, 0.88f);
        var dialog = root.AddComponent<FullScreenAdDialog>();

        var card = UiKit.PanelBox("Card", root.Transform, Center, new Vector2(880, 1320), Vector2.Zero);
        card.GetComponent<RectTransform>()!.InLandscape(Center, new Vector2(1560, 800), Vector2.Zero);
        dialog._card = card;
        var c = card.Transform;

        dialog._tagPill = UiKit.PanelBox("Tag", c, TopLeft, new Vector2(120, 72), new Vector2(56, -56), UiKit.Gold);
        dialog._tagPill.RaycastTarget = false;
        dialog._tag = UiKit.Label("Caption", dialog._tagPill.Transform, "", Center, new Vector2(90, 56), Vector2.Zero, 38, UiKit.Night).Bind("ad-tag");

        // The close control at the top right; a rewarded ad's countdown ring fills around it.
        dialog._ringBack = UiKit.Picture("RingBack", c, UiSpriteIds.RING, TopRight, new Vector2(164, 164), new Vector2(-36, -36), new Color(1, 1, 1, 0.12f));
        dialog._ring = UiKit.Picture("Ring", c, UiSpriteIds.RING, TopRight, new Vector2(164, 164), new Vector2(-36, -36), UiKit.Gold);
        dialog._ring.Type = ImageType.Filled;
        dialog._ring.FillMethod = FillMethod.Radial360;
        dialog._close = UiKit.ButtonBox("Close", c, TopRight, new Vector2(120, 120), new Vector2(-58, -58), new Color(0f, 0f, 0.02f, 0.45f), null,
            () => dialog.Close(), UiSpriteIds.ICON_CLOSE);
        // A locked control is dimmed by its button; the seconds on it stay legible.
        dialog._close.DisabledTint = new Color(1f, 1f, 1f, 0.8f);
        dialog._closeIcon = dialog._close.Transform.Find("Icon")?.GameObject.GetComponent<Image>();
        if (dialog._closeIcon != null) dialog._closeIcon.Color = UiKit.Ink;
        dialog._lockSeconds = UiKit.Label("Seconds", dialog._close.Transform, "", Center, new Vector2(100, 90), Vector2.Zero, 60, UiKit.Ink);
        dialog._countdown = UiKit.Label("Countdown", c, "", TopRight, new Vector2(380, 60), new Vector2(-220, -88), 40, UiKit.Ink, bold: false, align: TextAlign.Right);

        // The advertised type's tile and mark.
        var art = UiKit.Rect("Art", c, Top, new Vector2(440, 440), new Vector2(0, -190));
        art.InLandscape(new Vector2(0f, 0.5f), new Vector2(440, 440), new Vector2(150, -10), 1.2f);
        dialog._glow = UiKit.Picture("Glow", art.Transform, UiSpriteIds.GLOW, Center, new Vector2(560, 560), Vector2.Zero, UiKit.Gold);
        dialog._tile = UiKit.Picture("Tile", art.Transform, SpriteIds.Block(false, 2), Center, new Vector2(300, 300), Vector2.Zero);
        dialog._icon = UiKit.Picture("Icon", art.Transform, UiSpriteIds.ModeIcon(GameType.Default), Center, new Vector2(300, 300), Vector2.Zero);

        // Title over the pitch: the title is the larger line at every window size.
        var textX = 270f;
        dialog._title = UiKit.Label("Title", c, "", Top, new Vector2(800, 120), new Vector2(0, -690), 96, UiKit.Ink);
        dialog._title.GetComponent<RectTransform>()!.InLandscape(Center, new Vector2(900, 140), new Vector2(textX, 180), 1.2f);
        dialog._pitch = UiKit.Label("Pitch", c, "", Top, new Vector2(800, 130), new Vector2(0, -820), 48, UiKit.Muted, bold: false);
        dialog._pitch.GetComponent<RectTransform>()!.InLandscape(Center, new Vector2(900, 130), new Vector2(textX, 30), 1.2f);

        dialog._playNow = UiKit.ButtonBox("PlayNow", c, Bottom, new Vector2(560, 140), new Vector2(0, 110), UiKit.Gold, "", () => dialog.PressPlayNow(), null, 56).BindCaption("ad-play-now");
        dialog._playNow.GetComponent<RectTransform>()!.InLandscape(Center, new Vector2(560, 140), new Vector2(textX, -190), 1.1f);
        dialog._note = UiKit.Label("Note", c, "", Bottom, new Vector2(800, 70), new Vector2(0, 190), 40, UiKit.Ink, bold: false);
        dialog._note.GetComponent<RectTransform>()!.InLandscape(Center, new Vector2(900, 70), new Vector2(textX, -190), 1.1f);

        return DialogParts.Finish(dialog, card.GetComponent<RectTransform>()!).GameObject;
    }
}
