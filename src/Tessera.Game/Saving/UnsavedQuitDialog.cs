using System.Numerics;

namespace Tessera.Game.Saving;

/// <summary>
/// The question asked at quit when progress could not be saved: keep playing (the default, and the
/// back key's answer) or quit anyway and lose what was not written. Saying why and where the file
/// is lets the player free the disk and try again.
/// </summary>
public sealed class UnsavedQuitDialog : BaseDialog
{
    public const string NAME = "UnsavedQuitDialog";
    public const string QUESTION = "Your progress could not be saved:\nquit anyway?";
    public const string SAVED_NOW = "Your progress is saved now.\nQuit?";

    private Text? _question, _reason, _quitCaption;
    private Action? _quit;
    private ISaveHealth? _health;

    /// <summary>The question shown: the unsaved one, or, once saving has worked again, a plain quit.</summary>
    public string Question => _question?.Value ?? "";

    /// <summary>The reason line shown under the question.</summary>
    public string Reason => _reason?.Value ?? "";

    /// <summary>Sets what quitting does and words the reason from the store's health.</summary>
    public void Ask(ISaveHealth health, Action quit)
    {
        _quit = quit;
        _health = health;
        if (_reason != null)
            _reason.Value = SaveBanner.Wording(health.State, health.Problem).Title + "\n" + SaveBanner.ShortenPath(health.Location, 44);
    }

    /// <summary>Saving that works again while the question is open turns it into a plain quit question.</summary>
    protected override void Update()
    {
        if (_health == null || _question == null || _question.Value == SAVED_NOW) return;
        if (_health.State != SaveState.Saving || _health.HasUnsavedChanges) return;
        _question.Value = SAVED_NOW;
        if (_reason != null) _reason.Value = "";
        if (_quitCaption != null) _quitCaption.Value = "QUIT";
    }

    /// <summary>Button: quits without the unsaved changes.</summary>
    public void OnButtonQuitTouched()
    {
        if (IsHiding) return;
        var quit = _quit;
        _quit = null;
        DoHide();
        quit?.Invoke();
    }

    /// <summary>Button: back to the game; the store keeps trying.</summary>
    public void OnButtonKeepPlayingTouched() => DoHide();

    public override void OnBackKey() => OnButtonKeepPlayingTouched();

    /// <summary>The "UnsavedQuitDialog" template.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = DialogParts.Root(NAME, parent, out var panel, new Vector2(900, 640), "NOT SAVED", UiKit.Orange);
        var dialog = root.AddComponent<UnsavedQuitDialog>();
        var p = panel.Transform;
        dialog._question = DialogParts.Label("Question", p, QUESTION, new Vector2(0, 135), new Vector2(780, 140), 48, UiKit.Ink);
        dialog._reason = DialogParts.Label("Reason", p, "", new Vector2(0, 5), new Vector2(780, 100), 34, UiKit.Muted, bold: false);
        // Captions at the large-text size: the red button's light label needs it to read.
        UiKit.ButtonBox("KeepPlaying", p, DialogParts.Bottom, new Vector2(400, 124), new Vector2(-212, 60), UiKit.Green, "KEEP PLAYING", dialog.OnButtonKeepPlayingTouched, null, UiKit.LARGE_BOLD_SIZE);
        var quit = UiKit.ButtonBox("Quit", p, DialogParts.Bottom, new Vector2(400, 124), new Vector2(212, 60), UiKit.Red, "QUIT ANYWAY", dialog.OnButtonQuitTouched, null, UiKit.LARGE_BOLD_SIZE);
        dialog._quitCaption = quit.Transform.Find("Caption")?.GameObject.GetComponent<Text>();
        return DialogParts.Finish(dialog, panel).GameObject;
    }
}

/// <summary>
/// The last check before the application quits: a store that is failing gets one more attempt, and
/// when changes are still not written the player is asked first. A run that never meant to write
/// (the banner said so from the start) quits without asking.
/// </summary>
public static class QuitGuard
{
    /// <summary>How long the quit waits for the store's last attempt.</summary>
    public static readonly TimeSpan LastAttempt = TimeSpan.FromSeconds(1.5);

    /// <summary>
    /// Quits through <paramref name="quit"/> unless progress would be lost; then opens the question
    /// and returns it (its "quit anyway" calls <paramref name="quit"/>). A question already open is
    /// returned as it is, unless saving has worked since: then it closes and the quit goes on.
    /// </summary>
    public static UnsavedQuitDialog? QuitOrAsk(Action quit)
    {
        var health = PlatformServices.SaveHealth;
        var ui = UIManager.Instance;
        if (ui?.TopDialog is UnsavedQuitDialog open && !open.IsHiding)
        {
            if (health.State != SaveState.Saving || !health.TrySaveNow(LastAttempt)) return open;
            open.DoHideImmediately();
            quit();
            return null;
        }
        if (health.State == SaveState.NotKept || health.TrySaveNow(LastAttempt) || ui == null)
        {
            quit();
            return null;
        }
        var dialog = ui.DoShowDialog<UnsavedQuitDialog>(NAME);
        if (dialog == null)
        {
            quit();
            return null;
        }
        dialog.Ask(health, quit);
        return dialog;
    }

    private const string NAME = UnsavedQuitDialog.NAME;
}
