namespace Tessera.Game.Play;

/// <summary>Where a combo chain is, as announced to the combo meter.</summary>
public enum ComboState
{
    None = 0,
    Challenge = 1,
    Challenge_Failed = 2,
    Activated = 3,
    Missed = 4,
    Deactivated = 5,
}

/// <summary>Sent with <c>ComboStateChanged</c> and <c>ComboStateLoaded</c>.</summary>
public readonly record struct ComboUiData(ComboState State, int CurrentComboCount, int RemainMoveForNextCombo);
