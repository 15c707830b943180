using System.Collections;
using System.Numerics;

namespace Tessera.Game.Levels;

/// <summary>
/// A flying loot icon: from where it is, on a curved path with a random bulge, to a target
/// rectangle, scaling and spinning on the way. A flight that cannot run (no icon, no parent, no
/// camera or no target) finishes at once, so whoever waits for its arrival is never left waiting.
/// </summary>
public sealed class LootVomitCurve : Behaviour
{
    public Image? Icon;
    public Vector2 PositionVariationX = new(60, 80);
    public Vector2 PositionVariationY = new(60, 80);
    public float TweenTime = 1.2f;
    public AnimationCurve OffsetAmountCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public AnimationCurve YPositionCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public AnimationCurve? XPositionCurve;
    public AnimationCurve ScaleCurve = AnimationCurve.Constant(0, 1, 1);
    public AnimationCurve? RotationCurve = AnimationCurve.Constant(0, 1, 1);
    public float TimeVariation = 0.4f;
    public float WaitTime = 1f;
    public float YStartPositionOffset;
    public Vector2 RotationSpeedVar;
    public bool AllowRotate = true;
    public Vector3 ScaleRate = Vector3.One;
    public Vector2 localStartPos, localOffset, localTargetPos;
    private float _rotationSpeed, _currentRotation;
    private Action<LootVomitCurve>? _onFinish;
    private bool _finished;

    /// <summary>Flies the icon to <paramref name="target"/>; <paramref name="onFinished"/> runs once, on arrival or at once when the flight cannot run.</summary>
    public void Set(RectTransform? target, Action<LootVomitCurve>? onFinished)
    {
        _onFinish = onFinished;
        _finished = false;
        var own = GetComponent<RectTransform>();
        if (Camera.Main == null || Icon == null || own == null || target == null || !target.Alive() || !IsActiveAndEnabled
            || !LootFlightEnds.TryGet(own, target, out localStartPos, out localTargetPos))
        {
            FinishTween();
            return;
        }
        own.AnchoredPosition = localStartPos;
        Transform.LocalRotationZ = 0f;
        _currentRotation = 0f;
        var dt = RandomRange(-TimeVariation, TimeVariation);
        localOffset = new Vector2(RandomRange(PositionVariationX.X, PositionVariationX.Y), RandomRange(PositionVariationY.X, PositionVariationY.Y));
        _rotationSpeed = RandomRange(RotationSpeedVar.X, RotationSpeedVar.Y);
        StartCoroutine(Fly(Math.Max(0f, TweenTime + dt)));
    }

    private static float RandomRange(float a, float b) => a + (b - a) * (float)GameRandom.Cosmetic.NextDouble();

    private IEnumerator Fly(float seconds)
    {
        var waited = 0f;
        while (waited < WaitTime)
        {
            yield return null;
            waited += Time.DeltaTime;
        }
        var elapsed = 0f;
        while (elapsed < seconds)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            Step(seconds > 0f ? Math.Min(1f, elapsed / seconds) : 1f);
        }
        Step(1f);
        FinishTween();
    }

    /// <summary>Places the icon at flight time <paramref name="t"/> (0 … 1).</summary>
    public void Step(float t)
    {
        var own = GetComponent<RectTransform>();
        if (own == null) return;
        var o = Math.Clamp(OffsetAmountCurve.Evaluate(t), 0f, 1f);
        var px = Math.Clamp(XPositionCurve?.Evaluate(t) ?? t, 0f, 1f);
        var py = Math.Clamp(YPositionCurve.Evaluate(t), 0f, 1f);
        var sy = localStartPos.Y + YStartPositionOffset;
        own.AnchoredPosition = new Vector2(
            localOffset.X * o + localStartPos.X + (localTargetPos.X - localStartPos.X) * px,
            localOffset.Y * o + sy + (localTargetPos.Y - sy) * py);
        var s = ScaleCurve.Evaluate(t);
        Transform.LocalScale = new Vector3(s * ScaleRate.X, s * ScaleRate.Y, s * ScaleRate.Z);
        if (!AllowRotate) return;
        _currentRotation += _rotationSpeed * Time.DeltaTime * (RotationCurve?.Evaluate(t) ?? 1f);
        Transform.LocalRotationZ = _currentRotation;
    }

    private void FinishTween()
    {
        if (_finished) return;
        _finished = true;
        _onFinish?.Invoke(this);
    }
}
