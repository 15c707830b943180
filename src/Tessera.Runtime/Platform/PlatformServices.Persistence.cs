namespace Tessera.Runtime.Platform;

/// <summary>
/// The key-value preference store: an int, a float or a string per key. Sets are kept until
/// <see cref="Save"/>, which makes every pending set permanent together or not at all.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>The int under the key, or <paramref name="defaultValue"/> when there is none (or it is of another kind).</summary>
    int GetInt(string key, int defaultValue = 0);
    /// <summary>The float under the key, or <paramref name="defaultValue"/>.</summary>
    float GetFloat(string key, float defaultValue = 0f);
    /// <summary>The string under the key, or <paramref name="defaultValue"/>.</summary>
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    /// <summary>Flushes every pending set and delete to permanent storage, as one unit.</summary>
    void Save();
}

/// <summary>One analytics parameter: an integer or a text value.</summary>
public readonly record struct AnalyticsParameter(string Name, long? IntValue, string? TextValue)
{
    public static AnalyticsParameter Of(string name, long value) => new(name, value, null);
    public static AnalyticsParameter Of(string name, string value) => new(name, null, value);
    /// <summary>The value as an object (a long or a string).</summary>
    public object Value => IntValue.HasValue ? IntValue.Value : TextValue ?? "";
}

/// <summary>Where analytics events go: a named event with integer or text parameters.</summary>
public interface IAnalyticsSink
{
    void Send(string eventName, IReadOnlyList<AnalyticsParameter> parameters);
}

/// <summary>
/// Reads the earlier version's shared preferences as key → value (string, long, double or bool).
/// No file, or one that cannot be read: the empty map.
/// </summary>
public interface ILegacyPrefsReader
{
    IReadOnlyDictionary<string, object> ReadAll();
}

/// <summary>A preference store held in memory; <see cref="SaveCount"/> counts flushes for tests.</summary>
public class InMemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _values;

    /// <summary>An empty store.</summary>
    public InMemoryPreferenceStore() => _values = new(StringComparer.Ordinal);

    /// <summary>A store starting from <paramref name="values"/> (copied).</summary>
    public InMemoryPreferenceStore(IReadOnlyDictionary<string, object> values) => _values = new(values, StringComparer.Ordinal);

    public int SaveCount { get; private set; }
    public IReadOnlyDictionary<string, object> Values => _values;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetFloat(string key, float value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value ?? "";
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void Save() => SaveCount++;
}

/// <summary>An analytics sink that keeps what it was sent (tests read <see cref="Events"/>).</summary>
public sealed class InMemoryAnalyticsSink : IAnalyticsSink
{
    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = new();
    public void Send(string eventName, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add((eventName, parameters.ToArray()));
}

/// <summary>A legacy-prefs reader over a map set in memory (empty by default: no earlier version).</summary>
public sealed class InMemoryLegacyPrefsReader : ILegacyPrefsReader
{
    public Dictionary<string, object> Values { get; } = new();
    public IReadOnlyDictionary<string, object> ReadAll() => new Dictionary<string, object>(Values);
}

public static partial class PlatformServices
{
    /// <summary>The preference store (in memory until the host installs its own).</summary>
    public static IPreferenceStore Preferences { get; set; } = new InMemoryPreferenceStore();
    /// <summary>The remote-configuration service.</summary>
    public static IRemoteConfigService RemoteConfig { get; set; } = new InMemoryRemoteConfigService();
    /// <summary>Where analytics events go.</summary>
    public static IAnalyticsSink Analytics { get; set; } = new InMemoryAnalyticsSink();
    /// <summary>The earlier version's stored data, read once by the migration.</summary>
    public static ILegacyPrefsReader LegacyPrefs { get; set; } = new InMemoryLegacyPrefsReader();
    /// <summary>Whether progress reaches permanent storage (always, until the host installs its store's account).</summary>
    public static ISaveHealth SaveHealth { get; set; } = new InMemorySaveHealth();

    static partial void ResetPersistence()
    {
        Preferences = new InMemoryPreferenceStore();
        RemoteConfig = new InMemoryRemoteConfigService();
        Analytics = new InMemoryAnalyticsSink();
        LegacyPrefs = new InMemoryLegacyPrefsReader();
        SaveHealth = new InMemorySaveHealth();
    }
}
