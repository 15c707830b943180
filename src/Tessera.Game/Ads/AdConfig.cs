using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessera.Game.Ads;

/// <summary>The ad configuration in the remote setting "ads_config". Field names are the JSON keys; a missing key leaves 0 or an empty list.</summary>
public sealed class AdConfig
{
    public List<AdItemConfig> ads = new();
    public List<string> bannerOrder = new();
    public List<string> interstitialOrder = new();
    public List<string> rewardedOrder = new();
    /// <summary>Minimum seconds between interstitials; used only when above 0.</summary>
    public int min_time;
    /// <summary>Period of the banner routine in seconds (0: every frame).</summary>
    public int time_check_banner;
    /// <summary>Failed loads of one type that still get a delayed retry.</summary>
    public int max_ad_retry;
    /// <summary>Retry delay unit in seconds: the n-th failure waits n times this.</summary>
    public int delay_failed_preload;
    /// <summary>Games of each day finished before the day's first interstitial (missing: 0, none free).</summary>
    public int free_games_per_day;

    /// <summary>Parses the setting's text; null when it is not a JSON object.</summary>
    public static AdConfig? Parse(string? text)
    {
        if (AdJson.ParseNode(text) is not JsonObject o) return null;
        var c = new AdConfig
        {
            bannerOrder = AdJson.StrList(o, "bannerOrder"),
            interstitialOrder = AdJson.StrList(o, "interstitialOrder"),
            rewardedOrder = AdJson.StrList(o, "rewardedOrder"),
            min_time = AdJson.Int(o, "min_time"),
            time_check_banner = AdJson.Int(o, "time_check_banner"),
            max_ad_retry = AdJson.Int(o, "max_ad_retry"),
            delay_failed_preload = AdJson.Int(o, "delay_failed_preload"),
            free_games_per_day = AdJson.Int(o, "free_games_per_day"),
        };
        if (o["ads"] is JsonArray arr)
            foreach (var item in arr)
                if (item is JsonObject entry) c.ads.Add(AdItemConfig.FromJson(entry));
        return c;
    }
}

/// <summary>Lenient reads of the ad settings' JSON: wrong types read as empty or 0, never throw.</summary>
internal static class AdJson
{
    /// <summary>The text as a JSON tree (comments and trailing commas allowed); null when it is empty or malformed.</summary>
    public static JsonNode? ParseNode(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return JsonText.Parse(text, lenient: true); }
        catch (JsonException) { return null; }
    }

    public static string Str(JsonObject o, string key) =>
        o.TryGetPropertyValue(key, out var n) && n is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    public static int Int(JsonObject o, string key) =>
        o.TryGetPropertyValue(key, out var n) ? AsInt(n) ?? 0 : 0;

    public static int? AsInt(JsonNode? n)
    {
        if (n is not JsonValue v) return null;
        if (v.TryGetValue<int>(out var i)) return i;
        if (v.TryGetValue<long>(out var l)) return (int)Math.Clamp(l, int.MinValue, int.MaxValue);
        if (v.TryGetValue<double>(out var d) && double.IsFinite(d)) return (int)Math.Clamp(d, int.MinValue, int.MaxValue);
        if (v.TryGetValue<string>(out var s) && int.TryParse(s, System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture, out var p)) return p;
        return null;
    }

    public static List<string> StrList(JsonObject o, string key)
    {
        var list = new List<string>();
        if (o.TryGetPropertyValue(key, out var n) && n is JsonArray arr)
            foreach (var item in arr)
                if (item is JsonValue v && v.TryGetValue<string>(out var s)) list.Add(s);
        return list;
    }

    /// <summary>An ad type given by its name ("RewardedAd") or its number.</summary>
    public static AdType? AsAdType(JsonNode? n)
    {
        if (AsInt(n) is { } i) return Enum.IsDefined(typeof(AdType), i) ? (AdType)i : null;
        if (n is JsonValue v && v.TryGetValue<string>(out var s)) return ParseAdType(s);
        return null;
    }

    public static AdType? ParseAdType(string s)
    {
        s = s.Trim();
        if (int.TryParse(s, out var i)) return Enum.IsDefined(typeof(AdType), i) ? (AdType)i : null;
        return Enum.TryParse<AdType>(s, ignoreCase: false, out var t) && Enum.IsDefined(t) ? t : null;
    }
}
