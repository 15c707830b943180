using System.Numerics;

namespace Tessera.Runtime.Input;

/// <summary>Where a touch is in its life during the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame (exactly one frame).</summary>
    Began,
    /// <summary>Still down and moved since the previous frame.</summary>
    Moved,
    /// <summary>Still down and did not move since the previous frame.</summary>
    Stationary,
    /// <summary>The finger was lifted this frame (exactly one frame).</summary>
    Ended,
    /// <summary>The host took the touch away (focus lost, window minimised); exactly one frame.</summary>
    Canceled,
}

/// <summary>One touch as seen during a frame.</summary>
/// <param name="FingerId">Always 0: only the first touch is tracked.</param>
/// <param name="Position">Screen point in pixels of <see cref="UIScreen"/>: origin bottom-left, y up.</param>
/// <param name="DeltaPosition">Movement since the previous frame, in the same pixels.</param>
/// <param name="Phase">The phase during this frame.</param>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
