namespace Tessera.Game.Common;

/// <summary>
/// The game's one publish/subscribe bus. An emit calls every callback registered for the id at once,
/// in registration order, on the caller's thread, before it returns. Callbacks are compared by
/// receiver and handler, so a freshly built callback of the same method removes the registered one.
/// </summary>
public sealed class EventDispatcher : Behaviour
{
    /// <summary>Name of the scene object <see cref="Instance"/> creates.</summary>
    public const string ObjectName = "Singleton - EventDispatcher";

    // Per thread, as the current world is: a simulator worker's world has a dispatcher of its own.
    [ThreadStatic] private static EventDispatcher? s_instance;
    private readonly Dictionary<EventID, Action<object?>?> _listeners = new();

    /// <summary>The shared dispatcher; created (with its scene object) when there is none. Never null.</summary>
    public static EventDispatcher Instance
    {
        get
        {
            if (IsLive(s_instance)) return s_instance!;
            s_instance = null;
            var go = new GameObject(ObjectName);
            return go.AddComponent<EventDispatcher>();
        }
    }

    /// <summary>True when a dispatcher is registered and alive; creates nothing.</summary>
    public static bool HasInstance => IsLive(s_instance);

    // A dispatcher of a world that is no longer current (a finished test, a restarted shell) is gone.
    private static bool IsLive(EventDispatcher? d) =>
        d != null && !d.IsDestroyed && d.GameObject.IsAlive && d.GameObject.World == World.Current;

    protected override void Awake()
    {
        // Registering on wake (not on start) lets Instance hand out the new dispatcher at once.
        if (IsLive(s_instance) && s_instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        s_instance = this;
    }

    protected override void OnDestroy()
    {
        if (s_instance != this) return;
        ClearAllListener();
        s_instance = null;
    }

    /// <summary>Appends <paramref name="callback"/> to the id's list; the same pair added twice is called twice.</summary>
    public void AddListener(EventID eventID, Action<object?> callback)
    {
        _listeners.TryGetValue(eventID, out var list);
        _listeners[eventID] = list + callback;
    }

    /// <summary>Removes the last registration equal to <paramref name="callback"/>; the id's entry stays, possibly empty.</summary>
    public void RemoveListener(EventID eventID, Action<object?> callback)
    {
        if (_listeners.TryGetValue(eventID, out var list)) _listeners[eventID] = list - callback;
    }

    /// <summary>
    /// Calls the id's listeners with <paramref name="param"/>. The list is taken before the first call,
    /// so changes made by a handler count from the next emit. A failing handler stops the delivery
    /// and its failure reaches the emitter.
    /// </summary>
    public void EmitEvent(EventID eventID, object? param = null)
    {
        if (!_listeners.TryGetValue(eventID, out var list)) return;
        if (list == null)
        {
            _listeners.Remove(eventID);
            return;
        }
        list(param);
    }

    /// <summary>Whether an emit of the id would reach some listener.</summary>
    public bool HasListeners(EventID eventID) => _listeners.TryGetValue(eventID, out var list) && list != null;

    /// <summary>Forgets every listener of every id.</summary>
    public void ClearAllListener() => _listeners.Clear();

    /// <summary>Whether the id has an entry in the map (an emptied entry counts until the next emit).</summary>
    internal bool HasEntry(EventID eventID) => _listeners.ContainsKey(eventID);
}
