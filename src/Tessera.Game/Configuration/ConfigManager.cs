using System.Globalization;
using System.Text.Json.Nodes;

namespace Tessera.Game.Configuration;

/// <summary>
/// Every tunable value by key. Values come from the remote-configuration service, which holds the
/// built-in defaults until a fetch activates newer ones; reads never wait for the fetch.
/// </summary>
public partial class ConfigManager : SingletonManager<ConfigManager>
{
    /// <summary>The service the values are read from; the host or a test sets it before start-up.</summary>
    public static IRemoteConfigService Service
    {
        get => PlatformServices.RemoteConfig;
        set => PlatformServices.RemoteConfig = value;
    }

    /// <summary>The active value as text ("" when the key has none).</summary>
    public string GetString(string key) => Service.GetValue(key);

    /// <summary>
    /// The value as an int (a fraction's whole part); 0 when it is not a number or no int holds it,
    /// so a value such as 3000000000 reads as 0 rather than wrapping round to a negative one.
    /// </summary>
    public int GetInt(string key) => TryReadInt(key, GetString(key), out var v) ? v : 0;

    private static readonly HashSet<(string, string)> _outOfRangeLogged = new();

    /// <summary>
    /// The one reading of a configuration text as an int, for every reader of the configuration: false
    /// when it is not a number; a fraction reads as its whole part; a number no int holds reads as 0,
    /// with one log line per key and text (not per read).
    /// </summary>
    public static bool TryReadInt(string key, string text, out int value)
    {
        value = 0;
        // Every int is exact as a double, so one parse covers integers, fractions and exponents.
        if (!double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return false;
        var whole = Math.Truncate(d);
        if (whole is >= int.MinValue and <= int.MaxValue) value = (int)whole;   // NaN and infinities fail the range too
        else
        {
            bool first;
            lock (_outOfRangeLogged) first = _outOfRangeLogged.Add((key, text));
            if (first) LogUtils.LogWarning($"Configuration value {key} = {text} is beyond the int range and reads as 0.");
        }
        return true;
    }

    /// <summary>The value as a double narrowed to a float; 0 when it is not a number or no float holds it.</summary>
    public float GetFloat(string key)
    {
        if (!double.TryParse(GetString(key).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return 0f;
        var f = (float)d;
        return float.IsFinite(f) ? f : 0f;
    }

    /// <summary>The value parsed as a JSON object; an empty, malformed or non-object text gives an empty object.</summary>
    public JsonObject GetObject(string key)
    {
        var text = GetString(key);
        if (string.IsNullOrWhiteSpace(text)) return new JsonObject();
        try { return JsonText.Parse(text) as JsonObject ?? new JsonObject(); }
        catch (System.Text.Json.JsonException) { return new JsonObject(); }
    }
}
