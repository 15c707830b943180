namespace Tessera.Runtime.Core;

/// <summary>
/// The frame clock of the current world: elapsed frame time and totals, scaled and unscaled (seconds).
/// Set by <see cref="World.Tick"/>; read by game code as <c>Time.DeltaTime</c>.
/// </summary>
public static class Time
{
    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; internal set; }
    /// <summary>Unscaled seconds of the current frame.</summary>
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since the world started.</summary>
    public static double TotalTime { get; internal set; }
    /// <summary>Unscaled seconds since the world started.</summary>
    public static double UnscaledTime { get; internal set; }
    /// <summary>Number of the frame being run (1 for the first tick).</summary>
    public static long FrameCount { get; internal set; }
    /// <summary>Factor applied to scaled time; 0 freezes game time but not real-time waits.</summary>
    public static float TimeScale { get; set; } = 1f;
    /// <summary>The longest frame step the world accepts (seconds); a longer pause is clamped to this.</summary>
    public const float MaxDeltaTime = 0.1f;

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0;
        TotalTime = UnscaledTime = 0;
        FrameCount = 0;
        TimeScale = 1f;
    }
}
