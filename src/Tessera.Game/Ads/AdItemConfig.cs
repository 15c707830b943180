using System.Text.Json.Nodes;

namespace Tessera.Game.Ads;

/// <summary>One ad network's identifiers, as in the "ads" array of "ads_config". Field names are the JSON keys.</summary>
public sealed class AdItemConfig
{
    /// <summary>"admob" (first network) or "vireo" (second network).</summary>
    public string network = "";
    /// <summary>The application's identifier at the network; empty disables the network.</summary>
    public string app_id = "";
    public string banner_id = "";
    public string inter_id = "";
    public string rewarded_id = "";

    /// <summary>Reads one entry; a member that is missing or not a string stays empty.</summary>
    public static AdItemConfig FromJson(JsonObject o) => new()
    {
        network = AdJson.Str(o, "network"),
        app_id = AdJson.Str(o, "app_id"),
        banner_id = AdJson.Str(o, "banner_id"),
        inter_id = AdJson.Str(o, "inter_id"),
        rewarded_id = AdJson.Str(o, "rewarded_id"),
    };
}
