using System.Collections.Concurrent;

namespace Tessera.Runtime.Scheduling;

/// <summary>
/// The main thread's synchronisation context: continuations of awaited tasks are queued here and run
/// in the frame loop. Work posted while the queue is being drained runs on the next frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Number of continuations waiting.</summary>
    public int Pending => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    /// <summary>
    /// Runs the callback on the main thread and returns once it has run: at once on the main thread,
    /// otherwise queued for the next drain while the calling thread waits. A failure is rethrown to the caller.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == _mainThreadId) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        _queue.Enqueue((_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null));
        done.Wait();
        if (failure != null) throw new InvalidOperationException("Main-thread callback failed.", failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the continuations that were queued when the drain began.</summary>
    internal void Drain()
    {
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try { item.Callback(item.State); }
            catch (Exception e) { Log.Error($"Main-thread continuation failed: {e}"); }
        }
    }
}
