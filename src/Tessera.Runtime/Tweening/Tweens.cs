using System.Numerics;

namespace Tessera.Runtime.Tweening;

/// <summary>Creates tweens in the current world; they start playing at once.</summary>
public static class Tweens
{
    private static readonly Func<float, float, float, float> LerpFloat = (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector2, Vector2, float, Vector2> LerpV2 = (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector3, Vector3, float, Vector3> LerpV3 = (a, b, t) => a + (b - a) * t;
    private static readonly Func<Color, Color, float, Color> LerpColor = Color.LerpUnclamped;

    /// <summary>Tweens a float from its current value to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float to, float seconds, object? target = null) =>
        Start(new Tweener<float>(getter, setter, to, seconds, LerpFloat) { RelativeAdd = (a, d) => a + d }, target);

    /// <summary>Tweens a 2D vector.</summary>
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float seconds, object? target = null) =>
        Start(new Tweener<Vector2>(getter, setter, to, seconds, LerpV2) { RelativeAdd = (a, d) => a + d }, target);

    /// <summary>Tweens a 3D vector.</summary>
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float seconds, object? target = null) =>
        Start(new Tweener<Vector3>(getter, setter, to, seconds, LerpV3) { RelativeAdd = (a, d) => a + d }, target);

    /// <summary>Tweens a colour (every channel, alpha included).</summary>
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color to, float seconds, object? target = null) =>
        Start(new Tweener<Color>(getter, setter, to, seconds, LerpColor)
        {
            RelativeAdd = (a, d) => new Color(a.R + d.R, a.G + d.G, a.B + d.B, a.A + d.A),
        }, target);

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/>, reporting every step.</summary>
    public static Tweener<float> Number(float from, float to, float seconds, Action<float> onValue, object? target = null)
    {
        var value = from;
        var t = To(() => value, v => { value = v; onValue(v); }, to, seconds, target);
        t.SetFrom(from);
        return t;
    }

    /// <summary>Counts whole numbers from <paramref name="from"/> to <paramref name="to"/>; reports only when the shown number changes.</summary>
    public static Tweener<float> Number(int from, int to, float seconds, Action<int> onValue, object? target = null)
    {
        var last = from;
        onValue(from);
        return Number((float)from, to, seconds, v =>
        {
            var n = (int)MathF.Round(v);
            if (n == last) return;
            last = n;
            onValue(n);
        }, target);
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert, intervals and callbacks.</summary>
    public static Sequence Sequence(object? target = null) => Start(new Sequence(), target);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> of game time.</summary>
    public static Sequence DelayedCall(float seconds, Action callback, object? target = null) =>
        Sequence(target).AppendInterval(seconds).AppendCallback(callback);

    /// <summary>Kills every tween of <paramref name="target"/> in the current world; see <see cref="TweenManager.KillAll"/>.</summary>
    public static int KillAll(object target, bool complete = false) => TweenManager.Current.KillAll(target, complete);

    private static T Start<T>(T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return TweenManager.Current.Add(tween);
    }
}

/// <summary>Chained settings for any tween; each returns the same tween.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.Ease = ease; return t; }

    /// <summary>Sets a back easing with its overshoot (1.70158 ≈ 10 %).</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot) where T : Tween
    {
        t.Ease = ease;
        t.Overshoot = overshoot;
        return t;
    }

    /// <summary><paramref name="count"/> passes (-1: without end) of the given kind.</summary>
    public static T SetLoops<T>(this T t, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        t.Loops = count;
        t.LoopType = type;
        return t;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first pass, or before every pass with <paramref name="eachLoop"/>.</summary>
    public static T SetDelay<T>(this T t, float seconds, bool eachLoop = false) where T : Tween
    {
        t.Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        t.DelayEachLoop = eachLoop;
        return t;
    }

    /// <summary>Runs on real time (menus while the game is paused) instead of scaled game time.</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween { t.SetUnscaled(unscaled); return t; }

    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.Target = target; return t; }

    /// <summary>Called after every step that changed the value.</summary>
    public static T OnUpdate<T>(this T t, Action callback) where T : Tween { t.AddOnUpdate(callback); return t; }

    /// <summary>Called once the tween ends (after the frame's tween walk) or is killed with completion.</summary>
    public static T OnComplete<T>(this T t, Action callback) where T : Tween { t.AddOnComplete(callback); return t; }

    /// <summary>Called when the tween is killed without completing.</summary>
    public static T OnKill<T>(this T t, Action callback) where T : Tween { t.AddOnKill(callback); return t; }
}
