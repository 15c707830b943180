using System.Collections;

namespace Tessera.Runtime.Scheduling;

public enum RoutineState { Running, Completed, Stopped }

/// <summary>
/// A scheduled routine: a C# iterator owned by a behaviour. Nested iterators, other routines, tasks
/// and <see cref="YieldInstruction"/>s can be yielded and are waited for; any other value waits one
/// frame. It dies silently with its owner.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private YieldInstruction? _waiting;
    private Routine? _waitingFor;
    private long _resumeFrame;

    /// <summary>When the current timed wait ends (seconds on the wait's clock).</summary>
    internal double WaitDue;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }
    public RoutineState State { get; private set; } = RoutineState.Running;
    public bool IsRunning => State == RoutineState.Running;

    /// <summary>True while the routine waits for another routine that has not finished.</summary>
    internal bool WaitsForRunningRoutine => _waitingFor is { IsRunning: true };

    /// <summary>True while the routine is parked until the end-of-frame phase.</summary>
    internal bool WantsEndOfFrame => _waiting is WaitForEndOfFrame;

    /// <summary>Stops the routine; it never resumes. Safe to call from inside it.</summary>
    public void Stop()
    {
        if (State != RoutineState.Running) return;
        State = RoutineState.Stopped;
        _stack.Clear();
        Owner.Routines.Remove(this);
    }

    /// <summary>Runs the body until its next wait. Returns false once it is finished or stopped.</summary>
    internal bool Advance()
    {
        while (State == RoutineState.Running)
        {
            if (!Owner.IsActiveAndEnabled) { Stop(); return false; }
            if (_stack.Count == 0) { Complete(); return false; }
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine on '{Owner.GameObject.Name}' ({Owner.GetType().Name}) failed: {e}");
                Stop();
                return false;
            }
            if (State != RoutineState.Running) return false;
            if (!moved) { _stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    _resumeFrame = Time.FrameCount + 1;
                    return true;
                case YieldInstruction wait:
                    _waiting = wait;
                    _resumeFrame = wait is WaitForEndOfFrame ? Time.FrameCount : Time.FrameCount + 1;
                    wait.Begin(this);
                    return true;
                case Routine { IsRunning: false }:
                    continue; // already finished (it had no wait): nothing to wait for
                case Routine other:
                    _waitingFor = other;
                    _resumeFrame = Time.FrameCount + 1;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Task task:
                    // Waiting on a task reads like waiting on WaitForTask (resumes once it has finished).
                    _waiting = new WaitForTask(task);
                    _resumeFrame = Time.FrameCount + 1;
                    return true;
                default:
                    // Any other value waits one frame, like null.
                    _resumeFrame = Time.FrameCount + 1;
                    return true;
            }
        }
        return false;
    }

    /// <summary>Called in the routine phase (endOfFrame false) or the end-of-frame phase (true).</summary>
    internal bool TryResume(bool endOfFrame)
    {
        if (State != RoutineState.Running) return false;
        if (!Owner.IsActiveAndEnabled) { Stop(); return false; }
        if (WantsEndOfFrame != endOfFrame) return true;
        if (Time.FrameCount < _resumeFrame) return true;
        if (_waitingFor != null)
        {
            if (_waitingFor.IsRunning) return true;
            _waitingFor = null;
        }
        if (_waiting != null)
        {
            bool done;
            try { done = _waiting.IsDone(this); }
            catch (Exception e)
            {
                Log.Error($"Routine wait on '{Owner.GameObject.Name}' failed: {e}");
                Stop();
                return false;
            }
            if (!done) return true;
            _waiting = null;
        }
        return Advance();
    }

    private void Complete()
    {
        State = RoutineState.Completed;
        Owner.Routines.Remove(this);
    }
}
