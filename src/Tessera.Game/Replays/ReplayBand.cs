namespace Tessera.Game.Replays;

/// <summary>
/// The band at the foot of the window while a recorded game plays back: which drop of how many, how
/// to step, then whether the playback reached the recorded board, score and end. It lies over the ad
/// banner's band, clear of the score at the top. Until the playback is done it takes every touch
/// (a stray click cannot change the game being watched); the driver takes the keys but Esc.
/// </summary>
public sealed class ReplayBand : Behaviour
{
    public const string NAME = "ReplayBand";
    /// <summary>Sorting order of the band's canvas: above the screens and dialogs, under the save banner.</summary>
    public const int CANVAS_ORDER = 1080;
    /// <summary>Band height in canvas pixels, portrait and landscape: the ad banner's band is covered.</summary>
    public const float PORTRAIT_HEIGHT = FootStrip.PORTRAIT_HEIGHT, LANDSCAPE_HEIGHT = FootStrip.LANDSCAPE_HEIGHT;
    /// <summary>Design font size of the line, portrait and landscape.</summary>
    public const float PORTRAIT_FONT = 42f, LANDSCAPE_FONT = 36f;

    private static readonly Color Plain = UiKit.Night;
    private static readonly Color Differs = FootStrip.Against;

    private ReplayDriver _driver = null!;
    private int _drops;
    private Image _blocker = null!, _band = null!;
    private Text _line = null!;
    private string _text = "";

    /// <summary>The playback's outcome once it is done, or null.</summary>
    public ReplayOutcome? Outcome { get; private set; }

    /// <summary>What the band says, as given (before it is fitted to the band's width).</summary>
    public string Text => _text;

    /// <summary>The line as drawn: on one line, or two when the band is too narrow for it.</summary>
    public Text Line => _line;

    /// <summary>The band's rectangle.</summary>
    public RectTransform Band => _band.GetComponent<RectTransform>()!;

    /// <summary>True while the band keeps every touch from the game below.</summary>
    public bool TakesTouches => _blocker.GameObject.ActiveSelf;

    /// <summary>Builds the band on a canvas of its own at the root of the current world and follows <paramref name="driver"/>.</summary>
    public static ReplayBand Create(ReplayDriver driver, int recordedDrops)
    {
        var root = new GameObject(NAME);
        root.AddComponent<Canvas>().SortingOrder = CANVAS_ORDER;
        root.AddComponent<RectTransform>().Stretch();
        var band = root.AddComponent<ReplayBand>();
        band._driver = driver;
        band._drops = recordedDrops;
        band.Build(root.Transform);
        driver.Finished += band.OnFinished;
        band.Refresh();
        return band;
    }

    private void Build(Transform root)
    {
        // A clear image over the whole window takes the touches while the game plays itself.
        _blocker = UiKit.Fill("Blocker", root).GameObject.AddComponent<Image>();
        _blocker.Sprite = UiSpriteIds.WHITE;
        _blocker.Color = Color.White with { A = 0f };
        (_band, _line) = FootStrip.Build("Band", root);
    }

    private void OnFinished(ReplayOutcome outcome)
    {
        Outcome = outcome;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_driver != null) _driver.Finished -= OnFinished;
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        _text = Wording(Outcome, _driver.DropsPlayed, _drops, _driver.AtSpeed);
        _blocker.GameObject.SetActive(Outcome == null);
        _band.Color = Outcome is { Matches: false } ? Differs : Plain;
        _line.Color = UiKit.LabelOn(_band.Color with { A = 1f });
        var landscape = ScreenOrientation.IsLandscape;
        _line.FontSize = landscape ? LANDSCAPE_FONT : PORTRAIT_FONT;
        _line.Value = LineFit.Fit(_text, _line);
    }

    /// <summary>What the band says: the drop under way and how to step, then the verdict.</summary>
    public static string Wording(ReplayOutcome? outcome, int played, int drops, bool atSpeed) => outcome switch
    {
        null when atSpeed => $"Replay · drop {played} of {drops}",
        null => $"Replay · drop {played} of {drops} · Space: next drop",
        { Matches: true } => $"Replay done · same board, score {outcome.Reached.Score}",
        _ => $"Replay differs · {outcome.Failure ?? $"score {outcome.Reached.Score}, recorded {outcome.Recorded?.Score}"}",
    };
}
