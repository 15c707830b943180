namespace Tessera.Runtime.Scheduling;

/// <summary>
/// Delays measured on the frame clock: <c>await GameTask.Delay(1000)</c> completes after the world has
/// ticked that much game time, so headless tests advance it by ticking frames, never by sleeping.
/// </summary>
public static class GameTask
{
    /// <summary>Completes after <paramref name="milliseconds"/> of scaled game time in the current world.</summary>
    public static Task Delay(int milliseconds, CancellationToken cancel = default) =>
        Require().Delays.Add(milliseconds / 1000.0, unscaled: false, cancel);

    /// <summary>Completes after <paramref name="milliseconds"/> of unscaled time in the current world.</summary>
    public static Task DelayRealtime(int milliseconds, CancellationToken cancel = default) =>
        Require().Delays.Add(milliseconds / 1000.0, unscaled: true, cancel);

    /// <summary>Completes on the next frame.</summary>
    public static Task NextFrame() => Require().Delays.Add(0, unscaled: true, default);

    private static World Require() => World.Current ?? throw new InvalidOperationException("No world is running.");

    /// <summary>
    /// Lets a task run unobserved; a failure is logged as a warning, never lost silently. The line is
    /// written on the caller's context (the main thread in game code); a cancellation is not a failure.
    /// </summary>
    public static void Forget(this Task? task, string? what = null)
    {
        if (task == null) return;
        if (task.IsCompleted) { Report(task, what); return; }
        var context = SynchronizationContext.Current;
        task.ContinueWith(t =>
        {
            if (context != null) context.Post(_ => Report(t, what), null);
            else Report(t, what);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Task t, string? what)
    {
        if (!t.IsFaulted) return;
        var name = string.IsNullOrEmpty(what) ? "" : $" '{what}'";
        Log.Warning($"Background task{name} failed: {t.Exception?.GetBaseException()}");
    }
}

/// <summary>The world's pending game-time delays; completed in the frame loop before continuations run.</summary>
public sealed class DelayQueue
{
    private readonly List<(double Due, bool Unscaled, long AddedFrame, TaskCompletionSource Tcs, CancellationTokenRegistration Cancel)> _items = new();

    public int Count => _items.Count;

    internal Task Add(double seconds, bool unscaled, CancellationToken cancel)
    {
        // Continuations are posted to the main-thread context, never run inside the frame loop's walk.
        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (cancel.IsCancellationRequested) { tcs.SetCanceled(cancel); return tcs.Task; }
        var now = unscaled ? Time.UnscaledTime : Time.TotalTime;
        var registration = cancel.CanBeCanceled ? cancel.Register(() => tcs.TrySetCanceled(cancel)) : default;
        _items.Add((now + Math.Max(0, seconds), unscaled, Time.FrameCount, tcs, registration));
        return tcs.Task;
    }

    internal void Step()
    {
        // A delay never completes in the frame that created it, so "next frame" means the next frame.
        for (var i = 0; i < _items.Count; i++)
        {
            var (due, unscaled, added, tcs, registration) = _items[i];
            var now = unscaled ? Time.UnscaledTime : Time.TotalTime;
            if (!tcs.Task.IsCompleted && (added >= Time.FrameCount || now + 1e-9 < due)) continue;
            _items.RemoveAt(i--);
            registration.Dispose(); // a long-lived token must not keep finished delays alive
            tcs.TrySetResult();
        }
    }
}
