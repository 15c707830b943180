using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessera.Game.Configuration;

public partial class ConfigManager
{
    /// <summary>Time the fetch is given before start-up goes on with the active values (ms).</summary>
    public const int timeout = 10000;

    /// <summary>The defaults files, read in this order; a later file's member replaces an earlier one.</summary>
    public static readonly string[] DefaultFiles = { "Config/remote_config_shared", "Config/remote_config" };

    /// <summary>Reads a resource text by path (null when missing); the host or a test may replace it.</summary>
    public static Func<string, string?> LoadText { get; set; } = DefaultLoadText;

    private static ConfigManager? _detached;

    private Task<bool>? initializationTask;
    private bool initialized;
    private readonly Dictionary<string, object> _config = new();

    /// <summary>The placed manager, or (before one exists) a reader over the same service.</summary>
    public static ConfigManager Values => Instance ?? (_detached ??= new ConfigManager());

    /// <summary>The defaults read so far and not yet handed to the service.</summary>
    internal IReadOnlyDictionary<string, object> PendingDefaults => _config;

    /// <summary>Reads both defaults files into the pending defaults (objects and arrays as their compact JSON text).</summary>
    public void LoadDefaultConfig()
    {
        foreach (var path in DefaultFiles)
        {
            string? text;
            try { text = LoadText(path); }
            catch (Exception e) { text = null; LogUtils.LogWarning($"Configuration defaults \"{path}\" could not be read: {e.Message}"); }
            if (string.IsNullOrWhiteSpace(text))
            {
                if (text == null) LogUtils.LogWarning($"Configuration defaults \"{path}\" are missing; the file contributes nothing.");
                continue;
            }
            JsonObject? obj;
            try { obj = JsonText.Parse(text) as JsonObject; }
            catch (JsonException) { obj = null; }
            if (obj == null)
            {
                LogUtils.LogWarning($"Configuration defaults \"{path}\" are not a well-formed JSON object; the file contributes nothing.");
                continue;
            }
            foreach (var (key, node) in obj)
            {
                var value = ToDefault(node);
                if (value != null) _config[key] = value;
            }
        }
    }

    /// <summary>A defaults member as the simple value the service holds.</summary>
    private static object? ToDefault(JsonNode? node)
    {
        switch (node)
        {
            case null: return null;
            case JsonObject or JsonArray: return node.ToJsonString();
            case JsonValue v:
                switch (v.GetValueKind())
                {
                    case JsonValueKind.String: return v.GetValue<string>();
                    case JsonValueKind.True: return true;
                    case JsonValueKind.False: return false;
                    case JsonValueKind.Number:
                        if (v.TryGetValue<long>(out var l)) return l;
                        // A number no double holds keeps its own text; readers then see it as not a number.
                        return v.TryGetValue<double>(out var d) && double.IsFinite(d) ? d : v.ToJsonString();
                }
                return null;
        }
        return null;
    }

    /// <summary>The one initialisation task, started on the first call and shared by every caller.</summary>
    public Task<bool> Initialize() => initializationTask ??= InitializeImpl();

    /// <summary>True once the fetch has finished or the time limit has passed.</summary>
    public bool IsFetched() => initialized;

    public void OnConfigLoadDone() => initialized = true;

    /// <summary>
    /// Hands the defaults to the service, then starts the fetch and the time limit; completes with
    /// true at whichever ends first. A fetch that ends after the limit still activates its values.
    /// </summary>
    protected virtual async Task<bool> InitializeImpl()
    {
        var services = ServicesInitializer.Instance;
        if (services != null) await services.Initialize();
        Service.SetDefaults(new Dictionary<string, object>(_config));

        var fetched = FetchThenMark();
        var limit = LimitThenMark();
        await Task.WhenAny(fetched, limit);
        _config.Clear();
        return true;
    }

    private async Task FetchThenMark()
    {
        try { await Service.FetchAndActivateAsync(); }
        catch (Exception e) { LogUtils.LogWarning($"Remote configuration fetch failed; the active values stay: {e.Message}"); }
        OnConfigLoadDone();
    }

    private async Task LimitThenMark()
    {
        // Game-time delay: completed by the frame loop, so headless runs advance it by ticking.
        await GameTask.Delay(timeout);
        if (!initialized) OnConfigLoadDone();
    }

    private static string? DefaultLoadText(string path) => Resources.LoadText(path);
}
