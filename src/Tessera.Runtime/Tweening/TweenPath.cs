using System.Numerics;

namespace Tessera.Runtime.Tweening;

/// <summary>A path through way points sampled into segments of known length, evaluated by distance fraction.</summary>
public sealed class TweenPath
{
    private readonly Vector3[] _samples;
    private readonly float[] _lengths;

    /// <param name="wayPoints">The points the path goes through, first to last.</param>
    /// <param name="type">Straight segments or a smooth curve.</param>
    /// <param name="resolution">Samples per curved segment (at least 1).</param>
    public TweenPath(IReadOnlyList<Vector3> wayPoints, PathType type = PathType.Linear, int resolution = 10)
    {
        var pts = wayPoints.Count == 0 ? new[] { Vector3.Zero } : wayPoints.ToArray();
        var samples = new List<Vector3> { pts[0] };
        var steps = type == PathType.CatmullRom ? Math.Max(1, resolution) : 1;
        for (var i = 0; i < pts.Length - 1; i++)
        {
            var p0 = pts[Math.Max(0, i - 1)];
            var p1 = pts[i];
            var p2 = pts[i + 1];
            var p3 = pts[Math.Min(pts.Length - 1, i + 2)];
            for (var s = 1; s <= steps; s++)
                samples.Add(steps == 1 ? p2 : CatmullRom(p0, p1, p2, p3, s / (float)steps));
        }
        _samples = samples.ToArray();
        _lengths = new float[_samples.Length];
        for (var i = 1; i < _samples.Length; i++)
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
    }

    /// <summary>Length of the sampled path in world units.</summary>
    public float Length => _lengths[^1];

    /// <summary>The point at fraction <paramref name="t"/> of the path's length (clamped to 0 … 1).</summary>
    public Vector3 Evaluate(float t)
    {
        if (_samples.Length == 1 || Length <= 0) return _samples[^1];
        var d = Math.Clamp(t, 0f, 1f) * Length;
        var i = Array.BinarySearch(_lengths, d);
        if (i >= 0) return _samples[i];
        i = ~i;
        if (i >= _samples.Length) return _samples[^1];
        var seg = _lengths[i] - _lengths[i - 1];
        var f = seg <= 0 ? 1f : (d - _lengths[i - 1]) / seg;
        return Vector3.Lerp(_samples[i - 1], _samples[i], f);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
