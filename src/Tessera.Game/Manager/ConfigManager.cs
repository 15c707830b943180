using System.Globalization;
using System.Text.Json.Nodes;
using Game;
using Tessera.Runtime.Platform;

namespace Manager;

/// <summary>
/// Every tunable value by key. Values come from the remote-configuration service, which holds the
/// built-in defaults until a fetch activates newer ones; reads never wait for the fetch.
/// </summary>
public partial class ConfigManager : ISingletonManager<ConfigManager>
{
    /// <summary>The service the values are read from; the host or a test sets it before start-up.</summary>
    public static IRemoteConfigService Service
    {
        get => PlatformServices.RemoteConfig;
        set => PlatformServices.RemoteConfig = value;
    }

    /// <summary>The active value as text ("" when the key has none).</summary>
    public string GetString(string key) => Service.GetValue(key);

    /// <summary>The value as a 64-bit integer narrowed to 32 bits; 0 when it is not a number.</summary>
    public int GetInt(string key)
    {
        var text = GetString(key).Trim();
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return unchecked((int)l);
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d))
            return unchecked((int)(long)d);
        return 0;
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
