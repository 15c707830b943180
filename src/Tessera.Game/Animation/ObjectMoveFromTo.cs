using System.Numerics;

namespace Tessera.Game.Animation;

/// <summary>Moves <see cref="actor"/>'s world x, y (z set to 0) from <see cref="fromPosition"/> to <see cref="toPosition"/>; calls back at the end.</summary>
public class ObjectMoveFromTo : BaseUiAnimation
{
    public Vector2 fromPosition;
    public Vector2 toPosition;
    /// <summary>Seconds.</summary>
    public float time = 0.5f;
    public Ease easing = Ease.Linear;
    /// <summary>The moved object; this component's own when not set.</summary>
    public Transform? actor;
    public int loop = 1;
    public LoopType loopType = LoopType.Restart;

    /// <summary>Copies x and y of two points into <see cref="fromPosition"/> and <see cref="toPosition"/>.</summary>
    public void SetupParams(Vector3 from, Vector3 to)
    {
        fromPosition = new Vector2(from.X, from.Y);
        toPosition = new Vector2(to.X, to.Y);
    }

    public override void DoPlay(Action? callback = null)
    {
        var a = actor ?? Transform;
        a.Position = new Vector3(fromPosition, 0f);
        var t = a.TweenMove(new Vector3(toPosition, 0f), time).SetEase(easing);
        if (callback != null) t.OnComplete(callback);
        t.SetLoops(loop, loopType);
    }
}
