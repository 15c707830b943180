using System.Collections;
using System.Numerics;

namespace Tessera.Game.Levels;

/// <summary>
/// A flying icon on a fixed path: from where it stands through a point <see cref="Offset"/> away to
/// its target, on a smooth (Catmull-Rom) curve, after <see cref="Delay"/> seconds. A flight that
/// cannot run (no camera, no icon, no parent or no target) finishes at once.
/// </summary>
public sealed class LootVomitItem : Behaviour
{
    public Image? Icon;
    /// <summary>Flight time, seconds.</summary>
    public float TweenTime = 1.2f;
    /// <summary>The middle point of the path, from the start, canvas pixels.</summary>
    public Vector2 Offset;
    /// <summary>Progress along the path over the flight's time (linear without one).</summary>
    public AnimationCurve? MoveCurve;
    /// <summary>Wait before the flight, seconds.</summary>
    public float Delay;
    public Vector2 localStartPos, localTargetPos;
    private Action<LootVomitItem>? _onFinish;
    private bool _finished;

    /// <summary>Flies to <paramref name="target"/>; <paramref name="onFinished"/> runs once, at the end.</summary>
    public void FlyTo(RectTransform? target, Action<LootVomitItem>? onFinished)
    {
        _onFinish = onFinished;
        _finished = false;
        var own = GetComponent<RectTransform>();
        if (Camera.Main == null || Icon == null || own == null || target == null || !target.Alive() || !IsActiveAndEnabled
            || !LootFlightEnds.TryGet(own, target, out localStartPos, out localTargetPos))
        {
            Finish();
            return;
        }
        if (Motion.Reduced)
        {
            // Reduced motion: it lands at once.
            own.AnchoredPosition = localTargetPos;
            Finish();
            return;
        }
        StartCoroutine(Fly(own));
    }

    private IEnumerator Fly(RectTransform own)
    {
        var waited = 0f;
        while (waited < Delay)
        {
            yield return null;
            waited += Time.DeltaTime;
        }
        var elapsed = 0f;
        while (elapsed < TweenTime)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            own.AnchoredPosition = PointAt(Math.Clamp(MoveCurve?.Evaluate(Math.Min(1f, elapsed / TweenTime)) ?? elapsed / TweenTime, 0f, 1f));
        }
        own.AnchoredPosition = localTargetPos;
        Finish();
    }

    /// <summary>The point of the path at <paramref name="t"/> (0 … 1): two Catmull-Rom spans through start, start + offset and target.</summary>
    public Vector2 PointAt(float t)
    {
        var mid = localStartPos + Offset;
        Vector2[] p = [localStartPos, localStartPos, mid, localTargetPos, localTargetPos];
        var span = t < 0.5f ? 0 : 1;
        var u = t < 0.5f ? t * 2f : (t - 0.5f) * 2f;
        return CatmullRom(p[span], p[span + 1], p[span + 2], p[span + 3], u);
    }

    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float u)
    {
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    private void Finish()
    {
        if (_finished) return;
        _finished = true;
        _onFinish?.Invoke(this);
    }
}

/// <summary>A flying icon with the id of the target it flies to.</summary>
public sealed record LootItemData(string TargetId, LootVomitItem Item);
