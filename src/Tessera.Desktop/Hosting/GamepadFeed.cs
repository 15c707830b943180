using System.Numerics;
using Raylib_cs;

namespace Tessera.Desktop.Hosting;

/// <summary>
/// Reads the first gamepad through Raylib each frame and feeds the runtime's <see cref="Gamepad"/>.
/// Raylib knows the pads of the SDL mapping list it was built with; a newer list
/// (<c>gamecontrollerdb.txt</c>, in SDL's format) is loaded at start-up from the data folder, or
/// else from the folder of the executable, when one is there.
/// </summary>
public static class GamepadFeed
{
    public const string MAPPINGS_FILE = "gamecontrollerdb.txt";
    private const int PAD = 0;
    private const float TRIGGER_PRESSED = 0.5f;

    private static readonly (GamepadButton Raylib, PadButton Game)[] Buttons =
    {
        (GamepadButton.LeftFaceUp, PadButton.Up), (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left), (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftBumper), (GamepadButton.RightTrigger1, PadButton.RightBumper),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger), (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Back),
    };

    private static readonly List<PadButton> _held = new();
    private static bool _wasAvailable;

    /// <summary>The places a newer mapping list is looked for, first found wins.</summary>
    public static IEnumerable<string> MappingCandidates(string? dataFolder)
    {
        if (!string.IsNullOrEmpty(dataFolder)) yield return Path.Combine(dataFolder, MAPPINGS_FILE);
        yield return Path.Combine(AppContext.BaseDirectory, MAPPINGS_FILE);
    }

    /// <summary>Loads the first mapping list found (after the window opened); a missing one is no error.</summary>
    public static void LoadMappings(string? dataFolder)
    {
        foreach (var path in MappingCandidates(dataFolder))
        {
            try
            {
                if (!File.Exists(path)) continue;
                var text = File.ReadAllText(path);
                var loaded = Raylib.SetGamepadMappings(text);
                Log.Info(loaded > 0 ? $"Gamepad mappings loaded from {path}." : $"No gamepad mapping in {path} was taken; the built-in ones stay.");
                return;
            }
            catch (Exception e)
            {
                Log.Warning($"Gamepad mappings in {path} could not be read: {e.Message}");
                return;
            }
        }
    }

    /// <summary>Feeds this frame's pad state; nothing is held while <paramref name="blocked"/> (an overlay takes the input, the window is away).</summary>
    public static void Feed(bool blocked)
    {
        var available = Raylib.IsGamepadAvailable(PAD);
        if (available != _wasAvailable)
        {
            _wasAvailable = available;
            Log.Info(available ? $"Gamepad connected: {Raylib.GetGamepadName_(PAD)}." : "Gamepad disconnected.");
        }
        _held.Clear();
        if (!available || blocked)
        {
            Gamepad.Feed(available, _held);
            return;
        }
        foreach (var (rb, game) in Buttons)
            if (Raylib.IsGamepadButtonDown(PAD, rb)) _held.Add(game);
        // Pads whose triggers are axes only: pulled past half way is a press.
        if (Raylib.GetGamepadAxisMovement(PAD, GamepadAxis.LeftTrigger) > TRIGGER_PRESSED && !_held.Contains(PadButton.LeftTrigger)) _held.Add(PadButton.LeftTrigger);
        if (Raylib.GetGamepadAxisMovement(PAD, GamepadAxis.RightTrigger) > TRIGGER_PRESSED && !_held.Contains(PadButton.RightTrigger)) _held.Add(PadButton.RightTrigger);
        // Raylib's stick y grows downwards; the runtime's grows upwards.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(PAD, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(PAD, GamepadAxis.LeftY));
        Gamepad.Feed(true, _held, stick);
    }
}
