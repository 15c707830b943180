namespace Tessera.Runtime.Core;

/// <summary>
/// A wall clock that starts at a chosen instant and then runs at the machine's pace (automation:
/// show the game on any date). The monotonic reading is the machine's.
/// </summary>
public sealed class ShiftedClock : IWallClock
{
    private readonly IWallClock _source;
    private readonly TimeSpan _offset;

    public ShiftedClock(DateTime startUtc, IWallClock? source = null)
    {
        _source = source ?? new SystemClock();
        var utc = startUtc.Kind == DateTimeKind.Local ? startUtc.ToUniversalTime() : DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
        _offset = utc - _source.UtcNow;
    }

    public DateTime UtcNow => _source.UtcNow + _offset;
    public DateTime Now => UtcNow.ToLocalTime();
    public double MonotonicSeconds => _source.MonotonicSeconds;
}
