namespace Tessera.Game.Play;

/// <summary>The combo counter of one game.</summary>
public interface ICombo
{
    /// <summary>Clears made while a chain was already running, this game.</summary>
    int TotalComboCount { get; }
    /// <summary>Drops that cleared at least one line, this game.</summary>
    int TotalLineClear { get; }
    /// <summary>The multiplier for the clear just reported.</summary>
    int GetCurrentCombo();
    /// <summary>Called once per drop, before the score is computed.</summary>
    void CheckIfHaveCombo(bool isFullLine);
    void Load();
    void Save();
    void Clear();
}

/// <summary>The combo of level games and the tutorial: every clear counts once and nothing is announced.</summary>
public sealed class ComboModeLevel : ICombo
{
    public int TotalComboCount => 0;
    public int TotalLineClear => 0;
    public int GetCurrentCombo() => 1;
    public void CheckIfHaveCombo(bool isFullLine) { }
    public void Load() { }
    public void Save() { }
    public void Clear() { }
}
