using System.Globalization;

namespace Tessera.Game.Levels;

/// <summary>
/// The season schedule: time is cut into slots of one season's length counted from a fixed UTC
/// start (Monday 1 January 2024, 00:00 UTC), and slot k plays season k mod N of the list. Every
/// moment of every year therefore has a season, the same one on every machine whatever its time
/// zone, and the shipped seasons come round again in turn.
/// </summary>
public sealed class SeasonCalendar
{
    /// <summary>The first slot's start: a Monday, so one-week slots run Monday to Monday, UTC.</summary>
    public static readonly DateTime Epoch = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The length a season list gives when its own is missing or too short to play.</summary>
    public static readonly TimeSpan DefaultLength = TimeSpan.FromDays(7);

    /// <summary>Shortest slot taken from a season list; shorter values read as <see cref="DefaultLength"/>.</summary>
    public static readonly TimeSpan MinLength = TimeSpan.FromHours(1);

    public SeasonCalendar(int seasonCount, TimeSpan length)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seasonCount);
        SeasonCount = seasonCount;
        Length = length < MinLength ? DefaultLength : length;
    }

    /// <summary>The calendar of a season list: its number of seasons and <c>timeSecond</c> as the slot length.</summary>
    public static SeasonCalendar? Of(SeasonLevelRelativeTime? list) =>
        list?.levels is { Length: > 0 } levels ? new SeasonCalendar(levels.Length, TimeSpan.FromSeconds(Math.Max(0, list.timeSecond))) : null;

    public int SeasonCount { get; }

    public TimeSpan Length { get; }

    /// <summary>The slot holding <paramref name="utc"/> (negative before the epoch; a local time is taken to UTC first).</summary>
    public long Slot(DateTime utc)
    {
        var ticks = ToUtc(utc).Ticks - Epoch.Ticks;
        var slot = ticks / Length.Ticks;
        if (ticks < 0 && ticks % Length.Ticks != 0) slot--;
        return slot;
    }

    /// <summary>The index in the season list of the season played in <paramref name="slot"/>.</summary>
    public int SeasonOf(long slot) => (int)(((slot % SeasonCount) + SeasonCount) % SeasonCount);

    /// <summary>The index of the season played at <paramref name="utc"/>.</summary>
    public int SeasonAt(DateTime utc) => SeasonOf(Slot(utc));

    public DateTime SlotStart(long slot) => Epoch.AddTicks(slot * Length.Ticks);

    /// <summary>The end of the slot (the next slot's start), UTC.</summary>
    public DateTime SlotEnd(long slot) => SlotStart(slot + 1);

    /// <summary>The season of each of <paramref name="count"/> slots from the one holding <paramref name="from"/>: its start and its index.</summary>
    public IEnumerable<(DateTime Start, int Season)> Schedule(DateTime from, int count)
    {
        var first = Slot(from);
        for (var i = 0; i < count; i++) yield return (SlotStart(first + i), SeasonOf(first + i));
    }

    private static DateTime ToUtc(DateTime t) => t.Kind == DateTimeKind.Local ? t.ToUniversalTime() : DateTime.SpecifyKind(t, DateTimeKind.Utc);

    /// <summary>
    /// Reads an ISO-8601 date or date-time ("2027-01-04", "2027-01-04T09:30:00Z",
    /// "2027-01-04T09:30:00+01:00") as UTC; a text without an offset is UTC. Null when it is not one.
    /// </summary>
    public static DateTime? ParseInstant(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var styles = DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal;
        string[] formats = ["yyyy-MM-dd", "yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF",
            "yyyy-MM-dd'T'HH:mmK", "yyyy-MM-dd'T'HH:mm:ssK", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK"];
        return DateTimeOffset.TryParseExact(text.Trim(), formats, CultureInfo.InvariantCulture, styles, out var t) ? t.UtcDateTime : null;
    }
}
