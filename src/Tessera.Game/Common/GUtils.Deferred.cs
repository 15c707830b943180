using System.Collections;

namespace Tessera.Game.Common;

public static partial class GUtils
{
    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="delay"/> seconds of scaled game time, on a
    /// routine owned by <paramref name="actor"/>: if the actor is disabled, deactivated or destroyed
    /// first, the callback never runs. Returns the routine (null when the actor cannot run one).
    /// </summary>
    public static Routine? DoFuncDelay(Behaviour? actor, float delay, Action? callback)
    {
        if (!actor.Alive() || !actor!.IsActiveAndEnabled) return null;
        return actor.StartCoroutine(Delayed(delay, callback));
    }

    private static IEnumerator Delayed(float delay, Action? callback)
    {
        yield return new WaitForSeconds(delay);
        callback?.Invoke();
    }

    /// <summary>Calls <paramref name="callback"/> at the end of the current frame (after drawing), on a routine owned by <paramref name="actor"/>.</summary>
    public static Routine? DoFuncEndOfFrame(Behaviour? actor, Action? callback)
    {
        if (!actor.Alive() || !actor!.IsActiveAndEnabled) return null;
        return actor.StartCoroutine(AtEndOfFrame(callback));
    }

    private static IEnumerator AtEndOfFrame(Action? callback)
    {
        yield return new WaitForEndOfFrame();
        callback?.Invoke();
    }

    /// <summary>Lets a task run unobserved; its result is ignored, a failure is logged as a warning.</summary>
    public static void ForgetTask(Task? task) => task.Forget();
}
