using System.Numerics;
using Tessera.Runtime.UI;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// Turns the left mouse button into the first touch: Began on press, Moved or Stationary while held,
/// Ended on release, Canceled when an overlay takes the input mid-touch. Positions are design screen
/// pixels. The host calls <see cref="Update"/> once per frame before the world ticks.
/// </summary>
public sealed class PointerFeed
{
    private Vector2 _last;

    /// <summary>Whether a touch is in progress.</summary>
    public bool Down { get; private set; }

    /// <summary>This frame's phase, or null when no touch is in progress and none ended.</summary>
    public PointerPhase? Phase { get; private set; }

    /// <summary>The pointer in design screen pixels.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>The feed the running window uses; the demo screen reads it.</summary>
    public static PointerFeed Current { get; set; } = new();

    /// <summary>Advances one frame from the raw mouse state; returns the phase to hand to the game.</summary>
    public PointerPhase? Update(Vector2 designPosition, bool buttonDown, bool blocked)
    {
        Position = designPosition;
        if (blocked)
        {
            Phase = Down ? PointerPhase.Canceled : null;
            Down = false;
            return Phase;
        }
        if (buttonDown && !Down) Phase = PointerPhase.Began;
        else if (buttonDown) Phase = Vector2.DistanceSquared(designPosition, _last) > 0.25f ? PointerPhase.Moved : PointerPhase.Stationary;
        else if (Down) Phase = PointerPhase.Ended;
        else Phase = null;
        Down = buttonDown;
        _last = designPosition;
        return Phase;
    }
}
