using System.Numerics;

namespace Tessera.Game.Animation;

/// <summary>How a path move turns the moved object; movement here never turns it.</summary>
public enum PathMode { Ignore, Full3D, TopDown2D, Sidescroller2D }

/// <summary>Moves <see cref="_target"/> along a path through the world positions of <see cref="WayPoints"/>; calls back at the end.</summary>
public class UIBezierMove : BaseUiAnimation
{
    public Transform[] WayPoints = Array.Empty<Transform>();
    public PathType PathType = PathType.CatmullRom;
    public PathMode _pathMode = PathMode.Ignore;
    /// <summary>Returns to the first point at the end of each pass.</summary>
    public bool ClosePath = true;
    /// <summary>Seconds per pass.</summary>
    public float _duration = 1f;
    public int _loops = -1;
    public LoopType LoopType = LoopType.Incremental;
    public Ease EaseMode = Ease.Linear;
    /// <summary>The moved object; this component's own when not set.</summary>
    public Transform? _target;

    private Tween? _tween;

    public override void DoPlay(Action? callback = null)
    {
        var target = _target ?? Transform;
        var points = new List<Vector3>();
        foreach (var w in WayPoints)
            if (w != null && w.GameObject.IsAlive) points.Add(w.Position);
        if (points.Count == 0) { callback?.Invoke(); return; }
        target.Position = points[0];
        if (ClosePath && points.Count > 1) points.Add(points[0]);
        _tween?.Kill();
        var t = target.TweenPath(points, _duration, PathType, resolution: 10).SetEase(EaseMode).SetLoops(_loops, LoopType);
        if (callback != null) t.OnComplete(callback);
        _tween = t;
    }

    public override void Reset() => _tween?.Kill();
}
