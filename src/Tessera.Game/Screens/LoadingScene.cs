using System.Collections;
using System.Numerics;

namespace Tessera.Game.Screens;

/// <summary>
/// The first screen: starts every manager at once, fills its bar over one second, and opens the
/// play screen as soon as the bar is full and the managers have finished (well or not), or at the
/// latest <see cref="MANAGER_WAIT_LIMIT"/> seconds after it started.
/// </summary>
public class LoadingScene : BaseCanvas
{
    public const string LOADING = "Loading";
    public const string VERSION_PATH = "Config/version";
    /// <summary>Seconds of the bar's fill.</summary>
    public const float PROGRESS_TIME = 1f;
    /// <summary>
    /// Longest wait for the managers, in unscaled seconds from the screen's start. A manager that
    /// never finishes (a network call that hangs) must not keep the player here for ever; past the
    /// limit the game opens and the late managers finish in the background.
    /// </summary>
    public const float MANAGER_WAIT_LIMIT = 15f;

    /// <summary>The one-time migration of an earlier version's data; run synchronously when the screen starts.</summary>
    public static Action MigrateUserData { get; set; } = LegacyDataMigration.CheckMigrateUserData;

    /// <summary>The platform's version string, shown when "Config/version" has no text.</summary>
    public static string PlatformVersion { get; set; } =
        typeof(LoadingScene).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    public ProgressBar? progressBar;
    public Text? LoadingText;
    public Text? VersionText;
    public bool loadDone;
    public Task<bool>? initTask;
    private Routine? _loadingCor;
    private bool _nextRequested;
    private float _waited;

    /// <summary>True once the play screen has been asked for (once only).</summary>
    public bool NextSceneRequested => _nextRequested;

    protected override void OnStart()
    {
        if (progressBar != null)
        {
            progressBar.SetPercent(0f);
            progressBar.DoAnimPercent(1f, PROGRESS_TIME, OnLoadDone);
        }
        else UiAnim.Delay(this, PROGRESS_TIME, OnLoadDone);
        Step(() => ConfigManager.Values.LoadDefaultConfig(), "default configuration");
        initTask = ManagerUtils.Initialize();
        _loadingCor = StartCoroutine(UpdateLoadingText());
        var version = ResourceText.Load(VERSION_PATH)?.Trim();
        var shown = string.IsNullOrEmpty(version) ? PlatformVersion : version;
        VersionText?.Bind(() => Tr.Get("loading-version", ("version", shown)));
        Step(MigrateUserData, "data migration");
    }

    private static void Step(Action action, string what)
    {
        try { action(); }
        catch (Exception e) when (e is not OutOfMemoryException) { LogUtils.LogWarning($"Loading: {what} failed: {e.Message}"); }
    }

    /// <summary>Cycles the label "Loading" → "Loading." → "Loading.." → "Loading..." every half second.</summary>
    public IEnumerator UpdateLoadingText()
    {
        var wait = new WaitForSeconds(0.5f);
        while (true)
        {
            yield return wait;
            _dots = (_dots + 1) % 4;
            LoadingText.Refresh();
        }
    }

    private int _dots;

    /// <summary>"B L O C K   P U Z Z L E": letters spaced apart, words further; Japanese as written.</summary>
    public static string LetterSpaced(string text) =>
        text.Any(TextFit.IsCjk) ? text : string.Join("   ", text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(w => string.Join(' ', w.ToCharArray())));

    /// <summary>The loading label: the word in the player's language and 0 … 3 dots.</summary>
    private string LoadingCaption() => Tr.Get("loading") + new string('.', _dots);

    /// <summary>The bar is full: remember it and start the music.</summary>
    public void OnLoadDone()
    {
        loadDone = true;
        SoundManager.Instance?.PlayMusic();
    }

    protected override void Update()
    {
        if (initTask == null) return;
        _waited += Time.UnscaledDeltaTime;
        if (!loadDone) return;
        if (!initTask.IsCompleted)
        {
            if (_waited < MANAGER_WAIT_LIMIT) return;
            LogUtils.LogWarning($"Managers still starting after {MANAGER_WAIT_LIMIT:0} s; the game opens without waiting for them.");
        }
        loadDone = false;
        StartNextScene();
    }

    /// <summary>Records the start, settles the stored game type and opens the play screen.</summary>
    public void StartNextScene()
    {
        if (_nextRequested) return;
        _nextRequested = true;
        var data = DataManager.Instance;
        var first = data.GetDate(DataKey.first_enter_date);
        if (first == null)
        {
            first = Clock.Current.Now;
            data.SetDate(DataKey.first_enter_date, first.Value);
        }
        AnalyticsManager.Instance?.TrackingGameEnter(first.Value);
        if (!data.IsTutorialOn())
        {
            // A finished game leaves -1; a type this version does not know opens the classic game too.
            var stored = data.GetInt(DataKey.game_type, 0);
            if (stored < 0 || !Enum.IsDefined((GameType)stored)) data.GameType = GameType.Default;
        }
        // A saved game put aside by a daily game the application did not finish comes back first.
        DailyPlay.Recover();
        UIManager.Instance?.DoShowScene(FirstScene ?? Scene.GameScene, null, null, null);
    }

    /// <summary>The screen opened once loading is done instead of the play screen (automation), or null.</summary>
    public static string? FirstScene { get; set; }

    /// <summary>Opens the play screen directly.</summary>
    public void ShowGameScene() => UIManager.Instance?.DoShowScene(Scene.GameScene, () => { }, () => { });

    protected override void OnDestroy() => StopCoroutine(_loadingCor);

    /// <summary>The "LoadingScene" template.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.ScreenRoot(Scene.LoadingScene, parent, out var safe);

        var center = new Vector2(0.5f, 0.5f);
        var s = safe.Transform;
        var titleFirst = s.Children.Count;
        UiKit.Picture("Glow", safe.Transform, UiSpriteIds.GLOW, center, new Vector2(900, 900), new Vector2(0, 260), new Color(0.45f, 0.4f, 1f, 0.35f));
        UiKit.Picture("Logo", safe.Transform, UiSpriteIds.LOGO, center, new Vector2(560, 560), new Vector2(0, 300));
        MenuScene.TitleBlocks(safe.Transform, new Vector2(0, 330));
        UiKit.Label("Title", safe.Transform, "TESSERA", center, new Vector2(1000, 160), new Vector2(0, 80), 130);
        UiKit.Label("Subtitle", safe.Transform, "", center, new Vector2(900, 60), new Vector2(0, -10), 34, UiKit.Muted).Bind(() => LetterSpaced(Tr.Get("loading-subtitle")));

        var titleEnd = s.Children.Count;
        // Landscape: the emblem and title a little smaller and lower, clear of the top edge.
        UiKit.Members(s, titleFirst, titleEnd).InLandscapeGroup(new Vector2(1080, 1920), new Vector2(0, 245), 0.75f);

        var frame = UiKit.PanelBox("BarFrame", safe.Transform, new Vector2(0.5f, 0f), new Vector2(760, 56), new Vector2(0, 380), UiKit.PanelDeep);
        frame.RaycastTarget = false;
        var fill = UiKit.Rect("Fill", frame.Transform, new Vector2(0f, 0.5f), new Vector2(40, 36), new Vector2(10, 0));
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Sprite = UiSpriteIds.BUTTON;
        fillImage.Type = ImageType.Sliced;
        fillImage.BorderScale = 0.25f;
        fillImage.Color = UiKit.Gold;
        fillImage.RaycastTarget = false;
        var bar = frame.GameObject.AddComponent<ProgressBar>();
        bar.progressTransform = fill;
        bar.minWidth = 36;
        bar.maxWidth = 740;

        var scene = root.AddComponent<LoadingScene>();
        scene.progressBar = bar;
        scene.LoadingText = UiKit.Label("Loading", safe.Transform, LOADING, new Vector2(0.5f, 0f), new Vector2(600, 70), new Vector2(0, 460), 44, UiKit.Ink).Bind(scene.LoadingCaption);
        // Landscape: the bar and its caption lower, under the smaller title.
        UiKit.Members(s, titleEnd, s.Children.Count).ShiftInLandscape(new Vector2(0, -80));
        scene.VersionText = UiKit.Label("Version", safe.Transform, "", new Vector2(0.5f, 0f), new Vector2(400, 50), new Vector2(0, 60), 28, UiKit.Muted, bold: false);
        return root;
    }
}
