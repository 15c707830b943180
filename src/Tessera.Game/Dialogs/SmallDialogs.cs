/*
 * Three small modal dialogs built in code on BaseDialog: a timed high-score notice, a yes/no
 * question and a rating request. In each, a static Build asks DialogParts for a root and panel,
 * adds the dialog component, then fills the panel and passes the result through
 * DialogParts.Finish. The component has to exist before the buttons are made, because their
 * handlers are methods of that instance. Closing goes through DoHide, started by a coroutine in
 * the high-score dialog and by buttons or the back key in the other two.
 */
using System.Collections;
using System.Numerics;

namespace Tessera.Game.Dialogs;

/// <summary>The new-high-score dialog: plays its fanfare and, after <see cref="delayToContinue"/> seconds, closes into the end-of-game screen.</summary>
public class HighscoreDialog : BaseDialog
{
    /// <summary>
    /// Set by Build. Start makes it non-interactable and its handler is empty, so the timer in
    /// AutoClose drives the closing, not this button.
    /// </summary>
    public Button? continueButton;
    /// <summary>
    /// Read once, when AutoClose begins its wait; a change after that does not move the closing
    /// time.
    /// </summary>
    public float delayToContinue = 5f;

    protected override void Start()
    {
        if (continueButton != null) continueButton.Interactable = false;
        SoundManager.Instance?.PlaySound(Sound.Highscore, false);
        StartCoroutine(AutoClose());
    }

    private IEnumerator AutoClose()
    {
        yield return new WaitForSeconds(delayToContinue);
        // Registered before DoHide so that the callback is in place when hiding starts. The end
        // scene is looked up inside the callback, not at this point.
        OnDialogHide(() => UIManager.Instance?.DoShowScene(Scene.GetGameEndScene()));
        DoHide();
    }

    /// <summary>Button: does nothing (the dialog closes by itself).</summary>
    public void OnButtonContinueTouched() { }

    /// <summary>The "HighscoreDialog" template.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = DialogParts.Root("HighscoreDialog", parent, out var panel, new Vector2(820, 820), "", UiKit.Gold);
        DialogParts.TitleOf(panel)?.Bind("highscore-title");
        var dialog = root.AddComponent<HighscoreDialog>();
        var p = panel.Transform;
        UiKit.Picture("Glow", p, UiSpriteIds.GLOW, DialogParts.Center, new Vector2(600, 600), new Vector2(0, 60), new Color(1f, 0.85f, 0.3f, 0.45f));
        UiKit.Picture("Trophy", p, UiSpriteIds.ICON_TROPHY, DialogParts.Center, new Vector2(280, 280), new Vector2(0, 80), UiKit.Gold);
        UiKit.Picture("Star", p, UiSpriteIds.ICON_STAR, DialogParts.Center, new Vector2(200, 200), new Vector2(0, 80), UiKit.Gold);
        dialog.continueButton = UiKit.ButtonBox("Continue", p, DialogParts.Bottom, new Vector2(460, 130), new Vector2(0, 70), UiKit.Green, "", dialog.OnButtonContinueTouched).BindCaption("button-continue");
        return DialogParts.Finish(dialog, panel).GameObject;
    }
}

/// <summary>A yes/no question; the answer is reported before the closing animation.</summary>
public class ConfirmDialog : BaseDialog
{
    /// <summary>
    /// Found by path in Build; when the panel has no such title it stays null and SetTitle does
    /// nothing.
    /// </summary>
    private Text? _title;
    private Text? _content;
    private Action<bool>? _confirmResult;

    public void SetTitle(string text)
    {
        // Binds a function returning the given words, where Build binds a text key, so the
        // caller's text is shown as it stands.
        _title?.Bind(() => text);
    }

    public void SetMessage(string msg)
    {
        // Kept apart from the label, so Message returns the words even when there is no label to
        // show them.
        _message = msg;
        _content?.Bind(() => msg);
    }

    /// <summary>The question's words as shown.</summary>
    public string Message => _message;
    private string _message = "";

    /// <summary>
    /// Holds a single callback: a second call replaces the first, and null means the answer is
    /// reported to nobody.
    /// </summary>
    public void OnResult(Action<bool>? callback) => _confirmResult = callback;

    /// <summary>Button: answers true and closes.</summary>
    public void OnButtonYesTouched() => Answer(true);

    /// <summary>The back key answers no.</summary>
    public override void OnBackKey() => OnButtonCloseTouched();

    /// <summary>Button: answers false and closes.</summary>
    public void OnButtonCloseTouched() => Answer(false);

    private void Answer(bool value)
    {
        // Yes, close and the back key all end here; once the dialog is hiding, further input is
        // dropped, so a quick second tap cannot report another answer.
        if (IsHiding) return;
        _confirmResult?.Invoke(value);
        DoHide();
    }

    /// <summary>The "ConfirmDialog" template.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = DialogParts.Root("ConfirmDialog", parent, out var panel, new Vector2(820, 600), "", UiKit.Blue);
        DialogParts.TitleOf(panel)?.Bind("confirm-title");
        var dialog = root.AddComponent<ConfirmDialog>();
        var p = panel.Transform;
        dialog._title = p.Find("TitleBand/Title")?.GameObject.GetComponent<Text>();
        dialog._content = DialogParts.Label("Message", p, "", new Vector2(0, 40), new Vector2(720, 240), 40, UiKit.Ink, bold: false);
        // The centres lie 360 apart (-180 and 180) and each button is 320 wide, which leaves a gap
        // of 40 between them.
        UiKit.ButtonBox("Close", p, DialogParts.Bottom, new Vector2(320, 120), new Vector2(-180, 60), UiKit.PanelDeep, "", dialog.OnButtonCloseTouched).BindCaption("button-no");
        UiKit.ButtonBox("Yes", p, DialogParts.Bottom, new Vector2(320, 120), new Vector2(180, 60), UiKit.Green, "", dialog.OnButtonYesTouched).BindCaption("button-yes");
        return DialogParts.Finish(dialog, panel).GameObject;
    }
}

/// <summary>Asks for a rating: later closes; like marks the game as liked, opens the store page and closes.</summary>
public class RatingDialog : BaseDialog
{
    /// <summary>Button: closes.</summary>
    public void OnButtonLaterTouched() => DoHide();

    /// <summary>
    /// Leaving with the back key counts as "later": nothing is rated and no page opens.
    /// </summary>
    public override void OnBackKey() => OnButtonLaterTouched();

    /// <summary>Button: rates and closes.</summary>
    public void OnButtonLikeTouched()
    {
        // Stops a second tap during the closing animation from rating and opening the page again.
        if (IsHiding) return;
        // Without a manager both rating calls are skipped, yet the dialog still closes.
        var rating = RatingManager.Instance;
        rating?.DoRateGame();
        rating?.GoToRatePage();
        DoHide();
    }

    /// <summary>The "RatingDialog" template.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = DialogParts.Root("RatingDialog", parent, out var panel, new Vector2(820, 700), "", UiKit.Purple);
        DialogParts.TitleOf(panel)?.Bind("rating-title");
        var dialog = root.AddComponent<RatingDialog>();
        var p = panel.Transform;
        // Subtracting 2 centres the row: i = 0 to 4 gives x = -240, -120, 0, 120, 240, so stars
        // 100 wide stand 20 apart.
        for (var i = 0; i < 5; i++)
            UiKit.Picture($"Star{i}", p, UiSpriteIds.ICON_STAR, DialogParts.Center, new Vector2(100, 100), new Vector2((i - 2) * 120, 110), UiKit.Gold);
        DialogParts.Label("Message", p, "", new Vector2(0, -30), new Vector2(720, 100), 38, UiKit.Ink, bold: false).Bind("rating-message");
        UiKit.ButtonBox("Later", p, DialogParts.Bottom, new Vector2(320, 120), new Vector2(-180, 60), UiKit.PanelDeep, "", dialog.OnButtonLaterTouched).BindCaption("button-later");
        UiKit.ButtonBox("Like", p, DialogParts.Bottom, new Vector2(320, 120), new Vector2(180, 60), UiKit.Green, "RATE", dialog.OnButtonLikeTouched, UiSpriteIds.ICON_HEART);
        return DialogParts.Finish(dialog, panel).GameObject;
    }
}
