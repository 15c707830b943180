using System.Globalization;

namespace Tessera.Game.Persistence;

/// <summary>
/// The one-time carry-over of an earlier version's data: the ads flag, the coins (only when more than
/// now) and eight high scores (each only when higher). The flag is set before anything is carried
/// over, so a failure half-way is never retried on a later start. The loading screen runs it.
/// </summary>
public static class LegacyDataMigration
{
    public const string ADS_KEY = "4239130d56329de42d58d3e138526b0e";
    public const string COIN_KEY = "dc1beb52dd540801b3d292e80b9bdd7f";

    /// <summary>The earlier version's high-score keys and the game types they go to, in migration order.</summary>
    public static readonly IReadOnlyList<(string Key, GameType Type)> HighscoreKeys = new[]
    {
        ("40344682fb294c8fa836798b2fb02900f", GameType.Classic_Hexa),
        ("40344682fb294c8fa836798b2fb02901f", GameType.Bomb_Hexa),
        ("40344682fb294c8fa836798b2fb02902f", GameType.Time_Hexa),
        ("40344682fb294c8fa836798b2fb02904f", GameType.Rotate_Hexa),
        ("40344682fb294c8fa836798b2fb029020f", GameType.Default),
        ("40344682fb294c8fa836798b2fb029021f", GameType.Bomb),
        ("40344682fb294c8fa836798b2fb029022f", GameType.Time),
        ("40344682fb294c8fa836798b2fb029024f", GameType.Rotate),
    };

    /// <summary>Runs the migration once per installation.</summary>
    public static void CheckMigrateUserData()
    {
        var data = DataManager.Instance;
        if (data.GetBool(DataKey.migrate_flag, false)) return;
        data.SetBool(DataKey.migrate_flag, true);
        var dict = GetOldPrefData();

        data.SetBool(DataKey.ads_enabled, GetBool(dict, ADS_KEY, true));
        var coins = GetInt(dict, COIN_KEY, 0);
        if (coins > 0 && data.GetInt(DataKey.game_coin, DataManager.DEFAULT_COIN) < coins) data.SetInt(DataKey.game_coin, coins);
        foreach (var (key, type) in HighscoreKeys)
        {
            var old = GetInt(dict, key, 0);
            if (data.GetIntIndex(DataKey.highscore, (int)type, 0) < old) data.SetIntIndex(DataKey.highscore, (int)type, old);
        }
    }

    /// <summary>The earlier version's entries (from the platform's legacy reader), or an empty map.</summary>
    public static IReadOnlyDictionary<string, object> GetOldPrefData()
    {
        try { return PlatformServices.LegacyPrefs.ReadAll(); }
        catch (Exception e)
        {
            LogUtils.LogWarning($"Earlier version's data could not be read; nothing is carried over: {e.Message}");
            return new Dictionary<string, object>();
        }
    }

    /// <summary>An old value read as a bool: numbers are true when not 0; texts "true"/"yes" (any case) or "1" are true.</summary>
    public static bool GetBool(IReadOnlyDictionary<string, object>? dict, string key, bool defaultValue)
    {
        object? value;
        if (dict != null)
        {
            if (!dict.TryGetValue(key, out value)) return defaultValue;
        }
        else value = PlatformServices.Preferences.HasKey(key) ? PlatformServices.Preferences.GetString(key, "") : null;

        switch (value)
        {
            case null: return defaultValue;
            case int i: return i != 0;
            case long l when l is >= int.MinValue and <= int.MaxValue: return l != 0;
            case string s:
                if (s.Length == 0) return defaultValue;
                var lower = s.ToLowerInvariant();
                if (lower is "true" or "yes") return true;
                return s == "1";
            case bool b: return b;
            default: return defaultValue;
        }
    }

    /// <summary>
    /// An old value read as a 32-bit integer. A fractional number reads as its whole part and a number
    /// beyond the int range as the nearest int, so an old best of 3000.5 or of 9,000,000,000 is never
    /// lost as 0; anything else that is not an integer reads as the default.
    /// </summary>
    public static int GetInt(IReadOnlyDictionary<string, object>? dict, string key, int defaultValue)
    {
        if (dict == null) return PlatformServices.Preferences.GetInt(key, defaultValue);
        if (!dict.TryGetValue(key, out var value)) return defaultValue;
        switch (value)
        {
            case int i: return i;
            case long l: return (int)Math.Clamp(l, int.MinValue, int.MaxValue);
            case double d when double.IsFinite(d): return (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue);
            case float fl when float.IsFinite(fl): return (int)Math.Clamp(Math.Truncate((double)fl), int.MinValue, int.MaxValue);
            case string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n): return n;
        }
        var text = value is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : value?.ToString();
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) ? m : defaultValue;
    }
}
