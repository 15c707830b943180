using System.Numerics;

namespace Tessera.Game.Animation;

/// <summary>Scales <see cref="actor"/>'s local x, y (z set to 0) from <see cref="fromScale"/> to <see cref="toScale"/>, by an easing or a curve; calls back at the end.</summary>
public class ScaleFromTo : BaseUiAnimation
{
    public Vector2 fromScale = Vector2.One;
    public Vector2 toScale = Vector2.One;
    /// <summary>Seconds.</summary>
    public float time = 0.5f;
    public Ease easing = Ease.Linear;
    /// <summary>The scaled object; this component's own when not set.</summary>
    public Transform? actor;
    public bool UseAnimationCurve;
    /// <summary>Maps time fraction 0 … 1 to blend fraction when <see cref="UseAnimationCurve"/> is set.</summary>
    public AnimationCurve? AnimationCurve;

    public override void DoPlay(Action? callback = null)
    {
        var t = ScaleTween.Play(actor ?? Transform, fromScale, toScale, time, easing, UseAnimationCurve ? AnimationCurve : null);
        if (callback != null) t.OnComplete(callback);
    }
}

/// <summary>As <see cref="ScaleFromTo"/>, with loops.</summary>
public class UIScaleFromTo : BaseUiAnimation
{
    public Vector2 fromScale = Vector2.One;
    public Vector2 toScale = Vector2.One;
    /// <summary>Seconds.</summary>
    public float time = 0.5f;
    public Ease easing = Ease.Linear;
    public Transform? actor;
    /// <summary>Passes; 0 or 1 play once, -1 without end.</summary>
    public int _loops;
    public LoopType LoopType = LoopType.Restart;

    public override void DoPlay(Action? callback = null)
    {
        var t = ScaleTween.Play(actor ?? Transform, fromScale, toScale, time, easing, null);
        if (callback != null) t.OnComplete(callback);
        t.SetLoops(_loops, LoopType);
    }
}

internal static class ScaleTween
{
    public static Tween Play(Transform a, Vector2 from, Vector2 to, float seconds, Ease ease, AnimationCurve? curve)
    {
        var start = new Vector3(from, 0f);
        var end = new Vector3(to, 0f);
        a.LocalScale = start;
        if (curve == null) return a.TweenScale(end, seconds).SetEase(ease);
        var p = 0f;
        return Tweens.To(() => p, v => { p = v; a.LocalScale = Vector3.Lerp(start, end, curve.Evaluate(v)); }, 1f, seconds, a).SetFrom(0f);
    }

    /// <summary>A punch: the scale swells to <paramref name="peak"/> and back to 1 along half a sine over <paramref name="seconds"/>.</summary>
    public static Tween Punch(Transform t, float peak, float seconds)
    {
        var p = 0f;
        return Tweens.To(() => p, v =>
        {
            p = v;
            var s = 1f + (peak - 1f) * MathF.Sin(Math.Clamp(v, 0f, 1f) * MathF.PI);
            t.LocalScale = new Vector3(s, s, 1f);
        }, 1f, seconds, t).SetFrom(0f);
    }
}
