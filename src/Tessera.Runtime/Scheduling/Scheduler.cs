namespace Tessera.Runtime.Scheduling;

/// <summary>
/// Resumes routines once per frame. Only routines that existed when the phase began are resumed;
/// one started during the phase has already run to its first wait and resumes next frame.
/// </summary>
public sealed class Scheduler
{
    private readonly List<Routine> _routines = new();
    private Routine[] _snapshot = Array.Empty<Routine>();

    /// <summary>Number of routines still alive.</summary>
    public int Count => _routines.Count;

    internal void Add(Routine r)
    {
        if (r.Advance()) _routines.Add(r);
    }

    internal void Step(bool endOfFrame)
    {
        var n = _routines.Count;
        if (_snapshot.Length < n) _snapshot = new Routine[Math.Max(n, _snapshot.Length * 2)];
        _routines.CopyTo(_snapshot);
        for (var i = 0; i < n; i++) _snapshot[i].TryResume(endOfFrame);
        Array.Clear(_snapshot, 0, n);
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    internal void Clear() => _routines.Clear();
}
