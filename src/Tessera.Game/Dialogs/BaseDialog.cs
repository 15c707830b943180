namespace Tessera.Game.Dialogs;

/// <summary>
/// Base of every dialog: opened by <see cref="UIManager.DoShowDialog{T}"/>, closed by
/// <see cref="DoHide"/> (with its exit animation) or <see cref="DoHideImmediately"/>. Each show and
/// hide is reported to analytics as "dialog" with "status" and the dialog's class name.
/// </summary>
public class BaseDialog : Behaviour
{
    /// <summary>Played by <see cref="DoShow"/>, or null.</summary>
    public IUiAnimation? transitionIn;
    /// <summary>Played by <see cref="DoHide"/>, or null.</summary>
    public IUiAnimation? transitionOut;
    protected Action? onDidShowCallback;
    protected Action? onDidHideCallback;
    private bool _hiding;

    /// <summary>True once the dialog has begun to close (its hide callback runs once, at the end).</summary>
    public bool IsHiding => _hiding;

    /// <summary>Plays the entrance (if any) and then calls the show callback.</summary>
    public virtual void DoShow()
    {
        Report("show");
        if (transitionIn != null) transitionIn.DoPlay(() => onDidShowCallback?.Invoke());
        else onDidShowCallback?.Invoke();
    }

    /// <summary>Leaves the stack, plays the exit (if any), then calls the hide callback and removes the object.</summary>
    public virtual void DoHide()
    {
        if (_hiding) return;
        _hiding = true;
        Report("hide");
        UIManager.Instance?.OnHideDialog(this);
        // No button of a closing dialog can be pressed again.
        var group = GetComponent<CanvasGroup>();
        if (group != null) group.Interactable = false;
        if (transitionOut != null && IsActiveAndEnabled) transitionOut.DoPlay(Finish);
        else Finish();
    }

    /// <summary>As <see cref="DoHide"/> without any animation.</summary>
    public void DoHideImmediately()
    {
        if (_hiding) return;
        _hiding = true;
        Report("hide");
        UIManager.Instance?.OnHideDialog(this);
        Finish();
    }

    private bool _finished;

    private void Finish()
    {
        if (_finished) return;
        _finished = true;
        try { onDidHideCallback?.Invoke(); }
        catch (Exception e) when (e is not OutOfMemoryException) { LogUtils.LogWarning($"{GetType().Name} hide callback failed: {e}"); }
        finally { GameObject.Destroy(GameObject); }
    }

    /// <summary>Whether the screen manager dims everything below this dialog while it is on top.</summary>
    public virtual bool DimsScreen => true;

    /// <summary>
    /// The back key (Esc) while this dialog is on top: a dialog with a dismissive button presses it;
    /// the others ignore the key, which still never reaches the screen below.
    /// </summary>
    public virtual void OnBackKey() { }

    /// <summary>Replaces the show callback.</summary>
    public void OnDialogShow(Action? callback) => onDidShowCallback = callback;

    /// <summary>Replaces the hide callback.</summary>
    public void OnDialogHide(Action? callback) => onDidHideCallback = callback;

    private void Report(string status) => AnalyticsManager.Instance?.LogDialog(GetType().Name, status);
}
