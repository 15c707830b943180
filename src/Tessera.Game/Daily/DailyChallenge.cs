using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tessera.Game.Daily;

/// <summary>
/// The daily challenge: one game a day per board, the same pieces for everyone on that UTC date,
/// with no server needed to play it.
///
/// The rule, which must never change once players have played with it (a changed rule would give
/// a day's players other pieces): the seed of a day and board is the first four bytes of the
/// SHA-256 of the UTF-8 text <c>tessera-daily/BOARD/YYYY-MM-DD</c> (BOARD "square" or "hexa",
/// the date in UTC), read as a big-endian number with its top bit cleared. The game's generator
/// starts from that seed as it does from any recorded seed, so the day's pieces follow from it.
/// </summary>
public static class DailyChallenge
{
    /// <summary>The boards a daily game is played on.</summary>
    public static readonly GameType[] Boards = [GameType.Default, GameType.Classic_Hexa];

    /// <summary>The leaderboard name of a board's daily games.</summary>
    public static string BoardName(GameType board) => board switch
    {
        GameType.Default => "Daily_Classic",
        GameType.Classic_Hexa => "Daily_Classic_Hexa",
        _ => throw new ArgumentOutOfRangeException(nameof(board), board, "The daily challenge is played on the square or the hexagonal classic board."),
    };

    /// <summary>The board of a daily leaderboard name, or null when it names none.</summary>
    public static GameType? BoardOf(string name) => name switch
    {
        "Daily_Classic" => GameType.Default,
        "Daily_Classic_Hexa" => GameType.Classic_Hexa,
        _ => null,
    };

    /// <summary>Today's date in UTC, the day a daily game ranks on.</summary>
    public static DateOnly Today(DateTime utcNow) => DateOnly.FromDateTime(utcNow.ToUniversalTime());

    /// <summary>The seed of the day's game on the board (see the rule above).</summary>
    public static int Seed(DateOnly day, GameType board)
    {
        var key = board switch
        {
            GameType.Default => "square",
            GameType.Classic_Hexa => "hexa",
            _ => throw new ArgumentOutOfRangeException(nameof(board), board, "The daily challenge is played on the square or the hexagonal classic board."),
        };
        var text = $"tessera-daily/{key}/{day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}";
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(text));
        return (int)(System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(hash) & 0x7FFF_FFFF);
    }

    /// <summary>The day within <paramref name="days"/> days of <paramref name="around"/> whose game on the board has this seed, or null.</summary>
    public static DateOnly? DayOf(int seed, GameType board, DateOnly around, int days = 400)
    {
        if (!Boards.Contains(board)) return null;
        for (var i = 0; i <= days; i++)
        {
            if (Seed(around.AddDays(-i), board) == seed) return around.AddDays(-i);
            if (i > 0 && Seed(around.AddDays(i), board) == seed) return around.AddDays(i);
        }
        return null;
    }

    /// <summary>Reads a date written YYYY-MM-DD, or null.</summary>
    public static DateOnly? ParseDay(string? text) =>
        DateOnly.TryParseExact(text?.Trim(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;
}
