namespace Tessera.Game.Common;

/// <summary>A signal whose listeners take the signal and its values packed in an array.</summary>
public interface IBaseSignal
{
    void Dispatch(object?[] args);
    void AddListener(Action<IBaseSignal, object?[]> callback);
    void AddOnce(Action<IBaseSignal, object?[]> callback);
    void RemoveListener(Action<IBaseSignal, object?[]> callback);
    List<Type> GetTypes();
}

/// <summary>
/// A notification object holding its own listener lists: permanent listeners and listeners called by
/// the next dispatch only. A listener is never registered twice; a failing listener is logged and the
/// dispatch goes on with the others.
/// </summary>
public class BaseSignal : IBaseSignal
{
    /// <summary>Permanent untyped listeners.</summary>
    public Action<IBaseSignal, object?[]>? BaseListener;
    /// <summary>Untyped listeners called by the next dispatch only.</summary>
    public Action<IBaseSignal, object?[]>? OnceBaseListener;

    public virtual void Dispatch(object?[] args)
    {
        SignalUtil.InvokeEach(BaseListener, d => ((Action<IBaseSignal, object?[]>)d)(this, args));
        var once = OnceBaseListener;
        OnceBaseListener = null;
        SignalUtil.InvokeEach(once, d => ((Action<IBaseSignal, object?[]>)d)(this, args));
    }

    public virtual void AddListener(Action<IBaseSignal, object?[]> callback) => BaseListener = SignalUtil.AddUnique(BaseListener, callback);
    public virtual void AddOnce(Action<IBaseSignal, object?[]> callback) => OnceBaseListener = SignalUtil.AddUnique(OnceBaseListener, callback);
    public virtual void RemoveListener(Action<IBaseSignal, object?[]> callback) => BaseListener -= callback;

    /// <summary>The signal's parameter types, in order.</summary>
    public virtual List<Type> GetTypes() => new();

    /// <summary>Empties every list.</summary>
    public virtual void RemoveAllListeners()
    {
        BaseListener = null;
        OnceBaseListener = null;
    }
}

internal static class SignalUtil
{
    /// <summary>Appends unless an equal callback (same receiver and handler) is already in the list.</summary>
    public static T? AddUnique<T>(T? list, T callback) where T : Delegate
    {
        if (list != null)
            foreach (var d in list.GetInvocationList())
                if (d.Equals(callback)) return list;
        return (T?)Delegate.Combine(list, callback);
    }

    /// <summary>Calls each listener in order; a failure is logged and the rest are still called.</summary>
    public static void InvokeEach(Delegate? list, Action<Delegate> call)
    {
        if (list == null) return;
        foreach (var d in list.GetInvocationList())
        {
            try { call(d); }
            catch (Exception e) { LogUtils.LogError($"Signal listener {d.Method.Name} failed: {e}"); }
        }
    }
}
