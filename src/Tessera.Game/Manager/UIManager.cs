using Popup;
using Tessera.Runtime.Rendering;
using Tessera.Runtime.Scene;
using Tessera.Runtime.Templates;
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

    /// <summary>The dialog templates this part builds, registered unless a fuller one is already there.</summary>
    private static readonly (string Path, Func<Transform?, GameObject> Build)[] _builtInDialogs =
    {
        ("Prefabs/Dialog/LoadingDialog", LoadingDialog.Build),
        ("Prefabs/Dialog/NoticeDialog", NoticeDialog.Build),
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

    protected override void Awake()
    {
        if (Instance != null)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        _instance = this;
        _loaded = true;
        foreach (var (path, build) in _builtInDialogs)
            if (!Templates.Contains(path)) Templates.Register(path, build);
        if (GetComponent<Canvas>() == null) AddComponent<Canvas>();
        if (GetComponent<RectTransform>() == null) DialogParts.Stretch(AddComponent<RectTransform>());
        var container = new GameObject("DialogContainer", Transform);
        DialogParts.Stretch(container.AddComponent<RectTransform>());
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
        var obj = Templates.Instantiate(path, _dialogContainer);
        if (obj == null)
        {
            LogUtils.LogWarning($"No dialog template \"{path}\".");
            return null;
        }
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
