namespace Tessera.Runtime.Tweening;

/// <summary>What one evaluation of a tween found.</summary>
internal enum TweenStatus { Running, Completed, TargetGone }

/// <summary>
/// A timed change: a value tween (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/>. Be aware:
/// <list type="bullet">
/// <item>A tween lives in absolute time on its clock (scaled game time unless
/// <see cref="TweenSettings.SetUpdate{T}"/> asks for real time): every frame it is evaluated at
/// "now − start", so a frame far past its end applies the end value exactly.</item>
/// <item>Completion and sequence callbacks run after the frame's tween list has been walked, in the
/// order the tweens finished; update callbacks run at once after each step.</item>
/// <item>A new tween on the same target and property does not cancel an older one: the caller kills
/// the old tween (<see cref="Kill"/> or <see cref="Tweens.KillAll"/>) where both could overlap.</item>
/// <item>A tween whose target object has been destroyed, or whose getter or setter throws, is killed
/// with one warning.</item>
/// </list>
/// </summary>
public abstract class Tween
{
    private Action? _onUpdate, _onComplete, _onKill;
    private double _pausedElapsed;
    private int _loops = 1;
    internal TweenManager? Manager;
    internal Sequence? Parent;
    internal double StartTime;

    /// <summary>The object the tween changes (used by <see cref="Tweens.KillAll"/> and the liveness check); may be null.</summary>
    public object? Target { get; internal set; }

    /// <summary>Length of one pass in seconds, without delays.</summary>
    public float Duration { get; protected set; }

    /// <summary>Seconds waited before the first pass (before every pass when <see cref="DelayEachLoop"/>).</summary>
    public float Delay { get; internal set; }

    /// <summary>True when the delay is repeated before every pass.</summary>
    public bool DelayEachLoop { get; internal set; }

    /// <summary>Number of passes; -1 repeats without end.</summary>
    public int Loops { get => _loops; internal set => _loops = value == 0 ? 1 : value < 0 ? -1 : value; }

    public LoopType LoopType { get; internal set; } = LoopType.Restart;
    public Ease Ease { get; internal set; } = Ease.Linear;

    /// <summary>Overshoot of the back easings.</summary>
    public float Overshoot { get; internal set; } = Easing.DefaultOvershoot;

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>Neither killed nor completed.</summary>
    public bool IsActive => !IsKilled && !IsComplete;
    public bool IsKilled { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Seconds since the tween began on its clock (delays included).</summary>
    public double Elapsed => IsPaused ? _pausedElapsed : Now - StartTime;

    /// <summary>Total seconds from start to end with every delay and pass; infinity for endless loops.</summary>
    public double FullDuration => Loops < 0
        ? double.PositiveInfinity
        : DelayEachLoop ? (double)(Delay + Duration) * Loops : Delay + (double)Duration * Loops;

    internal double Now => IsUnscaled ? Time.UnscaledTime : Time.TotalTime;

    internal void SetUnscaled(bool unscaled)
    {
        if (unscaled == IsUnscaled) return;
        var elapsed = Elapsed;
        IsUnscaled = unscaled;
        StartTime = Now - elapsed;
    }

    internal void AddOnUpdate(Action a) => _onUpdate += a;
    internal void AddOnComplete(Action a) => _onComplete += a;
    internal void AddOnKill(Action a) => _onKill += a;

    /// <summary>Stops the tween. With <paramref name="complete"/> the end value is applied first and the completion callback runs.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            try
            {
                if (!IsTargetGone())
                {
                    if (Loops < 0) ApplyPass(Math.Max(0, (long)Math.Floor(Elapsed / Math.Max(1e-6, Duration))), 1f);
                    else ApplyPass(Loops - 1, 1f);
                }
            }
            catch (Exception e) { Log.Warning($"Tween on {Describe()} failed while completing: {e.Message}"); }
            IsComplete = true;
            RaiseComplete();
            return;
        }
        IsKilled = true;
        if (_onKill != null) Defer(_onKill);
    }

    /// <summary>Same as <c>Kill(complete: true)</c>.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Holds the tween where it is; <see cref="Play"/> goes on from there.</summary>
    public void Pause()
    {
        if (IsPaused || !IsActive) return;
        _pausedElapsed = Now - StartTime;
        IsPaused = true;
    }

    /// <summary>Resumes a paused tween.</summary>
    public void Play()
    {
        if (!IsPaused) return;
        IsPaused = false;
        StartTime = Now - _pausedElapsed;
    }

    /// <summary>
    /// Evaluates the tween <paramref name="elapsed"/> seconds after its start: applies the value of
    /// the pass that time falls in, or the end value when it lies past the end.
    /// </summary>
    internal TweenStatus Goto(double elapsed)
    {
        if (IsTargetGone()) return TweenStatus.TargetGone;
        double cycle = DelayEachLoop ? Delay + Duration : Duration;
        var t = DelayEachLoop ? elapsed : elapsed - Delay;
        if (t < 0) return TweenStatus.Running;
        if (cycle <= 1e-9)
        {
            // Zero-length passes (even endless ones) finish at once instead of spinning.
            ApplyPass(Math.Max(Loops, 1) - 1, 1f);
            return TweenStatus.Completed;
        }
        var loop = (long)Math.Floor(t / cycle);
        if (Loops >= 0 && loop >= Loops)
        {
            ApplyPass(Loops - 1, 1f);
            _onUpdate?.Invoke();
            return TweenStatus.Completed;
        }
        var local = t - loop * cycle;
        if (DelayEachLoop)
        {
            local -= Delay;
            if (local < 0)
            {
                // Waiting before a later pass: hold the previous pass's end.
                if (loop > 0) ApplyPass(loop - 1, 1f);
                return TweenStatus.Running;
            }
        }
        ApplyPass(loop, Duration <= 0 ? 1f : (float)Math.Min(1.0, local / Duration));
        _onUpdate?.Invoke();
        return TweenStatus.Running;
    }

    /// <summary>Applies pass <paramref name="loop"/> at time fraction <paramref name="raw"/> (0 … 1).</summary>
    protected abstract void ApplyPass(long loop, float raw);

    /// <summary>True when the pass runs from end to start (odd passes of a yoyo).</summary>
    protected bool IsBackward(long loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    internal bool IsTargetGone() => Target switch
    {
        GameObject g => !g.IsAlive,
        Behaviour b => !b.Alive(),
        Transform tr => !tr.GameObject.IsAlive,
        _ => false,
    };

    internal string Describe() => Target switch
    {
        GameObject g => $"'{g.Name}'",
        Behaviour b => $"{b.GetType().Name} of '{b.GameObject.Name}'",
        Transform tr => $"'{tr.GameObject.Name}'",
        null => "(no target)",
        var o => o.GetType().Name,
    };

    internal void MarkComplete()
    {
        IsComplete = true;
        RaiseComplete();
    }

    /// <summary>Kills without callbacks (a destroyed target, a failing setter).</summary>
    internal void MarkKilledQuietly() => IsKilled = true;

    internal void RaiseComplete()
    {
        if (_onComplete != null) Defer(_onComplete);
    }

    private void Defer(Action a)
    {
        if (Manager != null) Manager.Defer(a, this);
        else TweenManager.Invoke(a, this);
    }
}
