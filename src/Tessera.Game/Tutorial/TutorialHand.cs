using System.Numerics;

namespace Tessera.Game.Tutorial;

/// <summary>
/// The tutorial's animated hand. Its position is the tip of the pointing finger (the picture is a
/// child placed so the finger tip sits on the object's position), so a drag from a slot to a point
/// shows exactly where the piece goes.
/// </summary>
public sealed class TutorialHand : Behaviour
{
    private Sequence? _sequence;

    /// <summary>True while the hand is on show.</summary>
    public bool IsShown => GameObject.ActiveSelf;
    /// <summary>The point the current loop starts from and the point it drags to (equal for a tap).</summary>
    public Vector3 From { get; private set; }
    public Vector3 To { get; private set; }

    /// <summary>Loops a drag: lift at <paramref name="from"/>, press, move to <paramref name="to"/>, let go.</summary>
    public void ShowMoveFromTo(Vector3 from, Vector3 to)
    {
        Begin(from, to);
        var t = Transform;
        t.Position = from + new Vector3(1, 0, 0);
        t.LocalScale = Vector3.One;
        _sequence = Tweens.Sequence(t)
            .Append(t.TweenMove(from + new Vector3(1, 0, 0), 0.001f))
            .Append(t.TweenMove(from + new Vector3(1, -1, 0), 0.5f))
            .Append(t.TweenMove(from, 0.5f).SetEase(Ease.OutQuad))
            .Append(t.TweenScale(0.9f, 0.5f))
            .Append(t.TweenMove(to, 1.5f).SetEase(Ease.InOutQuad))
            .Append(t.TweenScale(1f, 0.5f))
            .SetLoops(-1);
    }

    /// <summary>Loops a tap at <paramref name="point"/>: press for 1 s, release for 1 s.</summary>
    public void ShowTouch(Vector3 point)
    {
        Begin(point, point);
        var t = Transform;
        t.Position = point;
        t.LocalScale = Vector3.One;
        _sequence = Tweens.Sequence(t)
            .Append(t.TweenScale(0.9f, 1f))
            .Append(t.TweenScale(1f, 1f))
            .SetLoops(-1);
    }

    /// <summary>Stops the loop and hides the hand.</summary>
    public void Hide()
    {
        Stop();
        GameObject.SetActive(false);
    }

    private void Begin(Vector3 from, Vector3 to)
    {
        From = from;
        To = to;
        GameObject.SetActive(true);
        Stop();
    }

    private void Stop()
    {
        _sequence?.Kill();
        _sequence = null;
        Tweens.KillAll(Transform);
    }

    protected override void OnDestroy() => Stop();
}
