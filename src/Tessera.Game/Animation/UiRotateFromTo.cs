namespace Tessera.Game.Animation;

/// <summary>Turns a UI rectangle from <see cref="fromRotation"/> to <see cref="toRotation"/> degrees about z, the short way; calls back at the end.</summary>
public class UiRotateFromTo : BaseUiAnimation
{
    /// <summary>The turned rectangle; this object's own when not set.</summary>
    public RectTransform? actor;
    public float fromRotation;
    public float toRotation;
    /// <summary>Seconds.</summary>
    public float duration = 1f;
    public Ease easing = Ease.Linear;
    public LoopType LoopType = LoopType.Restart;
    public int _loops;
    /// <summary>Seconds before turning.</summary>
    public float Delay;

    public override void DoPlay(Action? callback = null)
    {
        var t = actor != null ? actor.Transform : Transform;
        t.RotationZ = fromRotation;
        var tw = t.TweenRotateZ(toRotation, duration, RotateMode.Shortest).SetEase(easing);
        if (callback != null) tw.OnComplete(callback);
        tw.SetLoops(_loops, LoopType).SetDelay(Delay);
    }
}
