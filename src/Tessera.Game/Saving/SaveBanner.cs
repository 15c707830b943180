using System.Numerics;

namespace Tessera.Game.Saving;

/// <summary>
/// A banner at the top of every screen while progress does not reach its file. It opens full (what
/// is wrong, what it means, where the file is) for <see cref="FullSeconds"/>, then folds into a small
/// tab that stays as long as the trouble lasts; when saving works again it says so for
/// <see cref="RecoveredSeconds"/> and goes. It reads <see cref="PlatformServices.SaveHealth"/> each
/// frame, takes no touches, and lives above the screens and dialogs for the whole run.
/// </summary>
public sealed class SaveBanner : Behaviour
{
    public const string NAME = "SaveBanner";
    /// <summary>Sorting order of the banner's canvas: above the screen manager's screens and dialogs.</summary>
    public const int CANVAS_ORDER = 1100;
    /// <summary>Real seconds the banner stays open in full before it folds.</summary>
    public const float FullSeconds = 12f;
    /// <summary>Real seconds the "saved again" notice stays.</summary>
    public const float RecoveredSeconds = 5f;
    /// <summary>Longest path shown; a longer one keeps its end (the file's name) after an ellipsis.</summary>
    public const int PATH_CHARS = 60;

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Color Warn = UiKit.Orange;
    private static readonly Color Good = UiKit.Green;

    private RectTransform _panel = null!, _dot = null!, _shadow = null!, _stripe = null!;
    private Image _panelImage = null!, _dotImage = null!, _stripeImage = null!;
    private Text _title = null!, _line = null!, _path = null!;
    private SaveState _shownState = SaveState.Saving;
    private SaveProblem _shownProblem;
    private float _fullLeft, _recoveredLeft;

    /// <summary>Whether the banner is on screen.</summary>
    public bool IsShown => GameObject.ActiveSelf && _panel.GameObject.ActiveSelf;
    /// <summary>Folded into the small tab (the trouble lasts; the full text was shown).</summary>
    public bool IsFolded { get; private set; }
    /// <summary>True while it tells that saving works again.</summary>
    public bool IsRecovered => _recoveredLeft > 0;
    public string Title => _title.Value;
    public string Line => _line.Value;
    public string PathLine => _path.Value;

    /// <summary>The banner of this world (built once, kept across screen changes); null when not created.</summary>
    public static SaveBanner? Current { get; private set; }

    /// <summary>Builds the banner on a canvas of its own at the root of the current world.</summary>
    public static SaveBanner Create()
    {
        var root = new GameObject(NAME);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = CANVAS_ORDER;
        root.AddComponent<RectTransform>().Stretch();
        var banner = root.AddComponent<SaveBanner>();
        banner.Build(root.Transform);
        return banner;
    }

    private void Build(Transform root)
    {
        // A soft shadow under an opaque panel, as the dialogs have: the screen's top row does not show through.
        var shadow = UiKit.PanelBox("Shadow", root, Top, new Vector2(952, 208), new Vector2(0, -24), new Color(0, 0, 0, 0.4f));
        shadow.RaycastTarget = false;
        _shadow = shadow.GetComponent<RectTransform>()!;
        _panelImage = UiKit.PanelBox("Panel", root, Top, new Vector2(940, 196), new Vector2(0, -18), UiKit.Night);
        _panelImage.RaycastTarget = false;
        _panel = _panelImage.GetComponent<RectTransform>()!;
        var p = _panel.Transform;
        // The accent: a stripe down the left edge and a lamp beside the title, orange while failing, green once saved.
        _stripeImage = UiKit.PanelBox("Stripe", p, new Vector2(0f, 0.5f), new Vector2(14, 150), new Vector2(16, 0), Warn);
        _stripeImage.RaycastTarget = false;
        _stripe = _stripeImage.GetComponent<RectTransform>()!;
        _dotImage = UiKit.Picture("Dot", p, UiSpriteIds.DOT, new Vector2(0f, 1f), new Vector2(36, 36), new Vector2(56, -50), Warn);
        _dot = _dotImage.GetComponent<RectTransform>()!;
        var left = new Vector2(0f, 1f);
        _title = UiKit.Label("Title", p, "", left, new Vector2(850, 56), new Vector2(60, -22), 40, Warn, align: TextAlign.Left);
        _line = UiKit.Label("Line", p, "", left, new Vector2(850, 46), new Vector2(60, -84), 32, UiKit.Ink, bold: false, align: TextAlign.Left);
        _path = UiKit.Label("Path", p, "", left, new Vector2(850, 40), new Vector2(60, -136), 27, UiKit.Muted, bold: false, align: TextAlign.Left);
        _panel.GameObject.SetActive(false);
        _shadow.GameObject.SetActive(false);
    }

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }

    protected override void Update()
    {
        var health = PlatformServices.SaveHealth;
        var state = health.State;
        var problem = health.Problem;
        var dt = Math.Max(0f, Time.UnscaledDeltaTime);
        if (state != SaveState.Saving)
        {
            _recoveredLeft = 0;
            if (state != _shownState || problem != _shownProblem) Open(state, problem, health.Location);
            else if (!IsFolded && (_fullLeft -= dt) <= 0) Fold();
            return;
        }
        if (_shownState != SaveState.Saving)
        {
            _shownState = SaveState.Saving;
            _shownProblem = SaveProblem.None;
            Recovered();
            return;
        }
        if (_recoveredLeft > 0 && (_recoveredLeft -= dt) <= 0) Hide();
    }

    private void Open(SaveState state, SaveProblem problem, string location)
    {
        _shownState = state;
        _shownProblem = problem;
        _fullLeft = FullSeconds;
        IsFolded = false;
        var (title, line) = Wording(state, problem);
        _title.Value = title;
        _line.Value = line;
        _path.Value = "Saved data: " + ShortenPath(location, PATH_CHARS);
        Layout(full: true, Warn);
    }

    private void Fold()
    {
        IsFolded = true;
        _title.Value = _shownState == SaveState.NotKept ? "Progress is not kept" : "Progress not saved";
        Layout(full: false, Warn);
    }

    private void Recovered()
    {
        IsFolded = false;
        _recoveredLeft = RecoveredSeconds;
        _title.Value = "Progress is being saved again";
        _line.Value = "What changed in the meantime is saved too.";
        _path.Value = "";
        Layout(full: true, Good, lines: 2);
    }

    private void Hide()
    {
        _panel.GameObject.SetActive(false);
        _shadow.GameObject.SetActive(false);
    }

    /// <summary>The full banner (stripe, title, line and path) or the folded tab (a lamp and a short title).</summary>
    private void Layout(bool full, Color accent, int lines = 3)
    {
        _panel.GameObject.SetActive(true);
        _shadow.GameObject.SetActive(true);
        _dotImage.Color = accent;
        _stripeImage.Color = accent;
        // The full banner carries the stripe, the folded tab the lamp.
        _stripe.GameObject.SetActive(full);
        _dot.GameObject.SetActive(!full);
        _title.Color = UiKit.TintOn(accent, UiKit.Night);
        _line.GameObject.SetActive(full);
        _path.GameObject.SetActive(full && lines > 2);
        if (full)
        {
            var height = lines > 2 ? 196f : 146f;
            _panel.SizeDelta = new Vector2(940, height);
            _panel.AnchoredPosition = new Vector2(0, -18);
            _shadow.SizeDelta = new Vector2(952, height + 12);
            _shadow.AnchoredPosition = new Vector2(0, -24);
            _stripe.SizeDelta = new Vector2(14, height - 46);
            _title.FontSize = 40;
            _title.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(60, -22);
        }
        else
        {
            // Small enough to sit in the top edge's margin, above the screen's own top row.
            _panel.SizeDelta = new Vector2(420, 58);
            _panel.AnchoredPosition = new Vector2(0, -6);
            _shadow.SizeDelta = new Vector2(428, 66);
            _shadow.AnchoredPosition = new Vector2(0, -9);
            _title.FontSize = 28;
            _title.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(68, -6);
            _dot.AnchoredPosition = new Vector2(30, -17);
            _dot.SizeDelta = new Vector2(24, 24);
        }
    }

    /// <summary>What the banner says for a state and its cause: the title names the cause, the line what it means.</summary>
    public static (string Title, string Line) Wording(SaveState state, SaveProblem problem)
    {
        var title = problem switch
        {
            SaveProblem.DiskFull => "The disk is full",
            SaveProblem.NotWritable => "The saved data cannot be written",
            SaveProblem.Busy => "Another program is holding the saved data",
            SaveProblem.InUse => "Tessera is already running with this saved data",
            _ => "Progress cannot be saved",
        };
        var line = state switch
        {
            SaveState.NotKept when problem == SaveProblem.InUse => "This window keeps nothing: play in the other one to keep your progress.",
            SaveState.NotKept => "You can play, but nothing will be kept when you quit.",
            _ => "Progress is not being saved. The game keeps trying.",
        };
        return (title, line);
    }

    /// <summary>A path cut to <paramref name="max"/> characters, keeping its end (the file's name) after an ellipsis.</summary>
    public static string ShortenPath(string path, int max)
    {
        if (path.Length <= max || max < 8) return path;
        var tail = path[^(max - 1)..];
        // Cut at a folder boundary where one is near, so no folder name is shown half.
        var slash = tail.IndexOf('/');
        if (slash is > 0 and < 16) tail = tail[slash..];
        return "…" + tail;
    }
}
