namespace Tessera.Game.Animation;

/// <summary>Turns its actor about z without end at <see cref="speed"/> degrees per second (negative: clockwise).</summary>
public class UiRotateForever : BaseUiAnimation
{
    /// <summary>Degrees per second; 0 does not turn and calls back at once.</summary>
    public float speed = 360f;
    public Ease easing = Ease.Linear;
    /// <summary>The turned object; this component's own when not set.</summary>
    public Transform? actor;

    private float _turn;
    private Tween? _tween;

    public override void DoPlay(Action? callback = null)
    {
        _tween?.Kill();
        if (MathF.Abs(speed) < float.Epsilon)
        {
            callback?.Invoke();
            return;
        }
        var a = actor ?? Transform;
        var end = speed >= 0 ? 1f : -1f;
        _tween = Tweens.To(() => _turn, v => { _turn = v; a.LocalRotationZ = v * 360f; }, end, MathF.Abs(360f / speed), a)
            .SetEase(easing)
            .SetLoops(-1, LoopType.Restart);
    }

    protected override void OnDestroy() => _tween?.Kill();
}
