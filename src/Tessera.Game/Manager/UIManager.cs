using Popup;
using Tessera.Runtime.Rendering;
using Tessera.Runtime.Scene;
using Tessera.Runtime.UI;
using Utils;

namespace Manager;

/// <summary>
/// The screen manager. This part holds the dialog stack: dialogs are built from templates under
/// "Prefabs/Dialog/" + name, stacked above the current screen, with a dimming layer directly under
/// the topmost one. Screen changes are added by the shell.
/// </summary>
public partial class UIManager : Behaviour
{
    private static UIManager? _instance;
    private static bool _loaded;

    /// <summary>Dialog templates by path ("Prefabs/Dialog/NoticeDialog"): each builds the dialog object under the given parent.</summary>
    private static readonly Dictionary<string, Func<Transform, GameObject>> _dialogTemplates = new()
    {
        ["Prefabs/Dialog/LoadingDialog"] = LoadingDialog.Build,
        ["Prefabs/Dialog/NoticeDialog"] = NoticeDialog.Build,
    };

    /// <summary>The dimming layer; active only while a dialog is open.</summary>
    public GameObject? alphaObject;
    private Transform? _dialogContainer;
    private readonly List<BaseDialog> _dialogs = new();

    /// <summary>The registered manager, or null.</summary>
    public static UIManager? Instance => _instance != null && !_instance.IsDestroyed ? _instance : null;

    /// <summary>True once a manager has registered.</summary>
    public static bool Loaded => _loaded;

    /// <summary>Open dialogs, bottom first.</summary>
    public IReadOnlyList<BaseDialog> Dialogs => _dialogs;

    /// <summary>Adds or replaces a dialog template under its full path.</summary>
    public static void RegisterDialogTemplate(string path, Func<Transform, GameObject> build) => _dialogTemplates[path] = build;

    protected override void Awake()
    {
        if (Instance != null)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        _instance = this;
        _loaded = true;
        var container = new GameObject("DialogContainer", Transform);
        container.AddComponent<RectTransform>();
        _dialogContainer = container.Transform;
        alphaObject = new GameObject("AlphaLayer", _dialogContainer);
        DialogParts.Stretch(alphaObject.AddComponent<RectTransform>());
        alphaObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        alphaObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Opens the dialog template <paramref name="name"/>; null when it has no <typeparamref name="T"/> (the object then stays, unstacked).</summary>
    public T? DoShowDialog<T>(string name) where T : BaseDialog
    {
        var path = "Prefabs/Dialog/" + name;
        if (!_dialogTemplates.TryGetValue(path, out var build))
        {
            LogUtils.LogWarning($"No dialog template \"{path}\".");
            return null;
        }
        var obj = build(_dialogContainer!);
        var dialog = obj.GetComponent<T>();
        if (dialog == null) return null;
        _dialogs.Add(dialog);
        UpdateAlphaLayer();
        return dialog;
    }

    /// <summary>Removes the topmost entry that is this dialog and re-places the dimming layer.</summary>
    public void OnHideDialog(BaseDialog dialog)
    {
        var i = _dialogs.LastIndexOf(dialog);
        if (i >= 0) _dialogs.RemoveAt(i);
        UpdateAlphaLayer();
    }

    /// <summary>Puts the dimming layer between the topmost dialog and everything below it.</summary>
    private void UpdateAlphaLayer()
    {
        if (alphaObject == null) return;
        var n = _dialogs.Count;
        alphaObject.SetActive(n > 0);
        if (n == 0) return;
        alphaObject.Transform.SetAsLastSibling();
        _dialogs[n - 1].Transform.SetAsLastSibling();
    }
}
