namespace Tessera.Game.App;

// The balance half: group weights from the level's resource and the remote override, and the revive limit.
public partial class GameManager
{
    /// <summary>One entry of "balance_config": the group weights for some game types.</summary>
    public sealed class BalanceConfigItem
    {
        public GameType[]? Types;
        public int[]? Balance;
    }

    /// <summary>Applies a JSON weight array; a text that reads as no array counts as empty.</summary>
    public void SetTemplateAppearConfig(string config) =>
        SetTemplateAppearConfig(GameJson.TryRead<int[]>(config, "balance"));

    /// <summary>Weight of every template = weightArr[group]; groups past the end (or no array) get 1.</summary>
    public void SetTemplateAppearConfig(int[]? weightArr)
    {
        weightArr ??= [];
        foreach (var t in TemplateList)
            t.Weight = t.TypeIndex >= 0 && t.TypeIndex < weightArr.Length ? weightArr[t.TypeIndex] : 1;
    }

    /// <summary>Applies the first "balance_config" entry listing the game type; none leaves the level's weights.</summary>
    public void SetOverrideLevelBalance(GameType type)
    {
        var items = GameJson.TryRead<BalanceConfigItem[]>(RemoteText("balance_config"), "balance_config");
        if (items == null) return;
        foreach (var item in items)
        {
            if (item?.Types == null || Array.IndexOf(item.Types, type) < 0) continue;
            SetTemplateAppearConfig(item.Balance);
            return;
        }
    }

    /// <summary>Revives allowed for a game type: its entry in "max_continue_count", else "value", else 1.</summary>
    public int GetMaxContinueCount(GameType type)
    {
        var map = GameJson.TryRead<Dictionary<string, int>>(RemoteText("max_continue_count"), "max_continue_count");
        if (map == null) return 1;
        if (map.TryGetValue(type.ToString(), out var n)) return n;
        return map.TryGetValue("value", out var v) ? v : 1;
    }

    /// <summary>A remote value as text ("" when it has none).</summary>
    internal static string RemoteText(string key)
    {
        try { return ConfigManager.Values.GetString(key); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogUtils.LogWarning($"remote value \"{key}\" could not be read: {e.Message}");
            return "";
        }
    }
}
