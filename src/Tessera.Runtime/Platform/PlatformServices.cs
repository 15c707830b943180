namespace Tessera.Runtime.Platform;

/// <summary>
/// Where game code finds the platform's services. Each property starts as an in-memory or do-nothing
/// implementation, so tests and a bare world work; the desktop host replaces them at start-up.
/// Each family of services lives in its own partial file beside this one.
/// </summary>
public static partial class PlatformServices
{
    /// <summary>Puts every service back to its in-memory or do-nothing default (tests call this).</summary>
    public static void ResetToDefaults()
    {
        foreach (var reset in _resets) reset();
    }

    private static readonly List<Action> _resets = new();

    /// <summary>Partial files register how their services return to defaults.</summary>
    private static void OnReset(Action reset) => _resets.Add(reset);
}
