namespace Tessera.Runtime.Platform;

/// <summary>
/// The remote-configuration service: defaults handed over before the first fetch, a fetch that
/// activates new values, and reads of the active value by key (text; "" when the key is unknown).
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>Replaces the defaults (simple values; JSON objects and arrays arrive as their text).</summary>
    void SetDefaults(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Fetches and activates the remote values; true when new values were activated.</summary>
    Task<bool> FetchAndActivateAsync(CancellationToken cancel = default);

    /// <summary>The active value for the key as text, or "" when there is none.</summary>
    string GetValue(string key);
}

/// <summary>A remote-configuration service held in memory; tests set <see cref="Remote"/> to act as a fetch.</summary>
public sealed class InMemoryRemoteConfigService : IRemoteConfigService
{
    private readonly Dictionary<string, string> _defaults = new();
    private readonly Dictionary<string, string> _active = new();

    /// <summary>Values a fetch activates; null makes the fetch activate nothing.</summary>
    public Dictionary<string, string>? Remote { get; set; }

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        _defaults.Clear();
        foreach (var (k, v) in defaults) _defaults[k] = ToText(v);
    }

    public Task<bool> FetchAndActivateAsync(CancellationToken cancel = default)
    {
        if (Remote == null) return Task.FromResult(false);
        foreach (var (k, v) in Remote) _active[k] = v;
        return Task.FromResult(true);
    }

    public string GetValue(string key) =>
        _active.TryGetValue(key, out var v) ? v : _defaults.TryGetValue(key, out var d) ? d : "";

    /// <summary>Sets an active value directly (tests).</summary>
    public void Set(string key, string value) => _active[key] = value;

    /// <summary>The text form of a simple value, written with the invariant culture.</summary>
    public static string ToText(object? v) => v switch
    {
        null => "",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
