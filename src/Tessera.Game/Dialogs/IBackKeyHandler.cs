namespace Tessera.Game.Dialogs;

/// <summary>
/// A screen's answer to the back key (Esc on the desktop) when no dialog is open above it: the play
/// screen pauses, the end screen goes home, the menu asks whether to quit.
/// </summary>
public interface IBackKeyHandler
{
    void OnBackKey();
}
