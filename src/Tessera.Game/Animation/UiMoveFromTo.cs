using System.Numerics;

namespace Tessera.Game.Animation;

/// <summary>Moves a UI rectangle's anchored position from <see cref="fromPosition"/> to <see cref="toPosition"/> after <see cref="Delay"/>; calls back at the end.</summary>
public class UiMoveFromTo : BaseUiAnimation
{
    /// <summary>The moved rectangle; this object's own when not set.</summary>
    public RectTransform? actor;
    public Vector2 fromPosition;
    public Vector2 toPosition;
    /// <summary>Seconds.</summary>
    public float time = 0.5f;
    public Ease easing = Ease.Linear;
    /// <summary>Endless restart or yoyo passes by <see cref="LoopType"/>.</summary>
    public bool Loop;
    public LoopType LoopType = LoopType.Restart;
    /// <summary>Seconds before the move starts.</summary>
    public float Delay;

    private Tween? _tween;

    public override void DoPlay(Action? callback = null)
    {
        // A move still running is finished at once (its callback runs) before the new one starts.
        _tween?.Kill(complete: true);
        var rect = actor ?? GetComponent<RectTransform>();
        if (!rect.Alive()) { callback?.Invoke(); return; }
        rect!.AnchoredPosition = fromPosition;
        var t = Tweens.To(() => rect.Alive() ? rect.AnchoredPosition : Vector2.Zero, v => rect.AnchoredPosition = v, toPosition, time, rect)
            .SetEase(easing);
        if (callback != null) t.OnComplete(callback);
        if (Loop) t.SetLoops(-1, LoopType);
        t.SetDelay(Delay);
        _tween = t;
    }
}
