namespace Tessera.Runtime.Animation;

/// <summary>One named state of an <see cref="Animator"/>.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name) => Name = name;

    public string Name { get; }

    /// <summary>Builds the tween (often a sequence) the state plays; its end is the state's end.</summary>
    public Func<Tween?>? Build { get; set; }

    /// <summary>Called when the state is entered (before <see cref="Build"/>).</summary>
    public Action? OnEnter { get; set; }

    /// <summary>For states without a tween: seconds until the state ends (0: at the next frame).</summary>
    public float Duration { get; set; }

    /// <summary>A state to go on to when this one ends (an idle loop after "Collected"), or null to stay.</summary>
    public string? Next { get; set; }
}

/// <summary>
/// Named states played by name or by trigger: a trigger such as "Collected" or "ComboX" plays the
/// state of the same name. Playing a state stops the one before (its end is not reported). The end
/// of a state is reported to the callback given to <see cref="Play"/> and to <see cref="StateEnded"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private Tween? _tween;
    private Action? _onEnd;
    private int _playId;

    /// <summary>The state played when the animator starts, if any.</summary>
    public string? DefaultState { get; set; }

    /// <summary>The state playing now (or the last one, once it ended and has no next state).</summary>
    public string? CurrentState { get; private set; }

    /// <summary>True while a state plays and has not yet ended.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Raised with a state's name when it ends (not when another state cuts it short).</summary>
    public event Action<string>? StateEnded;

    /// <summary>Adds (or replaces) a state that plays the tween <paramref name="build"/> makes.</summary>
    public AnimatorState AddState(string name, Func<Tween?> build, string? next = null)
    {
        var s = new AnimatorState(name) { Build = build, Next = next };
        _states[name] = s;
        return s;
    }

    /// <summary>Adds (or replaces) a state that calls <paramref name="onEnter"/> and ends after <paramref name="seconds"/>.</summary>
    public AnimatorState AddState(string name, Action? onEnter, float seconds, string? next = null)
    {
        var s = new AnimatorState(name) { OnEnter = onEnter, Duration = seconds, Next = next };
        _states[name] = s;
        return s;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>Fires a trigger: plays the state of that name. An unknown trigger is logged once and ignored.</summary>
    public bool SetTrigger(string trigger) => Play(trigger);

    /// <summary>Plays <paramref name="state"/>; <paramref name="onEnd"/> runs when it ends.</summary>
    public bool Play(string state, Action? onEnd = null)
    {
        if (!_states.TryGetValue(state, out var s))
        {
            if (_warned.Add(state)) Log.Warning($"Animator on '{GameObject.Name}' has no state \"{state}\".");
            return false;
        }
        StopCurrent();
        var id = ++_playId;
        CurrentState = state;
        IsPlaying = true;
        _onEnd = onEnd;
        try
        {
            s.OnEnter?.Invoke();
            _tween = s.Build != null ? s.Build() : Tweens.DelayedCall(Math.Max(0f, s.Duration), () => { });
        }
        catch (Exception e)
        {
            Log.Error($"Animator state \"{state}\" on '{GameObject.Name}' failed to start: {e}");
            _tween = null;
        }
        if (_tween == null || !_tween.IsActive) End(id, s);
        else
        {
            _tween.Target ??= this;
            _tween.OnComplete(() => End(id, s));
        }
        return true;
    }

    /// <summary>Stops the current state without reporting its end.</summary>
    public void StopCurrent()
    {
        _playId++;
        IsPlaying = false;
        _onEnd = null;
        _tween?.Kill();
        _tween = null;
    }

    private void End(int id, AnimatorState s)
    {
        if (id != _playId) return;
        IsPlaying = false;
        _tween = null;
        var cb = _onEnd;
        _onEnd = null;
        try { cb?.Invoke(); StateEnded?.Invoke(s.Name); }
        catch (Exception e) { Log.Error($"Animator end of \"{s.Name}\" on '{GameObject.Name}' failed: {e}"); }
        if (s.Next != null && id == _playId && !IsDestroyed) Play(s.Next);
    }

    protected override void Start()
    {
        if (DefaultState != null && !IsPlaying) Play(DefaultState);
    }

    protected override void OnDisable() => StopCurrent();
}
