namespace Tessera.Game.Leaderboard;

/// <summary>
/// A line at the foot of the window telling what became of the last game sent to the leaderboard
/// server ("Score sent", "Score verified: N, rank R", "Score rejected (reason)") for
/// <see cref="SHOWN_SECONDS"/>. It takes the <see cref="ScoreSendStatus"/> notices the platform posts
/// (from the sending worker) and never takes a touch.
/// </summary>
public sealed class ScoreStatusLine : Behaviour
{
    public const string NAME = "ScoreStatusLine";
    /// <summary>Sorting order of the line's canvas: above the screens and dialogs, under the replay band.</summary>
    public const int CANVAS_ORDER = 1070;
    /// <summary>Real seconds a status stays.</summary>
    public const float SHOWN_SECONDS = 5f;
    /// <summary>Longest text shown; a longer one is cut with an ellipsis.</summary>
    public const int MAX_CHARS = 90;
    /// <summary>Strip height in canvas pixels, portrait and landscape: the ad banner's band, covered whole so its text does not show beside the status.</summary>
    public const float PORTRAIT_HEIGHT = FootStrip.PORTRAIT_HEIGHT, LANDSCAPE_HEIGHT = FootStrip.LANDSCAPE_HEIGHT;
    /// <summary>Design font size of the line, portrait and landscape.</summary>
    public const float PORTRAIT_FONT = 38f, LANDSCAPE_FONT = 32f;

    private static readonly Color Plain = UiKit.Night;
    private static readonly Color Refused = FootStrip.Against;

    private GameObject _strip = null!;
    private Image _back = null!;
    private Text _line = null!;
    private float _left;
    private string _text = "";

    /// <summary>Whether a status is on show.</summary>
    public bool IsShown => _strip.ActiveSelf;
    /// <summary>The status on show (or last shown), as told.</summary>
    public string Line => _text;
    /// <summary>The label as drawn.</summary>
    public Text Label => _line;
    /// <summary>True when the status on show is a refusal (drawn on red).</summary>
    public bool IsRejected { get; private set; }
    /// <summary>The line's rectangle.</summary>
    public RectTransform Strip => _strip.GetComponent<RectTransform>()!;

    /// <summary>The line of this world; null when not created.</summary>
    public static ScoreStatusLine? Current { get; private set; }

    /// <summary>Builds the (hidden) line on a canvas of its own at the root of the current world.</summary>
    public static ScoreStatusLine Create()
    {
        var root = new GameObject(NAME);
        root.AddComponent<Canvas>().SortingOrder = CANVAS_ORDER;
        root.AddComponent<RectTransform>().Stretch();
        var line = root.AddComponent<ScoreStatusLine>();
        line.Build(root.Transform);
        return line;
    }

    private void Build(Transform root)
    {
        (_back, _line) = FootStrip.Build("Strip", root);
        _strip = _back.GameObject;
        _line.FontSize = PORTRAIT_FONT;
        _strip.SetActive(false);
    }

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }

    protected override void Update()
    {
        if (PlatformServices.Notices.TakeNewest<ScoreSendStatus>() is { } status) Show(status);
        else if (_left > 0 && (_left -= Math.Max(0f, Time.UnscaledDeltaTime)) <= 0) _strip.SetActive(false);
        if (!_strip.ActiveSelf) return;
        // Laid out each frame it shows: the window may turn or the text size change meanwhile.
        _line.FontSize = ScreenOrientation.IsLandscape ? LANDSCAPE_FONT : PORTRAIT_FONT;
        _line.Value = LineFit.Fit(_text, _line);
    }

    private void Show(ScoreSendStatus status)
    {
        var text = status.Text.Length > MAX_CHARS ? status.Text[..(MAX_CHARS - 1)] + "…" : status.Text;
        IsRejected = status.Rejected;
        _back.Color = IsRejected ? Refused : Plain;
        _line.Color = UiKit.LabelOn(_back.Color with { A = 1f });
        _text = text;
        _left = SHOWN_SECONDS;
        _strip.SetActive(true);
    }
}
