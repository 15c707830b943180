namespace Tessera.Game.Tips;

/// <summary>
/// Which first-time tips the player has seen, kept in the saved data (<see cref="DataKey.tips_seen"/>:
/// the ids, comma-separated). A damaged value reads as the ids it still spells; unknown ids are kept
/// as they are, so a tip a newer version adds is not shown again by an older one's rewrite.
/// </summary>
public static class TipMemory
{
    /// <summary>Grows with every change, so a watcher can tell its cached answers are stale.</summary>
    public static int Version { get; private set; }

    private static DataManager Data => DataManager.Instance;

    /// <summary>The ids stored as seen.</summary>
    public static HashSet<string> Seen()
    {
        var text = Data.GetString(DataKey.tips_seen, "");
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (IsId(part)) set.Add(part);
        return set;
    }

    public static bool HasSeen(string id) => Seen().Contains(id);

    /// <summary>Stores <paramref name="id"/> as seen (once).</summary>
    public static void MarkSeen(string id)
    {
        if (!IsId(id)) return;
        var set = Seen();
        if (!set.Add(id)) return;
        Write(set);
    }

    /// <summary>Every tip of the book counts as seen (a replay's or a test's fresh data: no tip may stop the game).</summary>
    public static void MarkAllSeen()
    {
        var set = Seen();
        foreach (var tip in TipBook.All) set.Add(tip.Id);
        Write(set);
    }

    /// <summary>"Show tips again": every tip shows once more, each the next time its mechanic comes up.</summary>
    public static void Reset()
    {
        Data.SetString(DataKey.tips_seen, "");
        Version++;
    }

    private static void Write(HashSet<string> set)
    {
        Data.SetString(DataKey.tips_seen, string.Join(",", set.OrderBy(s => s, StringComparer.Ordinal)));
        Version++;
    }

    // Lower-case letters, digits and underscores only: nothing a separator or a damaged byte could make.
    private static bool IsId(string s) => s.Length is > 0 and <= 32 && s.All(ch => ch is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_');
}
