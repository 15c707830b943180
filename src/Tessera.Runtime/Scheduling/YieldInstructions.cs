namespace Tessera.Runtime.Scheduling;

/// <summary>Something a routine yields to wait on; <c>yield return null</c> waits for the next frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>True when the routine may go on. Called once per frame in the routine phase.</summary>
    internal abstract bool IsDone(Routine routine);
    /// <summary>Called when the routine starts waiting on this instruction.</summary>
    internal virtual void Begin(Routine routine) { }
}

/// <summary>Waits a number of seconds of scaled game time.</summary>
/// <remarks>One instance may be cached and yielded by many routines: the due time is kept per routine.</remarks>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
    internal override void Begin(Routine routine) => routine.WaitDue = Time.TotalTime + Seconds;
    internal override bool IsDone(Routine routine) => Time.TotalTime >= routine.WaitDue - 1e-9;
}

/// <summary>Waits a number of unscaled seconds (runs on while the game's time scale is 0).</summary>
/// <remarks>One instance may be cached and yielded by many routines: the due time is kept per routine.</remarks>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
    internal override void Begin(Routine routine) => routine.WaitDue = Time.UnscaledTime + Seconds;
    internal override bool IsDone(Routine routine) => Time.UnscaledTime >= routine.WaitDue - 1e-9;
}

/// <summary>Resumes at the end of the current frame, after drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    internal override bool IsDone(Routine routine) => true;
}

/// <summary>Resumes on the first frame where the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool IsDone(Routine routine) => condition();
}

/// <summary>Resumes once the task has finished (in any way).</summary>
public sealed class WaitForTask(Task task) : YieldInstruction
{
    internal override bool IsDone(Routine routine) => task.IsCompleted;
}
