/*
 * Checks how the shared event dispatcher registers, calls and forgets listeners, and how its
 * single instance is replaced or defended. The tests add handlers, emit, and look at what a
 * Receiver or a list has collected. Since the dispatcher is one object reached through a static
 * property, they use different events and run on the test world, whose frames carry out pending
 * destruction.
 */
namespace Tessera.Game.Tests.Common;

[Collection("World")]
public sealed class EventDispatcherTests : WorldTest
{
    /// <summary>
    /// Records each argument it is called with, so one list shows both how often and with what a
    /// handler was called. A null entry is a call without an argument.
    /// </summary>
    private sealed class Receiver
    {
        public readonly List<object?> Got = new();
        public void OnEvent(object? p) => Got.Add(p);
    }

    [Fact]
    public void Emit_without_entry_calls_nobody_and_emptied_entry_is_removed()
    {
        var d = EventDispatcher.Instance;
        // An event that nobody has registered for has no entry yet; emitting it must simply do
        // nothing.
        d.EmitEvent(EventID.ScoreUpdated);
        var r = new Receiver();
        Assert.False(d.HasListeners(EventID.ScoreUpdated));
        d.AddListener(EventID.ScoreUpdated, r.OnEvent);
        Assert.True(d.HasListeners(EventID.ScoreUpdated));
        d.RemoveListener(EventID.ScoreUpdated, r.OnEvent);
        // An emptied entry has nobody to call.
        Assert.False(d.HasListeners(EventID.ScoreUpdated));
        // Removing the last listener empties the entry but leaves it in place. The next emit finds
        // it empty and drops it, which is why HasEntry changes only after the EmitEvent below.
        Assert.True(d.HasEntry(EventID.ScoreUpdated));
        d.EmitEvent(EventID.ScoreUpdated, 1);
        Assert.False(d.HasEntry(EventID.ScoreUpdated));
        Assert.Empty(r.Got);
    }

    [Fact]
    public void Same_handler_twice_is_called_twice_and_fresh_callback_removes_one()
    {
        var d = EventDispatcher.Instance;
        var r = new Receiver();
        d.AddListener(EventID.CoinChanged, r.OnEvent);
        d.AddListener(EventID.CoinChanged, r.OnEvent);
        d.EmitEvent(EventID.CoinChanged, 5);
        Assert.Equal(2, r.Got.Count);
        // A new delegate object for the same method and target equals the registered one, so it
        // can be used for removal. Only one of the two registrations goes: 5 arrives twice, 6
        // once.
        d.RemoveListener(EventID.CoinChanged, new Action<object?>(r.OnEvent));
        d.EmitEvent(EventID.CoinChanged, 6);
        Assert.Equal(new object?[] { 5, 5, 6 }, r.Got);
    }

    [Fact]
    public void Changes_during_emit_count_from_the_next_emit()
    {
        var d = EventDispatcher.Instance;
        var calls = new List<string>();
        var late = new Receiver();
        // Declared before it is assigned because the handler has to refer to itself in order to
        // remove itself.
        Action<object?>? self = null;
        self = _ =>
        {
            calls.Add("self");
            d.RemoveListener(EventID.OnEndStep, self!);
            d.AddListener(EventID.OnEndStep, late.OnEvent);
        };
        d.AddListener(EventID.OnEndStep, self);
        d.EmitEvent(EventID.OnEndStep);
        // The listener added during this emit is not called yet. In the second emit the roles are
        // reversed: self is gone, so its count stays at one, and late is called once.
        Assert.Equal(new[] { "self" }, calls);
        Assert.Empty(late.Got);
        d.EmitEvent(EventID.OnEndStep);
        Assert.Equal(new[] { "self" }, calls);
        Assert.Single(late.Got);
    }

    [Fact]
    public void Listeners_run_in_order_and_a_failure_stops_delivery_and_reaches_the_emitter()
    {
        var d = EventDispatcher.Instance;
        var order = new List<int>();
        d.AddListener(EventID.Shake, _ => order.Add(1));
        d.AddListener(EventID.Shake, _ => throw new InvalidOperationException("boom"));
        d.AddListener(EventID.Shake, _ => order.Add(3));
        Assert.Throws<InvalidOperationException>(() => d.EmitEvent(EventID.Shake));
        // Only the first listener has run: the exception leaves EmitEvent at once, so the third is
        // not reached.
        Assert.Equal(new[] { 1 }, order);
    }

    [Fact]
    public void Destroyed_dispatcher_is_replaced_by_an_empty_one()
    {
        var d = EventDispatcher.Instance;
        Assert.Equal(EventDispatcher.ObjectName, d.GameObject.Name);
        var r = new Receiver();
        d.AddListener(EventID.TimeUp, r.OnEvent);
        GameObject.Destroy(d.GameObject);
        // Destruction takes effect with the frame, after which HasInstance is false and the next
        // use of Instance creates a new dispatcher.
        Frames(1);
        Assert.False(EventDispatcher.HasInstance);
        var fresh = EventDispatcher.Instance;
        Assert.NotSame(d, fresh);
        fresh.EmitEvent(EventID.TimeUp);
        // The receiver was registered with the destroyed dispatcher, and its registration does not
        // carry over to the new one.
        Assert.Empty(r.Got);
    }

    [Fact]
    public void Second_dispatcher_removes_its_own_object()
    {
        var first = EventDispatcher.Instance;
        var other = new GameObject("extra");
        other.AddComponent<EventDispatcher>();
        Frames(1);
        // The newcomer gives way together with the object it sits on, while the first dispatcher
        // and its listeners remain.
        Assert.False(other.IsAlive);
        Assert.Same(first, EventDispatcher.Instance);
    }

    /// <summary>
    /// A plain component, needed because the extension methods are called on one.
    /// </summary>
    private sealed class Emitter : Behaviour;

    [Fact]
    public void Extension_calls_go_through_the_shared_dispatcher()
    {
        var host = new GameObject("host").AddComponent<Emitter>();
        var r = new Receiver();
        host.AddEvent(EventID.LevelEnded, r.OnEvent);
        host.EmitEvent(EventID.LevelEnded, "x");
        host.EmitEvent(EventID.LevelEnded);
        host.RemoveEvent(EventID.LevelEnded, r.OnEvent);
        host.EmitEvent(EventID.LevelEnded, "y");
        // The emit without an argument arrives as null, and "y" is missing because the handler had
        // been removed by then.
        Assert.Equal(new object?[] { "x", null }, r.Got);
    }
}
