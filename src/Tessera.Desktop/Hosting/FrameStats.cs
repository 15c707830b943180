using System.Diagnostics;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// Start-up time and per-frame CPU times (update and draw, without the frame wait), for --stats.
/// Frame times are reported twice: over every frame, and over the play frames only, which start
/// <see cref="WarmUpSeconds"/> after the play screen finished its set-up. The play figure leaves
/// out the loading screen, the one long frame that builds the play screen and the first
/// compilation of its code, so it says what a player feels once the game runs.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Seconds after the play screen's set-up whose frames still count as warm-up.</summary>
    public const double WarmUpSeconds = 1.0;

    /// <summary>Seconds after the first frame from which every frame counts in the whole-frame figure.</summary>
    public const double StartUpSeconds = 1.0;

    private readonly List<double> _frameMs = new();
    private readonly List<double> _steadyMs = new();
    private readonly List<double> _lateMs = new();
    private long _playTimestamp;
    private long _firstFrameTimestamp;
    private (double Ms, int Frame, double At, FrameParts Parts)? _worst;

    /// <summary>What one frame's CPU time went to: the world's tick (update and draw), the overlays, the audio; the collections during it and the live behaviours.</summary>
    public readonly record struct FrameParts(double TickMs, double OverlaysMs, double AudioMs, int Collections, int Behaviours);

    /// <summary>Every frame from <see cref="StartUpSeconds"/> after the first one, whatever screen it showed.</summary>
    public IReadOnlyList<double> LateFrameMs => _lateMs;

    /// <summary>Milliseconds from the process start to the end of the first drawn frame.</summary>
    public double? StartupMs { get; private set; }
    /// <summary>Milliseconds from the process start to the start of Main (runtime start-up).</summary>
    public double? RuntimeStartMs { get; set; }
    public IReadOnlyList<double> FrameMs => _frameMs;
    /// <summary>Frames from <see cref="WarmUpSeconds"/> after the play screen opened.</summary>
    public IReadOnlyList<double> PlayFrameMs => _steadyMs;

    private readonly int[] _gcAtFirstFrame = new int[3];
    private readonly List<(string Name, double Ms)> _phases = new();

    /// <summary>Records how long one start-up step took (shown with the start-up figure).</summary>
    public void Phase(string name, double ms) => _phases.Add((name, ms));

    /// <summary>The process start as a <see cref="Stopwatch"/> timestamp, or <paramref name="fallback"/> when the OS does not tell.</summary>
    public static long ProcessStartTimestamp(long fallback)
    {
        try
        {
            var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
            var ago = DateTime.UtcNow - started;
            if (ago < TimeSpan.Zero || ago > TimeSpan.FromMinutes(10)) return fallback;
            return Stopwatch.GetTimestamp() - (long)(ago.TotalSeconds * Stopwatch.Frequency);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return fallback;
        }
    }

    public void FirstFrameDrawn(long processStart)
    {
        if (StartupMs != null) return;
        StartupMs = Stopwatch.GetElapsedTime(processStart).TotalMilliseconds;
        _firstFrameTimestamp = Stopwatch.GetTimestamp();
        for (var g = 0; g < 3; g++) _gcAtFirstFrame[g] = GC.CollectionCount(g);
    }

    /// <summary>The play screen finished its set-up (only the first call counts).</summary>
    public void PlayScreenOpened()
    {
        if (_playTimestamp == 0) _playTimestamp = Stopwatch.GetTimestamp();
    }

    /// <summary>Records one frame's CPU time; <paramref name="sincePlayOpened"/> (seconds, null before) decides whether it is a play frame.</summary>
    public void AddFrame(double ms, double? sincePlayOpened)
    {
        _frameMs.Add(ms);
        if (sincePlayOpened >= WarmUpSeconds) _steadyMs.Add(ms);
    }

    /// <summary>Records one frame's CPU time, timed against the opening of the play screen.</summary>
    public void AddFrame(double ms) =>
        AddFrame(ms, _playTimestamp == 0 ? null : Stopwatch.GetElapsedTime(_playTimestamp).TotalSeconds);

    /// <summary>
    /// Records one frame's CPU time and what it went to; <paramref name="sinceFirstFrame"/> (seconds,
    /// null before it) decides whether it counts among the frames after start-up, whose worst is kept.
    /// </summary>
    public void AddFrame(double ms, double? sincePlayOpened, double? sinceFirstFrame, FrameParts parts)
    {
        AddFrame(ms, sincePlayOpened);
        if (!(sinceFirstFrame >= StartUpSeconds)) return;
        _lateMs.Add(ms);
        // Frame 1 is the first frame, kept apart as a start-up phase.
        if (_worst is not { } w || ms > w.Ms) _worst = (ms, _frameMs.Count + 1, sinceFirstFrame.Value, parts);
    }

    /// <summary>Records one frame's CPU time and parts, timed against the play screen and the first frame.</summary>
    public void AddFrame(double ms, FrameParts parts) =>
        AddFrame(ms, _playTimestamp == 0 ? null : Stopwatch.GetElapsedTime(_playTimestamp).TotalSeconds,
            _firstFrameTimestamp == 0 ? null : Stopwatch.GetElapsedTime(_firstFrameTimestamp).TotalSeconds, parts);

    /// <summary>The value below which the given fraction of frames lies (nearest rank).</summary>
    public static double Percentile(IReadOnlyList<double> values, double fraction)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToArray();
        var rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    private static string Describe(string label, IReadOnlyList<double> ms) => ms.Count == 0
        ? $"{label}: none"
        : $"{label}: {ms.Count}, cpu ms median {Percentile(ms, 0.5):F2}, p99 {Percentile(ms, 0.99):F2}, max {ms.Max():F2}";

    /// <summary>Resident size now and at its peak, and the managed heap's share (what the rest of the process holds is native: runtime, GL driver, audio, libraries).</summary>
    private string Memory() => _memory ?? MemoryNow();

    private string? _memory;

    /// <summary>Takes the memory figures now (the last frame, while the window and its driver still hold theirs).</summary>
    public void CaptureMemory() => _memory = MemoryNow();

    private static string MemoryNow()
    {
        using var self = Process.GetCurrentProcess();
        var gc = GC.GetGCMemoryInfo();
        const double MB = 1024 * 1024;
        return $"memory: resident {self.WorkingSet64 / MB:F0} MB, peak {self.PeakWorkingSet64 / MB:F0} MB; managed heap {gc.HeapSizeBytes / MB:F1} MB " +
               $"({gc.TotalCommittedBytes / MB:F1} MB committed)";
    }

    public string Report()
    {
        var parts = new List<string>();
        if (RuntimeStartMs is { } r) parts.Add($"runtime start {r:F0} ms");
        parts.AddRange(_phases.Select(p => $"{p.Name} {p.Ms:F0} ms"));
        var lines = new List<string>
        {
            $"startup to first frame: {StartupMs ?? 0:F0} ms ({string.Join(", ", parts)})",
            Describe("frames", _frameMs),
            Describe($"play frames (from {WarmUpSeconds:F0} s after the play screen opened)", _steadyMs),
            Describe($"frames after the first {StartUpSeconds:F0} s", _lateMs),
            _worst is { } w
                ? $"worst frame after the first {StartUpSeconds:F0} s: {w.Ms:F2} ms, frame {w.Frame} at {w.At:F2} s (tick {w.Parts.TickMs:F2} ms, overlays {w.Parts.OverlaysMs:F2} ms, " +
                  $"audio {w.Parts.AudioMs:F2} ms, {w.Parts.Collections} collections, {w.Parts.Behaviours} behaviours)"
                : $"worst frame after the first {StartUpSeconds:F0} s: none",
            Memory(),
            $"gc collections: gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}" +
            $" (after the first frame: gen0 {GC.CollectionCount(0) - _gcAtFirstFrame[0]}, gen1 {GC.CollectionCount(1) - _gcAtFirstFrame[1]}, gen2 {GC.CollectionCount(2) - _gcAtFirstFrame[2]})",
        };
        return string.Join(Environment.NewLine, lines);
    }
}
