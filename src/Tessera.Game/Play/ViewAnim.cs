using System.Collections;
using System.Numerics;

namespace Tessera.Game.Play;

/// <summary>
/// The small timed moves, scales and fades of the play screen's views, as routines run by the view
/// that owns them (so they stop when the view is hidden or destroyed). Game time, eased.
/// </summary>
public static class ViewAnim
{
    public static float Linear(float t) => t;

    public static float OutQuad(float t) => 1f - (1f - t) * (1f - t);

    /// <summary>Back-out easing: a small overshoot before settling.</summary>
    public static float OutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        var u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }

    /// <summary>Calls <paramref name="apply"/> with eased progress 0…1 over <paramref name="seconds"/> after <paramref name="delay"/>.</summary>
    public static IEnumerator Run(float seconds, Action<float> apply, Func<float, float>? ease = null, float delay = 0f, Action? done = null)
    {
        ease ??= OutQuad;
        var waited = 0f;
        while (waited < delay)
        {
            yield return null;
            waited += Time.DeltaTime;
        }
        if (seconds <= 0f)
        {
            apply(1f);
            done?.Invoke();
            yield break;
        }
        var t = 0f;
        apply(ease(0f));
        while (t < seconds)
        {
            yield return null;
            t += Time.DeltaTime;
            apply(ease(Math.Min(1f, t / seconds)));
        }
        done?.Invoke();
    }

    public static IEnumerator Move(Transform tr, Vector3 to, float seconds, Action? done = null, Func<float, float>? ease = null)
    {
        var from = tr.Position;
        return Run(seconds, p => tr.Position = Vector3.Lerp(from, to, p), ease, 0f, done);
    }

    public static IEnumerator Scale(Transform tr, float to, float seconds, Action? done = null, Func<float, float>? ease = null, float delay = 0f, float? from = null)
    {
        var start = from ?? tr.LocalScale.X;
        return Run(seconds, p => { var s = start + (to - start) * p; tr.LocalScale = new Vector3(s, s, 1f); }, ease, delay, done);
    }

    public static IEnumerator Fade(SpriteRenderer sr, float from, float to, float seconds, Action? done = null, float delay = 0f) =>
        Run(seconds, p => sr.Color = sr.Color with { A = from + (to - from) * p }, Linear, delay, done);
}
