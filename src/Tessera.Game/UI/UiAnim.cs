using System.Collections;

namespace Tessera.Game.UI;

/// <summary>Easing shapes the screens use.</summary>
public enum UiEase { Linear, OutQuad, InOutQuad, OutBack }

/// <summary>
/// Small timed value changes for the screens, run as routines of the behaviour that owns them (so
/// they stop with it). Each step receives the eased progress 0 … 1; the end callback runs once,
/// after the last step. A duration of 0 or less jumps to the end on the first step.
/// </summary>
public static class UiAnim
{
    /// <summary>Eases a linear progress <paramref name="t"/> (0 … 1).</summary>
    public static float Apply(UiEase ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case UiEase.OutQuad: return 1f - (1f - t) * (1f - t);
            case UiEase.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case UiEase.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1f;
                return 1f + c3 * MathF.Pow(t - 1f, 3f) + c1 * MathF.Pow(t - 1f, 2f);
            default: return t;
        }
    }

    /// <summary>
    /// Starts a change on <paramref name="owner"/>: <paramref name="step"/> gets the eased progress
    /// every frame for <paramref name="seconds"/>, then <paramref name="done"/> runs. Unscaled time by
    /// default, so dialogs and fades still move while the game's clock is stopped. Returns null when
    /// the owner cannot run routines (the end callback then runs at once, so no caller waits forever).
    /// </summary>
    public static Routine? Run(Behaviour owner, float seconds, Action<float> step, Action? done = null,
        UiEase ease = UiEase.Linear, bool unscaled = true, float delay = 0f)
    {
        if (!owner.IsActiveAndEnabled)
        {
            Safe(() => step(1f));
            done?.Invoke();
            return null;
        }
        return owner.StartCoroutine(Body(seconds, step, done, ease, unscaled, delay));
    }

    private static IEnumerator Body(float seconds, Action<float> step, Action? done, UiEase ease, bool unscaled, float delay)
    {
        if (delay > 0f)
        {
            var waited = 0f;
            while (waited < delay)
            {
                yield return null;
                waited += unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
            }
        }
        if (!(seconds > 0f))
        {
            Safe(() => step(1f));
        }
        else
        {
            var elapsed = 0f;
            Safe(() => step(Apply(ease, 0f)));
            while (elapsed < seconds)
            {
                yield return null;
                elapsed += unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
                var t = Math.Min(1f, elapsed / seconds);
                Safe(() => step(Apply(ease, t)));
            }
        }
        done?.Invoke();
    }

    private static void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Warning($"UI animation step failed: {e.Message}"); }
    }

    /// <summary>Starts a routine that waits <paramref name="seconds"/> (scaled unless told) and then calls <paramref name="action"/>.</summary>
    public static Routine? Delay(Behaviour owner, float seconds, Action action, bool unscaled = false) =>
        Run(owner, 0f, _ => { }, action, unscaled: unscaled, delay: seconds);
}
