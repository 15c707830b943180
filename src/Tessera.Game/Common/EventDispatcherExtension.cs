namespace Tessera.Game.Common;

/// <summary>Short-hand calls on any component that go through <see cref="EventDispatcher.Instance"/>.</summary>
public static class EventDispatcherExtension
{
    /// <summary><see cref="EventDispatcher.AddListener"/> on the shared dispatcher.</summary>
    public static void AddEvent(this Behaviour listener, EventID eventID, Action<object?> callback) =>
        EventDispatcher.Instance.AddListener(eventID, callback);

    /// <summary><see cref="EventDispatcher.RemoveListener"/> on the shared dispatcher (creates an empty one when it is gone).</summary>
    public static void RemoveEvent(this Behaviour listener, EventID eventID, Action<object?> callback) =>
        EventDispatcher.Instance.RemoveListener(eventID, callback);

    /// <summary>Emits with a parameter on the shared dispatcher.</summary>
    public static void EmitEvent(this Behaviour listener, EventID eventID, object? param) =>
        EventDispatcher.Instance.EmitEvent(eventID, param);

    /// <summary>Emits with no parameter on the shared dispatcher.</summary>
    public static void EmitEvent(this Behaviour sender, EventID eventID) =>
        EventDispatcher.Instance.EmitEvent(eventID, null);
}
