/*
 * Checks the rules shared by dialogs on the screen manager: stacking, the dimming layer, closing,
 * answers and reports. Tests open dialogs through DoShowDialog, then compare sibling positions,
 * the dialog list or the callbacks received. Some checks run straight after a call, because that
 * state must change at once, while others let frames pass first so that fades and destruction can
 * finish.
 */
namespace Tessera.Game.Tests.Dialogs;

[Collection("World")]
public sealed class DialogTests : ShellTest
{
    /// <summary>
    /// Position among siblings stands for depth: a higher index lies above a lower one.
    /// </summary>
    private static int Index(BaseDialog d) => d.Transform.GetSiblingIndex();

    [Fact]
    public void The_dimming_layer_sits_under_the_topmost_dialog_and_follows_it_down()
    {
        var ui = BareScreenManager();
        var a = ui.DoShowDialog<NoticeDialog>(Dialog.NoticeDialog)!;
        var b = ui.DoShowDialog<ConfirmDialog>(Dialog.ConfirmDialog)!;
        var layer = ui.alphaObject!;
        Assert.True(layer.ActiveSelf);
        // With two dialogs open the order is first dialog, layer, second dialog, so the layer dims
        // the first one and leaves the second clear.
        Assert.True(Index(a) < layer.Transform.GetSiblingIndex() && layer.Transform.GetSiblingIndex() < Index(b));

        b.DoHide();
        Assert.True(layer.ActiveSelf);
        // The layer has to move down as soon as the top dialog starts to hide. If it stayed where
        // it was, it would cover the dialog the player must use next.
        Assert.True(layer.Transform.GetSiblingIndex() < Index(a));
        a.DoHide();
        Assert.False(layer.ActiveSelf);
        Host.RunSeconds(0.5f);
        Assert.False(a.GameObject.IsAlive || b.GameObject.IsAlive);
    }

    [Fact]
    public void A_screen_change_closes_every_dialog_topmost_first_before_the_fade()
    {
        var ui = BareScreenManager();
        var closed = new List<string>();
        foreach (var name in new[] { Dialog.NoticeDialog, Dialog.ConfirmDialog, Dialog.RatingDialog })
        {
            var d = ui.DoShowDialog<BaseDialog>(name)!;
            // Each pass of the loop has its own name variable, so each callback records the dialog
            // it was attached to.
            d.OnDialogHide(() => closed.Add(name));
        }
        ui.DoShowScene(Scene.MenuScene);
        // No frame has run since the screen change was asked for, so the closing happens inside
        // that call. The order is the reverse of opening.
        Assert.Equal(new[] { Dialog.RatingDialog, Dialog.ConfirmDialog, Dialog.NoticeDialog }, closed);
        Assert.Empty(ui.Dialogs);
        Assert.False(ui.alphaObject!.ActiveSelf);
    }

    [Fact]
    public void A_dialog_template_without_the_asked_component_is_destroyed_not_left_on_screen()
    {
        var ui = BareScreenManager();
        // The notice template exists but carries no PauseDialog, so the caller gets null and the
        // half-made object must be removed.
        Assert.Null(ui.DoShowDialog<PauseDialog>(Dialog.NoticeDialog));
        Host.RunFrame();
        Assert.DoesNotContain(ui.DialogContainer!.Children, c => c.GameObject.Name == "NoticeDialog");
        Assert.Empty(ui.Dialogs);
        Assert.False(ui.alphaObject!.ActiveSelf);
    }

    [Fact]
    public void Load_and_show_callbacks_run_black_and_after_the_fade()
    {
        var ui = BareScreenManager();
        // Stays null until the load callback runs, so it serves both as the signal to wait for and
        // as the value to check.
        float? alphaAtLoad = null;
        GameObject? atLoad = null;
        var shown = false;
        ui.DoShowScene(Scene.MenuScene, () => { alphaAtLoad = ui.blackImage!.Color.A; atLoad = ui.GetCurrentScene(); }, () => shown = true);
        Host.RunUntil(() => alphaAtLoad != null, 120);
        // The new screen is already current while black covers it completely, so the player never
        // sees the swap. The show callback must still be waiting at this point.
        Assert.Equal(1f, alphaAtLoad!.Value, 3);
        Assert.NotNull(atLoad!.GetComponent<MenuScene>());
        Assert.False(shown);
        Host.RunUntil(() => shown, 120);
        Assert.False(ui.blackImage!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Shows_and_hides_are_reported_with_the_dialog_class_name()
    {
        var ui = BareScreenManager();
        // The manager has to exist before the dialog opens, or the first report would have no one
        // to receive it.
        new GameObject("Analytics").AddComponent<AnalyticsManager>().Initialize();
        Host.RunFrame();
        var d = ui.DoShowDialog<RatingDialog>(Dialog.RatingDialog)!;
        // The dialog is already open through the manager. Even with this further call, the list
        // below expects a single show entry.
        d.DoShow();
        d.OnButtonLaterTouched();
        var reports = Analytics.Events.Where(e => e.Name == "dialog")
            .Select(e => (e.Parameters.Single(p => p.Name == "status").TextValue ?? "", e.Parameters.Single(p => p.Name == "name").TextValue ?? "")).ToList();
        Assert.Equal(new[] { ("show", "RatingDialog"), ("hide", "RatingDialog") }, reports);
    }

    [Fact]
    public void Confirm_reports_its_answer_once_before_closing()
    {
        var ui = BareScreenManager();
        var answers = new List<bool>();
        var yes = ui.DoShowDialog<ConfirmDialog>(Dialog.ConfirmDialog)!;
        yes.OnResult(answers.Add);
        yes.OnButtonYesTouched();
        // A double tap on yes: the second call must not add another true to the shared list.
        yes.OnButtonYesTouched();
        var no = ui.DoShowDialog<ConfirmDialog>(Dialog.ConfirmDialog)!;
        no.OnResult(answers.Add);
        Host.RunSeconds(0.3f);
        Tap(no.GameObject, "Panel/Close");
        Assert.Equal(new[] { true, false }, answers);
    }

    [Fact]
    public void The_high_score_dialog_closes_by_itself_into_the_end_screen_of_the_type()
    {
        var ui = BareScreenManager();
        // Both end screens are registered under different names, so opening the wrong one for the
        // game type would be noticed by name.
        Templates.Register("Prefabs/Scene/GameEndScene_Endless", p => new GameObject("EndlessEnd", p));
        Templates.Register("Prefabs/Scene/GameEndScene", p => new GameObject("LevelEnd", p));
        DataManager.Instance.GameType = GameType.Level;
        var d = ui.DoShowDialog<HighscoreDialog>(Dialog.HighscoreDialog)!;
        Host.RunFrame();
        // The button starts out locked, so a tap left over from the game cannot skip the score on
        // the first frame.
        Assert.False(d.continueButton!.Interactable);
        Host.RunSeconds(4.9f);
        // Still open after about 4.9 seconds; within the next 120 frames it must close unaided and
        // finish the change of screen.
        Assert.True(d.GameObject.IsAlive);
        Host.RunUntil(() => ui.GetCurrentScene()?.Name == "LevelEnd" && !ui.IsChangingScene, 120);
    }
}
