namespace Tessera.Game.Common;

/// <summary>A signal without values.</summary>
public class Signal : BaseSignal
{
    /// <summary>Permanent listeners.</summary>
    public Action? Listener;
    /// <summary>Listeners called by the next dispatch only.</summary>
    public Action? OnceListener;

    /// <summary>Read: the listeners, or a callback that does nothing when there are none. Write: replaces them.</summary>
    public Action listener
    {
        get => Listener ??= static () => { };
        set => Listener = value;
    }

    public void AddListener(Action callback) => Listener = SignalUtil.AddUnique(Listener, callback);
    public void AddOnce(Action callback) => OnceListener = SignalUtil.AddUnique(OnceListener, callback);
    public void RemoveListener(Action callback) => Listener -= callback;

    /// <summary>Calls the listeners, then the once-listeners (then forgets them), then the untyped lists.</summary>
    public void Dispatch()
    {
        SignalUtil.InvokeEach(Listener, d => ((Action)d)());
        var once = OnceListener;
        OnceListener = null;
        SignalUtil.InvokeEach(once, d => ((Action)d)());
        base.Dispatch(Array.Empty<object?>());
    }

    public override List<Type> GetTypes() => new();

    public override void RemoveAllListeners()
    {
        Listener = null;
        OnceListener = null;
        base.RemoveAllListeners();
    }
}

/// <summary>A signal carrying 1 typed value.</summary>
public class Signal<T1> : BaseSignal
{
    public Action<T1>? Listener;
    public Action<T1>? OnceListener;

    /// <summary>Read: the listeners, or a callback that does nothing when there are none. Write: replaces them.</summary>
    public Action<T1> listener
    {
        get => Listener ??= static (_) => { };
        set => Listener = value;
    }

    public void AddListener(Action<T1> callback) => Listener = SignalUtil.AddUnique(Listener, callback);
    public void AddOnce(Action<T1> callback) => OnceListener = SignalUtil.AddUnique(OnceListener, callback);
    public void RemoveListener(Action<T1> callback) => Listener -= callback;

    public void Dispatch(T1 v1)
    {
        SignalUtil.InvokeEach(Listener, d => ((Action<T1>)d)(v1));
        var once = OnceListener;
        OnceListener = null;
        SignalUtil.InvokeEach(once, d => ((Action<T1>)d)(v1));
        base.Dispatch(new object?[] { v1 });
    }

    public override List<Type> GetTypes() => new() { typeof(T1) };

    public override void RemoveAllListeners()
    {
        Listener = null;
        OnceListener = null;
        base.RemoveAllListeners();
    }
}

/// <summary>A signal carrying 2 typed values.</summary>
public class Signal<T1, T2> : BaseSignal
{
    public Action<T1, T2>? Listener;
    public Action<T1, T2>? OnceListener;

    /// <summary>Read: the listeners, or a callback that does nothing when there are none. Write: replaces them.</summary>
    public Action<T1, T2> listener
    {
        get => Listener ??= static (_, _) => { };
        set => Listener = value;
    }

    public void AddListener(Action<T1, T2> callback) => Listener = SignalUtil.AddUnique(Listener, callback);
    public void AddOnce(Action<T1, T2> callback) => OnceListener = SignalUtil.AddUnique(OnceListener, callback);
    public void RemoveListener(Action<T1, T2> callback) => Listener -= callback;

    public void Dispatch(T1 v1, T2 v2)
    {
        SignalUtil.InvokeEach(Listener, d => ((Action<T1, T2>)d)(v1, v2));
        var once = OnceListener;
        OnceListener = null;
        SignalUtil.InvokeEach(once, d => ((Action<T1, T2>)d)(v1, v2));
        base.Dispatch(new object?[] { v1, v2 });
    }

    public override List<Type> GetTypes() => new() { typeof(T1), typeof(T2) };

    public override void RemoveAllListeners()
    {
        Listener = null;
        OnceListener = null;
        base.RemoveAllListeners();
    }
}

/// <summary>A signal carrying 3 typed values.</summary>
public class Signal<T1, T2, T3> : BaseSignal
{
    public Action<T1, T2, T3>? Listener;
    public Action<T1, T2, T3>? OnceListener;

    /// <summary>Read: the listeners, or a callback that does nothing when there are none. Write: replaces them.</summary>
    public Action<T1, T2, T3> listener
    {
        get => Listener ??= static (_, _, _) => { };
        set => Listener = value;
    }

    public void AddListener(Action<T1, T2, T3> callback) => Listener = SignalUtil.AddUnique(Listener, callback);
    public void AddOnce(Action<T1, T2, T3> callback) => OnceListener = SignalUtil.AddUnique(OnceListener, callback);
    public void RemoveListener(Action<T1, T2, T3> callback) => Listener -= callback;

    public void Dispatch(T1 v1, T2 v2, T3 v3)
    {
        SignalUtil.InvokeEach(Listener, d => ((Action<T1, T2, T3>)d)(v1, v2, v3));
        var once = OnceListener;
        OnceListener = null;
        SignalUtil.InvokeEach(once, d => ((Action<T1, T2, T3>)d)(v1, v2, v3));
        base.Dispatch(new object?[] { v1, v2, v3 });
    }

    public override List<Type> GetTypes() => new() { typeof(T1), typeof(T2), typeof(T3) };

    public override void RemoveAllListeners()
    {
        Listener = null;
        OnceListener = null;
        base.RemoveAllListeners();
    }
}

/// <summary>A signal carrying 4 typed values.</summary>
public class Signal<T1, T2, T3, T4> : BaseSignal
{
    public Action<T1, T2, T3, T4>? Listener;
    public Action<T1, T2, T3, T4>? OnceListener;

    /// <summary>Read: the listeners, or a callback that does nothing when there are none. Write: replaces them.</summary>
    public Action<T1, T2, T3, T4> listener
    {
        get => Listener ??= static (_, _, _, _) => { };
        set => Listener = value;
    }

    public void AddListener(Action<T1, T2, T3, T4> callback) => Listener = SignalUtil.AddUnique(Listener, callback);
    public void AddOnce(Action<T1, T2, T3, T4> callback) => OnceListener = SignalUtil.AddUnique(OnceListener, callback);
    public void RemoveListener(Action<T1, T2, T3, T4> callback) => Listener -= callback;

    public void Dispatch(T1 v1, T2 v2, T3 v3, T4 v4)
    {
        SignalUtil.InvokeEach(Listener, d => ((Action<T1, T2, T3, T4>)d)(v1, v2, v3, v4));
        var once = OnceListener;
        OnceListener = null;
        SignalUtil.InvokeEach(once, d => ((Action<T1, T2, T3, T4>)d)(v1, v2, v3, v4));
        base.Dispatch(new object?[] { v1, v2, v3, v4 });
    }

    public override List<Type> GetTypes() => new() { typeof(T1), typeof(T2), typeof(T3), typeof(T4) };

    public override void RemoveAllListeners()
    {
        Listener = null;
        OnceListener = null;
        base.RemoveAllListeners();
    }
}

/// <summary>A signal carrying 5 typed values.</summary>
public class Signal<T1, T2, T3, T4, T5> : BaseSignal
{
    public Action<T1, T2, T3, T4, T5>? Listener;
    public Action<T1, T2, T3, T4, T5>? OnceListener;

    /// <summary>Read: the listeners, or a callback that does nothing when there are none. Write: replaces them.</summary>
    public Action<T1, T2, T3, T4, T5> listener
    {
        get => Listener ??= static (_, _, _, _, _) => { };
        set => Listener = value;
    }

    public void AddListener(Action<T1, T2, T3, T4, T5> callback) => Listener = SignalUtil.AddUnique(Listener, callback);
    public void AddOnce(Action<T1, T2, T3, T4, T5> callback) => OnceListener = SignalUtil.AddUnique(OnceListener, callback);
    public void RemoveListener(Action<T1, T2, T3, T4, T5> callback) => Listener -= callback;

    public void Dispatch(T1 v1, T2 v2, T3 v3, T4 v4, T5 v5)
    {
        SignalUtil.InvokeEach(Listener, d => ((Action<T1, T2, T3, T4, T5>)d)(v1, v2, v3, v4, v5));
        var once = OnceListener;
        OnceListener = null;
        SignalUtil.InvokeEach(once, d => ((Action<T1, T2, T3, T4, T5>)d)(v1, v2, v3, v4, v5));
        base.Dispatch(new object?[] { v1, v2, v3, v4, v5 });
    }

    public override List<Type> GetTypes() => new() { typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5) };

    public override void RemoveAllListeners()
    {
        Listener = null;
        OnceListener = null;
        base.RemoveAllListeners();
    }
}
