namespace Tessera.Runtime.Core;

/// <summary>The wall clock (seasons, ad pacing, notifications). Tests set it; nothing reads DateTime.Now directly.</summary>
public interface IWallClock
{
    /// <summary>Local time now.</summary>
    DateTime Now { get; }
    /// <summary>UTC time now.</summary>
    DateTime UtcNow { get; }
    /// <summary>A monotonic reading in seconds, for intervals that must not jump with the wall clock.</summary>
    double MonotonicSeconds { get; }
}

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IWallClock
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
    public double MonotonicSeconds => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told; the monotonic reading follows the frame clock when bound.</summary>
public sealed class ManualClock : IWallClock
{
    public DateTime UtcNow { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    public DateTime Now => UtcNow.ToLocalTime();
    public double MonotonicSeconds { get; set; }

    /// <summary>Moves both readings forward.</summary>
    public void Advance(TimeSpan span)
    {
        UtcNow += span;
        MonotonicSeconds += span.TotalSeconds;
    }
}

/// <summary>The ambient wall clock; defaults to the machine's.</summary>
public static class Clock
{
    public static IWallClock Current { get; set; } = new SystemClock();
}
