namespace Tessera.Game.Animation;

/// <summary>
/// The shared contract of the UI animation components: play with an optional end callback, go back
/// to the start state, restart, stop. Be aware: some members have a <c>Stop</c> of their own that hides
/// this one; called through this contract (for example by a sequence's <see cref="Stop"/>) those do
/// nothing. The start hook plays with no callback when <see cref="playOnLoad"/> is set.
/// </summary>
public abstract class BaseUiAnimation : Behaviour
{
    /// <summary>Play as soon as the component starts.</summary>
    public bool playOnLoad;

    protected override void Start()
    {
        if (playOnLoad) DoPlay(null);
    }

    /// <summary>Plays the animation; <paramref name="callback"/> runs at its end where the member reports one.</summary>
    public virtual void DoPlay(Action? callback = null) { }

    /// <summary>Goes back to the start state.</summary>
    public virtual void Reset() { }

    public virtual void Restart() { }

    public virtual void Stop() { }
}
