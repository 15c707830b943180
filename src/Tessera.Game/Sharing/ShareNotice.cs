using System.Numerics;

namespace Tessera.Game.Sharing;

/// <summary>
/// The notice that says where a shared screenshot went ("Screenshot saved to … (path copied)"): a
/// pill under the screens' top bar (which it must not hide) for <see cref="SHOWN_SECONDS"/>, fading
/// out over its last <see cref="FADE_SECONDS"/>. It takes the <see cref="CaptureSaved"/> notices the
/// platform's share posts and never takes a touch.
/// </summary>
public sealed class ShareNotice : Behaviour
{
    public const string NAME = "ShareNotice";
    /// <summary>Sorting order of the notice's canvas: above the screens and dialogs, under the save banner.</summary>
    public const int CANVAS_ORDER = 1090;
    /// <summary>Real seconds the notice stays, its fade included.</summary>
    public const float SHOWN_SECONDS = 4f;
    public const float FADE_SECONDS = 0.4f;
    /// <summary>Top of the pill, as a share of the window's height: under the top bar's 7 %.</summary>
    public const float TOP_SHARE = 0.085f;
    public const float PORTRAIT_FONT = 32f, LANDSCAPE_FONT = 28f;

    private RectTransform _pill = null!;
    private CanvasGroup _group = null!;
    private Text _line = null!;
    private float _left;
    private string _text = "";
    private string? _path;
    private bool _copied;

    /// <summary>Whether the notice is on show.</summary>
    public bool IsShown => _pill.GameObject.ActiveSelf;
    /// <summary>What the notice says, as worded (before it is fitted to the window).</summary>
    public string Text => _text;
    /// <summary>The label as drawn.</summary>
    public Text Label => _line;
    /// <summary>The pill's opacity now (it fades at the end).</summary>
    public float Alpha => _group.Alpha;
    /// <summary>The pill's rectangle.</summary>
    public RectTransform Pill => _pill;

    /// <summary>Builds the (hidden) notice on a canvas of its own at the root of the current world.</summary>
    public static ShareNotice Create()
    {
        var root = new GameObject(NAME);
        root.AddComponent<Canvas>().SortingOrder = CANVAS_ORDER;
        root.AddComponent<RectTransform>().Stretch();
        var notice = root.AddComponent<ShareNotice>();
        notice.Build(root.Transform);
        return notice;
    }

    private void Build(Transform root)
    {
        var panel = UiKit.PanelBox("Pill", root, new Vector2(0.5f, 1f), new Vector2(600, 88), Vector2.Zero, UiKit.Night);
        panel.RaycastTarget = false;
        _pill = panel.GetComponent<RectTransform>()!;
        _group = panel.GameObject.AddComponent<CanvasGroup>();
        _group.BlocksRaycasts = false;
        var line = UiKit.Fill("Line", _pill.Transform);
        line.SizeDelta = new Vector2(-40, 0);
        _line = line.GameObject.AddComponent<Text>();
        _line.Bold = true;
        _line.Color = UiKit.Ink;
        _pill.GameObject.SetActive(false);
    }

    /// <summary>What the player is told about a saved capture.</summary>
    public static string Wording(CaptureSaved saved) =>
        $"Screenshot saved to {saved.Path}" + (saved.PathCopied ? " (path copied)" : "");

    protected override void Update()
    {
        if (PlatformServices.Notices.TakeNewest<CaptureSaved>() is { } saved)
        {
            _text = Wording(saved);
            _path = saved.Path;
            _copied = saved.PathCopied;
            _left = SHOWN_SECONDS;
            _pill.GameObject.SetActive(true);
            Log.Info(_text);
        }
        else if (_left > 0 && (_left -= Math.Max(0f, Time.UnscaledDeltaTime)) <= 0)
        {
            _pill.GameObject.SetActive(false);
            return;
        }
        if (!IsShown) return;
        _group.Alpha = Math.Clamp(_left / FADE_SECONDS, 0f, 1f);
        Layout();
    }

    /// <summary>
    /// The pill under the top bar, as wide as its two lines (at most the window's width less a
    /// margin): what happened, then where the picture is; a path too long for the window keeps its
    /// end (the file's name) after an ellipsis.
    /// </summary>
    private void Layout()
    {
        var layout = RectTransform.Resolve(GameObject);
        if (UIScreen.IsEmpty || layout.Scale.X <= 0 || layout.Scale.Y <= 0 || _path == null) return;
        var design = new Vector2(layout.Rect.Width / layout.Scale.X, layout.Rect.Height / layout.Scale.Y);
        _line.FontSize = ScreenOrientation.IsLandscape ? LANDSCAPE_FONT : PORTRAIT_FONT;
        // Letters at their drawn size, in this canvas's pixels.
        var letter = _line.DrawnSize / layout.Scale.Y;
        var margin = 2 * letter + 40f;
        var perLine = Math.Max(12, (int)((design.X * 0.92f - margin) / (UiKit.EM_PER_CAPITAL * letter)));
        var head = _copied ? "Screenshot saved (path copied)" : "Screenshot saved";
        var path = SaveBanner.ShortenPath(_path, perLine);
        if (path.Length > perLine) path = "…" + path[^(perLine - 1)..];
        _line.Value = head + "\n" + path;
        var width = Math.Max(head.Length, path.Length) * UiKit.EM_PER_CAPITAL * letter + margin;
        _pill.SizeDelta = new Vector2(width, letter * 3.2f);
        _pill.AnchoredPosition = new Vector2(0, -design.Y * TOP_SHARE);
    }
}
