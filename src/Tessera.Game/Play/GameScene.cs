namespace Tessera.Game.Play;

/// <summary>The play screen's own component: carries the pause button's handler. The game itself runs beside it.</summary>
public class GameScene : Behaviour, IBackKeyHandler
{
    /// <summary>The back key puts a bomb that is out away, or else pauses.</summary>
    public void OnBackKey()
    {
        // A bomb taken out is put away first, as its cancel button does.
        if (GameController.Current?.boosterController?.TryCancelBomb() == true) return;
        OnButtonPauseTouched();
    }

    /// <summary>Button: opens the pause dialog, unless the game has ended (its win or loss is on its way).</summary>
    public void OnButtonPauseTouched()
    {
        var ui = UIManager.Instance;
        if (ui == null || ui.TopDialog != null || ui.IsChangingScene) return;
        if (GameController.Current?.IsGameEnded == true) return;
        ui.DoShowDialog<PauseDialog>(Dialog.PauseDialog);
    }
}
