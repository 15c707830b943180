namespace Tessera.Game.UI;

/// <summary>Something that can be played with a callback for its end (a dialog's entrance or exit).</summary>
public interface IUiAnimation
{
    /// <summary>Plays the animation; <paramref name="callback"/> runs once when it ends.</summary>
    void DoPlay(Action? callback);
}
