namespace Tessera.Game.Play;

/// <summary>
/// The listeners one owner holds on signals and on the event dispatcher. Each listener added here is
/// removed again when the owner disposes the bag (the play screen does so when it is destroyed), so
/// no part of the screen keeps its own add and remove lists.
/// </summary>
public sealed class Subscriptions : IDisposable
{
    private readonly List<Action> _removals = new();

    /// <summary>How many listeners the bag holds.</summary>
    public int Count => _removals.Count;

    public void On(Signal signal, Action listener)
    {
        signal.AddListener(listener);
        _removals.Add(() => signal.RemoveListener(listener));
    }

    public void On<T>(Signal<T> signal, Action<T> listener)
    {
        signal.AddListener(listener);
        _removals.Add(() => signal.RemoveListener(listener));
    }

    public void On<T1, T2>(Signal<T1, T2> signal, Action<T1, T2> listener)
    {
        signal.AddListener(listener);
        _removals.Add(() => signal.RemoveListener(listener));
    }

    /// <summary>A listener on the event dispatcher (for events other code still emits there).</summary>
    public void On(EventID id, Action<object?> listener)
    {
        EventDispatcher.Instance.AddListener(id, listener);
        _removals.Add(() =>
        {
            // The dispatcher may already be gone when the world closes.
            if (EventDispatcher.HasInstance) EventDispatcher.Instance.RemoveListener(id, listener);
        });
    }

    /// <summary>Removes every listener, in the order they were added; the bag can be filled again.</summary>
    public void Dispose()
    {
        var removals = _removals.ToArray();
        _removals.Clear();
        foreach (var remove in removals) remove();
    }
}
