using System.Numerics;

namespace Tessera.Runtime.Tweening;

/// <summary>How a z-rotation tween reads its end angle (degrees).</summary>
public enum RotateMode
{
    /// <summary>Turns the short way to the end angle (at most 180°).</summary>
    Shortest,
    /// <summary>Turns from the current number of degrees to the given one, however far (720 spins twice).</summary>
    Absolute,
    /// <summary>Turns by the given number of degrees from the current angle.</summary>
    Additive,
}

/// <summary>How a path tween joins its way points.</summary>
public enum PathType
{
    /// <summary>Straight segments.</summary>
    Linear,
    /// <summary>A smooth Catmull-Rom curve through every point.</summary>
    CatmullRom,
}

/// <summary>Tween shortcuts on scene types; the tween's target is the changed object, so destroying it kills the tween.</summary>
public static class TweenShortcuts
{
    /// <summary>Moves the world position to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 to, float seconds) =>
        Tweens.To(() => t.Position, v => t.Position = v, to, seconds, t);

    /// <summary>Moves the position relative to the parent.</summary>
    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 to, float seconds) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, to, seconds, t);

    /// <summary>Tweens the local scale.</summary>
    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 to, float seconds) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, to, seconds, t);

    /// <summary>Tweens the local scale to the same factor on every axis.</summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float to, float seconds) => t.TweenScale(new Vector3(to), seconds);

    /// <summary>Turns the world z rotation (degrees).</summary>
    public static Tweener<float> TweenRotateZ(this Transform t, float angle, float seconds, RotateMode mode = RotateMode.Shortest) =>
        Rotate(() => t.RotationZ, v => t.RotationZ = v, angle, seconds, mode, t);

    /// <summary>Turns the local z rotation (degrees).</summary>
    public static Tweener<float> TweenLocalRotateZ(this Transform t, float angle, float seconds, RotateMode mode = RotateMode.Shortest) =>
        Rotate(() => t.LocalRotationZ, v => t.LocalRotationZ = v, angle, seconds, mode, t);

    private static Tweener<float> Rotate(Func<float> get, Action<float> set, float angle, float seconds, RotateMode mode, object target)
    {
        var tw = Tweens.To(get, set, angle, seconds, target);
        if (mode == RotateMode.Additive) tw.SetRelative();
        else if (mode == RotateMode.Shortest)
        {
            // The short way is only known once the start angle is read (after any delay).
            tw.SetRelative();
            tw.RelativeAdd = (from, to) => from + DeltaAngle(from, to);
        }
        return tw;
    }

    /// <summary>The signed smallest turn from <paramref name="from"/> to <paramref name="to"/>, in −180 … 180 degrees.</summary>
    public static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>Moves a UI rectangle's anchored position (canvas pixels).</summary>
    public static Tweener<Vector2> TweenAnchorPos(this RectTransform r, Vector2 to, float seconds) =>
        Tweens.To(() => r.AnchoredPosition, v => r.AnchoredPosition = v, to, seconds, r);

    /// <summary>Tweens a UI rectangle's size delta (canvas pixels).</summary>
    public static Tweener<Vector2> TweenSizeDelta(this RectTransform r, Vector2 to, float seconds) =>
        Tweens.To(() => r.SizeDelta, v => r.SizeDelta = v, to, seconds, r);

    public static Tweener<float> TweenFade(this SpriteRenderer s, float alpha, float seconds) =>
        Tweens.To(() => s.Color.A, a => s.Color = s.Color.WithAlpha(a), alpha, seconds, s);

    public static Tweener<Color> TweenColor(this SpriteRenderer s, Color to, float seconds) =>
        Tweens.To(() => s.Color, c => s.Color = c, to, seconds, s);

    public static Tweener<float> TweenFade(this Image i, float alpha, float seconds) =>
        Tweens.To(() => i.Color.A, a => i.Color = i.Color.WithAlpha(a), alpha, seconds, i);

    public static Tweener<Color> TweenColor(this Image i, Color to, float seconds) =>
        Tweens.To(() => i.Color, c => i.Color = c, to, seconds, i);

    /// <summary>Tweens a filled image's fill amount (0 … 1).</summary>
    public static Tweener<float> TweenFill(this Image i, float to, float seconds) =>
        Tweens.To(() => i.FillAmount, v => i.FillAmount = v, to, seconds, i);

    public static Tweener<float> TweenFade(this Text x, float alpha, float seconds) =>
        Tweens.To(() => x.Color.A, a => x.Color = x.Color.WithAlpha(a), alpha, seconds, x);

    public static Tweener<Color> TweenColor(this Text x, Color to, float seconds) =>
        Tweens.To(() => x.Color, c => x.Color = c, to, seconds, x);

    public static Tweener<float> TweenFade(this WorldText x, float alpha, float seconds) =>
        Tweens.To(() => x.Color.A, a => x.Color = x.Color.WithAlpha(a), alpha, seconds, x);

    public static Tweener<Color> TweenColor(this WorldText x, Color to, float seconds) =>
        Tweens.To(() => x.Color, c => x.Color = c, to, seconds, x);

    public static Tweener<float> TweenFade(this CanvasGroup g, float alpha, float seconds) =>
        Tweens.To(() => g.Alpha, a => g.Alpha = a, alpha, seconds, g);

    /// <summary>
    /// Moves the world position along <paramref name="wayPoints"/> (the first point is where the path
    /// starts) over <paramref name="seconds"/>, at even speed along the path.
    /// </summary>
    public static Tweener<float> TweenPath(this Transform t, IReadOnlyList<Vector3> wayPoints, float seconds,
        PathType type = PathType.Linear, int resolution = 10)
    {
        var path = new TweenPath(wayPoints, type, resolution);
        var shift = wayPoints.Count > 0 ? wayPoints[^1] - wayPoints[0] : Vector3.Zero;
        var progress = 0f;
        return Tweens.To(() => progress, p =>
        {
            progress = p;
            // Incremental loops pass progress beyond 1: each whole pass shifts the path by its span.
            var whole = MathF.Floor(p);
            var f = p - whole;
            if (whole > 0 && f == 0f) { whole -= 1; f = 1f; }
            t.Position = path.Evaluate(f) + shift * Math.Max(0f, whole);
        }, 1f, seconds, t);
    }

    /// <summary>
    /// Jumps the world position to <paramref name="to"/> in <paramref name="count"/> hops of
    /// <paramref name="height"/> world units; the easing applies to the ground track.
    /// </summary>
    public static Tweener<float> TweenJump(this Transform t, Vector3 to, float height, int count, float seconds)
    {
        var hops = Math.Max(1, count);
        var from = Vector3.Zero;
        var progress = 0f;
        var started = false;
        return Tweens.To(() => progress, p =>
        {
            if (!started) { from = t.Position; started = true; }
            progress = p;
            var q = Math.Clamp(p, 0f, 1f) * hops;
            var f = q - MathF.Floor(q);
            if (p >= 1f) f = 0f;
            var lift = height * 4f * f * (1f - f);
            t.Position = Vector3.Lerp(from, to, p) + new Vector3(0, lift, 0);
        }, 1f, seconds, t);
    }
}
