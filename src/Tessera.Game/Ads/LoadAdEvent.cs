using System.Text.Json.Nodes;

namespace Tessera.Game.Ads;

/// <summary>One trigger entry of "preload_ad_triggers" or "show_ad_triggers". Field names are the JSON keys.</summary>
public sealed class LoadAdEvent
{
    public AdType AdType;
    /// <summary>The placements that fire this entry.</summary>
    public List<string> Triggers = new();
    /// <summary>Preload entries only: the networks to load on.</summary>
    public List<string> Networks = new();

    /// <summary>
    /// Parses a JSON array of entries. Null when the text is not a JSON array (the caller treats that as
    /// a failed setting); entries that are not objects or name no known ad type are skipped.
    /// </summary>
    public static List<LoadAdEvent>? ParseList(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new List<LoadAdEvent>();
        if (AdJson.ParseNode(text) is not JsonArray arr) return null;
        var list = new List<LoadAdEvent>();
        foreach (var item in arr)
        {
            if (item is not JsonObject o || !o.TryGetPropertyValue("AdType", out var t) || AdJson.AsAdType(t) is not { } type)
                continue;
            list.Add(new LoadAdEvent
            {
                AdType = type,
                Triggers = AdJson.StrList(o, "Triggers"),
                Networks = AdJson.StrList(o, "Networks"),
            });
        }
        return list;
    }
}
