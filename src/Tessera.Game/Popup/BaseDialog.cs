using Manager;
using Tessera.Runtime.Scene;

namespace Popup;

/// <summary>Base of every dialog: opened by <see cref="UIManager.DoShowDialog{T}"/>, closed by <see cref="DoHide"/>.</summary>
public class BaseDialog : Behaviour
{
    protected Action? onDidShowCallback;
    protected Action? onDidHideCallback;
    private bool _hidden;

    /// <summary>Calls the show callback (dialogs play their entrance on load).</summary>
    public virtual void DoShow() => onDidShowCallback?.Invoke();

    /// <summary>Leaves the stack, calls the hide callback and removes the dialog's object.</summary>
    public virtual void DoHide() => HideNow();

    /// <summary>As <see cref="DoHide"/>, without any closing animation.</summary>
    public void DoHideImmediately() => HideNow();

    private void HideNow()
    {
        if (_hidden) return;
        _hidden = true;
        UIManager.Instance?.OnHideDialog(this);
        onDidHideCallback?.Invoke();
        GameObject.Destroy(GameObject);
    }

    /// <summary>Replaces the show callback.</summary>
    public void OnDialogShow(Action? callback) => onDidShowCallback = callback;

    /// <summary>Replaces the hide callback.</summary>
    public void OnDialogHide(Action? callback) => onDidHideCallback = callback;
}
