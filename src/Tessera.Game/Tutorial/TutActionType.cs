namespace Tessera.Game.Tutorial;

/// <summary>What the tutorial's hand shows for a step ("action" in the script).</summary>
public enum TutActionType
{
    None = 0,
    /// <summary>"drag": the hand moves from a tray slot to the step's pointer point.</summary>
    Drag = 1,
    /// <summary>"rotate_button": the hand taps the world's zero point.</summary>
    RotateButton = 2,
    /// <summary>"group_touch": the hand taps a tray slot.</summary>
    TouchGroup = 3,
}
