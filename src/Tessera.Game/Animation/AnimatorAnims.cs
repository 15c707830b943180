namespace Tessera.Game.Animation;

/// <summary>Fires <see cref="TriggerName"/> on an animator; calls back when that animation ends (<see cref="OnAnimationDone"/>).</summary>
public class UAnimatorAnim : BaseUiAnimation
{
    public Animator? Animator;
    public string TriggerName = "";

    private Action? _callback;
    private Animator? _subscribed;

    public override void DoPlay(Action? callback = null)
    {
        _callback = callback;
        var a = Animator ?? GetComponent<Animator>();
        if (a == null) return;
        if (_subscribed != a)
        {
            if (_subscribed != null) _subscribed.StateEnded -= OnStateEnded;
            a.StateEnded += OnStateEnded;
            _subscribed = a;
        }
        a.SetTrigger(TriggerName);
    }

    private void OnStateEnded(string state)
    {
        if (state == TriggerName) OnAnimationDone();
    }

    /// <summary>Called by the animation at its end: runs the remembered callback once.</summary>
    public void OnAnimationDone()
    {
        var cb = _callback;
        _callback = null;
        cb?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.StateEnded -= OnStateEnded;
    }
}

/// <summary>Plays a clip player (an animator's default state); calls back when the clip ends (<see cref="OnAnimationDone"/>).</summary>
public class VireoAnimationAnim : BaseUiAnimation
{
    public Animator? _animation;

    private Action? _callback;

    public override void DoPlay(Action? callback = null)
    {
        _callback = callback;
        var a = _animation ?? GetComponent<Animator>();
        if (a?.DefaultState == null) return;
        a.Play(a.DefaultState, OnAnimationDone);
    }

    /// <summary>Called at the clip's end: runs the remembered callback once.</summary>
    public void OnAnimationDone()
    {
        var cb = _callback;
        _callback = null;
        cb?.Invoke();
    }
}
