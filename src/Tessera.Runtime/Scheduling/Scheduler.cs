namespace Tessera.Runtime.Scheduling;

/// <summary>
/// Resumes routines once per frame. Only routines that existed when the phase began are resumed;
/// one started during the phase has already run to its first wait and resumes next frame. A routine
/// waiting for another one that finishes during the pass resumes in the same pass, whatever their
/// order in the list, so nesting does not add a frame per level.
/// </summary>
public sealed class Scheduler
{
    private readonly List<Routine> _routines = new();
    private Routine[] _snapshot = Array.Empty<Routine>();
    private readonly List<Routine> _waitingOnRoutine = new();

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
        for (var i = 0; i < n; i++)
        {
            var r = _snapshot[i];
            r.TryResume(endOfFrame);
            if (r.IsRunning && r.WaitsForRunningRoutine) _waitingOnRoutine.Add(r);
        }
        Array.Clear(_snapshot, 0, n);
        // Parents whose awaited routine finished later in the pass; each resumes at most once more.
        for (var progress = true; progress && _waitingOnRoutine.Count > 0;)
        {
            progress = false;
            for (var i = 0; i < _waitingOnRoutine.Count; i++)
            {
                var r = _waitingOnRoutine[i];
                if (r.IsRunning && r.WaitsForRunningRoutine) continue;
                _waitingOnRoutine.RemoveAt(i--);
                if (r.IsRunning) r.TryResume(endOfFrame);
                progress = true;
            }
        }
        _waitingOnRoutine.Clear();
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    internal void Clear() => _routines.Clear();
}
