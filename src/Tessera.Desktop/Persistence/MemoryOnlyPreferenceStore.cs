namespace Tessera.Desktop.Persistence;

/// <summary>
/// The store of a run that may not write its data folder: another window already plays with it, or
/// the folder cannot be written. It starts from what the folder held (or from the defaults when
/// nothing can be read), keeps every change in memory, and writes nothing, ever.
/// </summary>
public sealed class MemoryOnlyPreferenceStore(IReadOnlyDictionary<string, object>? values, string location, SaveProblem problem)
    : IPreferenceStore, ISaveHealth
{
    private readonly Dictionary<string, object> _values = values != null ? new(values, StringComparer.Ordinal) : new(StringComparer.Ordinal);

    public SaveState State => SaveState.NotKept;
    public SaveProblem Problem { get; } = problem;
    public string Location { get; } = location;
    /// <summary>Nothing was ever meant to be written: the player was told so from the start.</summary>
    public bool HasUnsavedChanges => false;
    public bool TrySaveNow(TimeSpan timeout) => false;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetFloat(string key, float value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value ?? "";
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void Save() { }
}
