namespace Tessera.Game.Play;

/// <summary>The remote settings the play screen reads, with their built-in defaults for empty values.</summary>
public static class PlayConfig
{
    public static float DefaultGameTime => Float("default_game_time", 90f);
    public static float TimePerClock => Float("time_per_clock", 10f);
    public static int MaxMoveCombo => Int("max_move_combo", 3);

    public static string Text(string key) => GameManager.RemoteText(key);

    /// <summary>The value read by the configuration's own int rule; the fallback when it is empty or not a number.</summary>
    public static int Int(string key, int fallback) =>
        ConfigManager.TryReadInt(key, Text(key), out var v) ? v : fallback;

    public static float Float(string key, float fallback)
    {
        var t = Text(key).Trim();
        return t.Length > 0 && float.TryParse(t, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : fallback;
    }
}
