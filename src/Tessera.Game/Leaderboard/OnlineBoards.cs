namespace Tessera.Game.Leaderboard;

/// <summary>One place on a server's board.</summary>
public sealed record OnlineEntry(int Rank, string Name, long Score, string Date);

/// <summary>A leaderboard server the player's games are sent to (the desktop sets one when an address is configured).</summary>
public interface IOnlineBoards
{
    /// <summary>The best entries of a board (a game type's name, or <c>Daily_Classic</c>, <c>Daily_Classic_Hexa</c>), of one day or of all time.</summary>
    /// <exception cref="Exception">The server did not answer or answered otherwise than a board.</exception>
    Task<IReadOnlyList<OnlineEntry>> BoardAsync(string board, DateOnly? day, int top, CancellationToken token = default);

    /// <summary>What became of the last game sent: "Score sent", "Score verified: …", "Score rejected (reason)"; empty before any.</summary>
    string LastStatus { get; }
}

/// <summary>The server in use, or none (the local boards are shown then).</summary>
public static class OnlineBoards
{
    public static IOnlineBoards? Service { get; set; }

    /// <summary>
    /// Puts a server address the player typed in use (the desktop sets it); returns what the player
    /// is told. Null: addresses cannot be set here.
    /// </summary>
    public static Func<string, string>? Configure { get; set; }

    /// <summary>The address as the player typed it, cleaned: an absolute http or https address, or null.</summary>
    public static string? Clean(string? text)
    {
        var t = text?.Trim() ?? "";
        if (t.Length == 0 || t.Length > 200) return null;
        return Uri.TryCreate(t, UriKind.Absolute, out var u) && u.Scheme is "http" or "https" && string.IsNullOrEmpty(u.UserInfo) ? u.ToString() : null;
    }
}
