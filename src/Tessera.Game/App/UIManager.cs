namespace Tessera.Game.App;

/// <summary>
/// The screen manager, one per application. Screens are templates under "Prefabs/Scene/" + name,
/// swapped behind a fade to black; dialogs are templates under "Prefabs/Dialog/" + name, stacked
/// above the current screen with a dimming layer directly under the topmost one.
/// </summary>
/// <remarks>
/// Its own canvas draws above every screen: the dialog container first, then the black cover, so
/// a screen change hides dialogs too, then the banner strip and the overlays (a full-screen ad),
/// which stay through screen changes. The dimming layer and the cover take touches, so nothing
/// behind an open dialog or a running fade can be pressed.
/// </remarks>
public class UIManager : Behaviour
{
    /// <summary>Sorting order of the manager's canvas (screens use lower orders).</summary>
    public const int CANVAS_ORDER = 1000;
    public const string SCENE_PATH = "Prefabs/Scene/";
    public const string DIALOG_PATH = "Prefabs/Dialog/";

    private static UIManager? _instance;
    private static bool _loaded;

    /// <summary>Seconds of each half of a screen change.</summary>
    public float fadeTime = 0.5f;
    /// <summary>The black cover; inactive while no change runs.</summary>
    public Image? blackImage;
    /// <summary>The dimming layer; active only while a dialog is open.</summary>
    public GameObject? alphaObject;
    /// <summary>A screen placed by hand (development); when set, no loading screen is shown.</summary>
    public GameObject? rootScene;
    /// <summary>The screen on show.</summary>
    public GameObject? currentScene;

    private Transform? _dialogContainer;
    private Transform? _overlayContainer;
    private Transform? _bannerContainer;
    private readonly List<BaseDialog> _dialogs = new();
    private readonly List<BaseDialog> _overlays = new();
    private bool _changing;
    private (string Name, Action? OnLoad, Action? OnShow, object? Data)? _queued;

    /// <summary>The registered manager, or null.</summary>
    public static UIManager? Instance => _instance != null && !_instance.IsDestroyed ? _instance : null;

    /// <summary>True once a manager has registered.</summary>
    public static bool Loaded => _loaded;

    /// <summary>Open dialogs, bottom first.</summary>
    public IReadOnlyList<BaseDialog> Dialogs => _dialogs;

    /// <summary>True while a screen change (fade in, swap, fade out) runs.</summary>
    public bool IsChangingScene => _changing;

    /// <summary>The parent of the dialogs and of the dimming layer.</summary>
    public Transform? DialogContainer => _dialogContainer;

    /// <summary>The parent of the overlays: above the dialogs and the screen-change cover.</summary>
    public Transform? OverlayContainer => _overlayContainer;

    /// <summary>The parent of the bottom banner: above the dialogs and the cover, below the overlays.</summary>
    public Transform? BannerContainer => _bannerContainer;

    /// <summary>Open overlays, bottom first (see <see cref="DoShowOverlay{T}"/>).</summary>
    public IReadOnlyList<BaseDialog> Overlays => _overlays;

    protected override void Awake()
    {
        if (Instance != null)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        _instance = this;
        _loaded = true;
        // Dialogs work even in a scene built by hand; screens come with GameApp.Boot.
        ShellTemplates.RegisterMissingDialogs();
        var canvas = GetComponent<Canvas>() ?? AddComponent<Canvas>();
        canvas.SortingOrder = CANVAS_ORDER;
        if (GetComponent<RectTransform>() == null) AddComponent<RectTransform>().Stretch();
        // The gamepad's B and Start reach every screen and dialog through the back key.
        if (GetComponent<GamepadBack>() == null) AddComponent<GamepadBack>();

        _dialogContainer = UiKit.Fill("DialogContainer", Transform).Transform;
        alphaObject = UiKit.Fill("AlphaLayer", _dialogContainer).GameObject;
        alphaObject.AddComponent<Image>().Color = UiKit.Dim;
        alphaObject.SetActive(false);

        var cover = UiKit.Fill("BlackCover", Transform).GameObject;
        blackImage = cover.AddComponent<Image>();
        blackImage.Color = new Color(0, 0, 0, 0);
        cover.SetActive(false);
        _bannerContainer = UiKit.Fill("BannerContainer", Transform).Transform;
        _overlayContainer = UiKit.Fill("OverlayContainer", Transform).Transform;
    }

    protected override void Start()
    {
        if (rootScene.Alive()) currentScene = rootScene;
        else if (Templates.Contains(SCENE_PATH + Scene.LoadingScene)) DoShowScene(Scene.LoadingScene, null, null, null);
        else LogUtils.Log("No loading screen registered; the screen manager waits for a screen request.");
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>The screen on show.</summary>
    public GameObject? GetCurrentScene() => currentScene;

    /// <summary>
    /// Replaces the current screen by the template <paramref name="name"/>: closes every dialog at
    /// once, fades to black, swaps (setting the new screen's <see cref="BaseScene.SceneData"/> and
    /// calling <paramref name="onLoadCallback"/>), fades back and calls <paramref name="onShowCallback"/>.
    /// A request made while a change runs is carried out after it (the latest one wins).
    /// </summary>
    public void DoShowScene(string name, Action? onLoadCallback = null, Action? onShowCallback = null, object? data = null)
    {
        if (_changing)
        {
            _queued = (name, onLoadCallback, onShowCallback, data);
            return;
        }
        _changing = true;
        var open = _dialogs.ToArray();
        for (var i = open.Length - 1; i >= 0; i--) open[i].DoHideImmediately();
        _dialogs.Clear();
        UpdateAlphaLayer();
        DoFadeOn(() =>
        {
            SwapScene(name, data);
            Safe(onLoadCallback, "scene load callback");
            DoFadeOff(() =>
            {
                _changing = false;
                Safe(onShowCallback, "scene show callback");
                if (_queued is { } q)
                {
                    _queued = null;
                    DoShowScene(q.Name, q.OnLoad, q.OnShow, q.Data);
                }
            });
        });
    }

    private void SwapScene(string name, object? data)
    {
        var path = SCENE_PATH + name;
        var next = Templates.Instantiate(path, null);
        if (next == null)
        {
            // Keep what is on show rather than leave the player on an empty screen.
            LogUtils.LogWarning($"Screen \"{name}\" could not be built; staying on the current screen.");
            return;
        }
        if (currentScene != null && currentScene != next) GameObject.Destroy(currentScene);
        currentScene = next;
        var scene = next.GetComponent<BaseScene>();
        if (scene != null) scene.SceneData = data;
    }

    /// <summary>Shows the black cover and fades it in over <see cref="fadeTime"/>, then calls <paramref name="callback"/>.</summary>
    public void DoFadeOn(Action? callback)
    {
        if (blackImage == null)
        {
            callback?.Invoke();
            return;
        }
        var cover = blackImage;
        cover.GameObject.SetActive(true);
        var from = cover.Color.A;
        UiAnim.Run(this, fadeTime * (1f - from), t => SetCoverAlpha(from + (1f - from) * t), callback);
    }

    /// <summary>Fades the black cover out over <see cref="fadeTime"/>, hides it and calls <paramref name="callback"/>.</summary>
    public void DoFadeOff(Action? callback = null)
    {
        if (blackImage == null)
        {
            callback?.Invoke();
            return;
        }
        var from = blackImage.Color.A;
        UiAnim.Run(this, fadeTime * from, t => SetCoverAlpha(from * (1f - t)), () =>
        {
            blackImage?.GameObject.SetActive(false);
            callback?.Invoke();
        });
    }

    private void SetCoverAlpha(float a)
    {
        if (blackImage != null) blackImage.Color = new Color(0, 0, 0, Math.Clamp(a, 0f, 1f));
    }

    /// <summary>
    /// Opens the dialog template <paramref name="name"/> above the current screen and returns its
    /// <typeparamref name="T"/>. A missing template, or one without a <typeparamref name="T"/>, gives
    /// null; in the second case the built object is destroyed so that no unstacked dialog stays on
    /// screen without a way to close it.
    /// </summary>
    public T? DoShowDialog<T>(string name) where T : BaseDialog
    {
        var path = DIALOG_PATH + name;
        var obj = Templates.Instantiate(path, _dialogContainer);
        if (obj == null) return null;
        var dialog = obj.GetComponent<T>();
        if (dialog == null)
        {
            LogUtils.LogWarning($"Dialog \"{name}\" has no {typeof(T).Name}; it is not shown.");
            GameObject.Destroy(obj);
            return null;
        }
        _dialogs.Add(dialog);
        UpdateAlphaLayer();
        return dialog;
    }

    /// <summary>
    /// Opens the dialog template <paramref name="name"/> as an overlay: above every dialog and the
    /// screen-change cover, and kept through screen changes (a full-screen ad stays up while the
    /// game moves on beneath it). It brings its own backdrop; while it is open it is the
    /// <see cref="TopDialog"/>, so it takes the back key and the keys of the focus ring.
    /// </summary>
    public T? DoShowOverlay<T>(string name) where T : BaseDialog
    {
        var obj = Templates.Instantiate(DIALOG_PATH + name, _overlayContainer);
        if (obj == null) return null;
        var overlay = obj.GetComponent<T>();
        if (overlay == null)
        {
            LogUtils.LogWarning($"Overlay \"{name}\" has no {typeof(T).Name}; it is not shown.");
            GameObject.Destroy(obj);
            return null;
        }
        _overlays.Add(overlay);
        return overlay;
    }

    /// <summary>The topmost open overlay, else the topmost open dialog, or null.</summary>
    public BaseDialog? TopDialog
    {
        get
        {
            _overlays.RemoveAll(o => o.IsDestroyed);
            return _overlays.Count > 0 ? _overlays[^1] : _dialogs.Count > 0 ? _dialogs[^1] : null;
        }
    }

    /// <summary>Removes the topmost entry that is this dialog (or overlay) and re-places the dimming layer.</summary>
    public void OnHideDialog(BaseDialog dialog)
    {
        var o = _overlays.LastIndexOf(dialog);
        if (o >= 0) _overlays.RemoveAt(o);
        var i = _dialogs.LastIndexOf(dialog);
        if (i >= 0) _dialogs.RemoveAt(i);
        UpdateAlphaLayer();
    }

    /// <summary>Puts the dimming layer between the topmost dialog and everything below it; hides it with no dialog open.</summary>
    public void UpdateAlphaLayer()
    {
        if (alphaObject == null) return;
        _dialogs.RemoveAll(d => d.IsDestroyed);
        var n = _dialogs.Count;
        alphaObject.SetActive(n > 0 && _dialogs[n - 1].DimsScreen);
        if (n == 0) return;
        alphaObject.Transform.SetAsLastSibling();
        _dialogs[n - 1].Transform.SetAsLastSibling();
    }

    /// <summary>
    /// The back key (Esc on the desktop), one step back at a time: the topmost dialog answers it
    /// (<see cref="BaseDialog.OnBackKey"/>: resume, no, close…) and the screen below never sees it;
    /// with no dialog open the screen answers (<see cref="IBackKeyHandler"/>: pause, home, the quit
    /// question). Returns whether a dialog or a screen took the key.
    /// </summary>
    public bool HandleBackKey()
    {
        // An overlay answers even while the screen beneath changes: it stays through the change.
        if (_changing && _overlays.Count == 0) return false;
        if (TopDialog is { } top)
        {
            Safe(top.OnBackKey, $"{top.GetType().Name} back key");
            return true;
        }
        var screen = currentScene?.GetComponentInChildren<IBackKeyHandler>();
        if (screen == null) return false;
        Safe(screen.OnBackKey, $"{screen.GetType().Name} back key");
        return true;
    }

    /// <summary>
    /// Opens a game type for the player (an advertised one): an endless type's play screen, or the
    /// level map while a season is open. Waits for a screen change already under way (the ad that
    /// asked may be leading to another screen) and then changes once.
    /// </summary>
    public void OpenGameMode(GameType type)
    {
        if (type == GameType.Level && MenuScene.ActiveSeasonEnd?.Invoke() == null) return;
        StartCoroutine(OpenWhenIdle(type));
    }

    private System.Collections.IEnumerator OpenWhenIdle(GameType type)
    {
        while (_changing) yield return null;
        if (type == GameType.Level)
        {
            DoShowScene(Scene.LevelScene);
            yield break;
        }
        DataManager.Instance.GameType = type;
        DoShowScene(Scene.GameScene);
    }

    private static void Safe(Action? action, string what)
    {
        try { action?.Invoke(); }
        catch (Exception e) when (e is not OutOfMemoryException) { LogUtils.LogWarning($"{what} failed: {e}"); }
    }
}
