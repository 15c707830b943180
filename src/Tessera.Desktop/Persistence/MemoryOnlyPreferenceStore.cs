namespace Tessera.Desktop.Persistence;

/// <summary>
/// The store of a run that may not write its data folder: another window already plays with it, or
/// the folder cannot be written. It starts from what the folder held (or from the defaults when
/// nothing can be read), keeps every change in memory, and writes nothing, ever.
/// </summary>
public sealed class MemoryOnlyPreferenceStore(IReadOnlyDictionary<string, object>? values, string location, SaveProblem problem)
    : InMemoryPreferenceStore(values ?? new Dictionary<string, object>()), ISaveHealth
{
    public SaveState State => SaveState.NotKept;
    public SaveProblem Problem { get; } = problem;
    public string Location { get; } = location;
    /// <summary>Nothing was ever meant to be written: the player was told so from the start.</summary>
    public bool HasUnsavedChanges => false;
    public bool TrySaveNow(TimeSpan timeout) => false;
}
