using System.Numerics;
using Keyboard = Tessera.Runtime.Input.Keyboard;
using Key = Tessera.Runtime.Input.Key;

namespace Tessera.Game.Tips;

/// <summary>
/// A first-time tip: a small card with a picture drawn from the game's own art, a title and one
/// line, and (when the tip is about something on the screen) a hand pointing at it. Esc, Enter,
/// Space, the GOT IT button or a click anywhere closes it. While it shows, a timed game's clock
/// waits (<c>PauseTime</c> … <c>UnpauseTime</c>) and nothing below it can be touched.
/// </summary>
public sealed class TipDialog : BaseDialog
{
    public const string NAME = "TipDialog";
    /// <summary>Seconds before a key or a click closes the tip, so a press meant for the game does not skip it unread.</summary>
    public const float READ_GUARD = 0.25f;
    /// <summary>Longest line of the tip's text, in characters (labels draw their text as given).</summary>
    public const int LINE_CHARS = 30;

    public Text? _titleText;
    public Text? LineText;
    public Transform? PictureBox;
    public RectTransform? _panel;
    public RectTransform? _hand;
    public RectTransform? _spot;
    public Button? OkButton;

    private Func<Vector2?>? _pointAt;
    private float _shown;
    private bool _paused;

    /// <summary>The tip on show.</summary>
    public Tip? Tip { get; private set; }

    /// <summary>Fills the card: texts, picture and the screen point the hand shows (null: no hand).</summary>
    public void Show(Tip tip, Func<Vector2?>? pointAt)
    {
        Tip = tip;
        _pointAt = pointAt;
        if (_titleText != null) _titleText.Value = tip.Title;
        if (LineText != null) LineText.Value = Wrap(tip.Line, LINE_CHARS);
        if (PictureBox != null) TipPictures.Draw(tip.Id, PictureBox);
        Place();
    }

    protected override void Start()
    {
        EventDispatcher.Instance.EmitEvent(EventID.PauseTime);
        _paused = true;
        // The keyboard's Enter and Space press GOT IT; a click anywhere closes the tip too.
        if (OkButton != null) EventSystem.Current?.SetFocus(OkButton);
    }

    protected override void Update()
    {
        _shown += Time.UnscaledDeltaTime;
        Place();
        if (UIManager.Instance?.TopDialog != this) return;
        if (Keyboard.Consume(Key.Enter) | Keyboard.Consume(Key.Space)) Dismiss();
    }

    /// <summary>Esc closes the tip.</summary>
    public override void OnBackKey() => Dismiss();

    /// <summary>Closes the tip (after its read guard); the clock runs again.</summary>
    public void Dismiss()
    {
        if (IsHiding || _shown < READ_GUARD) return;
        DoHide();
    }

    public override void DoHide()
    {
        if (IsHiding) return;
        base.DoHide();
        Unpause();
    }

    protected override void OnDestroy() => Unpause();

    private void Unpause()
    {
        if (!_paused || !EventDispatcher.HasInstance) return;
        _paused = false;
        EventDispatcher.Instance.EmitEvent(EventID.UnpauseTime);
    }

    // The hand sits on its target with a slow bob; the card keeps clear of it (below a target in
    // the upper half of the screen, above one in the lower half), centred when nothing is shown.
    private void Place()
    {
        var root = GetComponent<RectTransform>();
        var point = _pointAt?.Invoke();
        var local = point is { } p && root != null ? root.ScreenPointToLocal(p) : null;
        _hand?.GameObject.SetActive(local != null);
        _spot?.GameObject.SetActive(local != null);
        if (local is not { } at || root == null)
        {
            if (_panel != null) _panel.AnchoredPosition = Vector2.Zero;
            return;
        }
        var bob = 18f * MathF.Abs(MathF.Sin(_shown * 3.2f));
        if (_hand != null) _hand.AnchoredPosition = at + new Vector2(0, -bob);
        if (_spot != null)
        {
            _spot.AnchoredPosition = at;
            var s = 1f + 0.08f * MathF.Sin(_shown * 3.2f);
            _spot.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        if (_panel == null) return;
        var half = root.Size.Y / 2f;
        var cardHalf = _panel.SizeDelta.Y / 2f;
        // Clear of the hand (about 250 canvas pixels under the point) and of the spot above it.
        var y = at.Y > 0 ? at.Y - 300f - cardHalf : at.Y + 140f + cardHalf;
        _panel.AnchoredPosition = new Vector2(0, Math.Clamp(y, -half + cardHalf + 40f, half - cardHalf - 40f));
    }

    /// <summary>Breaks a text at spaces into lines of at most <paramref name="width"/> characters (a longer word stands alone).</summary>
    public static string Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0) lines.Add(line);
        return string.Join("\n", lines);
    }

    /// <summary>The "TipDialog" template.</summary>
    public static GameObject Build(Transform? parent)
    {
        var size = new Vector2(920, 500);
        var root = DialogParts.Root(NAME, parent, out var panel, size, null);
        var dialog = root.AddComponent<TipDialog>();
        var center = DialogParts.Center;

        // A click anywhere on the tip's layer closes it (the card's own button does the same).
        var catcher = UiKit.Fill("Catcher", root.Transform).GameObject.AddComponent<Image>();
        catcher.Color = new Color(0, 0, 0, 0);
        catcher.Transform.SetSiblingIndex(0);
        var close = root.AddComponent<Button>();
        close.Focusable = false;
        close.PressedScale = 1f;
        close.HoverScale = 1f;
        close.PressedTint = Color.White;
        close.OnClick.AddListener(dialog.Dismiss);

        // The spot and the hand, above the dimming, on what the tip is about.
        var spot = UiKit.Picture("Spot", root.Transform, UiSpriteIds.GLOW, center, new Vector2(300, 300), Vector2.Zero, UiKit.Gold with { A = 0.75f });
        var hand = UiKit.Picture("Hand", root.Transform, SpriteIds.TUTORIAL_HAND, center, new Vector2(190, 190), Vector2.Zero);
        // The finger tip is a quarter in from the picture's left, at its top.
        hand.GetComponent<RectTransform>()!.Pivot = new Vector2(0.25f, 1f);
        dialog._spot = spot.GetComponent<RectTransform>();
        dialog._hand = hand.GetComponent<RectTransform>();
        // The card stays above the pointer layer.
        root.Transform.Find("Shadow")?.SetAsLastSibling();
        panel.Transform.SetAsLastSibling();

        var p = panel.Transform;
        var left = new Vector2(0f, 0.5f);
        var box = UiKit.PanelBox("Picture", p, left, new Vector2(280, 280), new Vector2(44, 40), UiKit.PanelDeep);
        box.RaycastTarget = false;
        dialog.PictureBox = box.Transform;
        var badge = UiKit.PanelBox("Badge", p, new Vector2(0f, 1f), new Vector2(150, 58), new Vector2(360, -42), UiKit.Gold);
        badge.RaycastTarget = false;
        UiKit.Label("Caption", badge.Transform, "TIP", center, new Vector2(140, 50), Vector2.Zero, 34, UiKit.LabelOn(UiKit.Gold));
        dialog._titleText = UiKit.Label("Title", p, "", new Vector2(0f, 1f), new Vector2(520, 70), new Vector2(360, -108), 50, UiKit.Gold, align: TextAlign.Left);
        dialog.LineText = UiKit.Label("Line", p, "", new Vector2(0f, 1f), new Vector2(520, 150), new Vector2(360, -186), 36, UiKit.Ink, bold: false, align: TextAlign.Left);
        dialog.OkButton = UiKit.ButtonBox("GotIt", p, new Vector2(1f, 0f), new Vector2(260, 96), new Vector2(-44, 40), UiKit.Green, "GOT IT", dialog.Dismiss, fontSize: 42);
        UiKit.Label("Keys", p, "Esc · Enter · click", new Vector2(0f, 0f), new Vector2(300, 40), new Vector2(360, 68), 26, UiKit.Muted, bold: false, align: TextAlign.Left);
        dialog._panel = panel;
        return DialogParts.Finish(dialog, panel).GameObject;
    }
}
