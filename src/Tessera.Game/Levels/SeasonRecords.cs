using System.Globalization;

namespace Tessera.Game.Levels;

/// <summary>The season list "Data/Map/season_level": absolute-time seasons (read, never chosen) and the seasons in play.</summary>
public sealed class SeasonLevelContainer
{
    public SeasonLevel[]? seasons;
    public SeasonLevelRelativeTime? relativeTimeSeasons;
}

/// <summary>Seasons that each last <see cref="timeSecond"/> from the moment the player first meets them, in the order of <see cref="levels"/>.</summary>
public sealed class SeasonLevelRelativeTime
{
    /// <summary>Lifetime of every season, seconds.</summary>
    public int timeSecond;
    /// <summary>Resource path of each season's map file, in season order.</summary>
    public string[]? levels;
}

/// <summary>A season with fixed calendar dates (kept in the list, not used to choose the active season).</summary>
public sealed class SeasonLevel
{
    public string? Id;
    public string? Name;
    public string? MapFilePath;
    public OneTimeSchedule? TimePeriod;
}

/// <summary>A start and an end on the calendar.</summary>
public sealed class OneTimeSchedule
{
    public GameDateTimeEditor? Start;
    public GameDateTimeEditor? End;

    /// <summary>
    /// Time left until <see cref="End"/> (local time, seconds 0): "" when it is not in the future,
    /// "{0}d{1}h" with a day or more left, "{0}h{1}m" with an hour or more, else "{0}m{1:00}s".
    /// </summary>
    public string GetCountdown()
    {
        if (End == null) return "";
        var left = End.TryGetGameTime() - Clock.Current.Now;
        if (left <= TimeSpan.Zero) return "";
        var c = CultureInfo.InvariantCulture;
        if (left.TotalDays >= 1) return string.Format(c, "{0}d{1}h", (int)left.TotalDays, left.Hours);
        if (left.TotalHours >= 1) return string.Format(c, "{0}h{1}m", (int)left.TotalHours, left.Minutes);
        return string.Format(c, "{0}m{1:00}s", (int)left.TotalMinutes, left.Seconds);
    }
}

/// <summary>A calendar date and time as separate fields (local time).</summary>
public sealed class GameDateTimeEditor
{
    public int Year;
    public int Month;
    public int Day;
    public int Hour;
    public int Minute;

    /// <summary>The local date-time of the fields; throws when they are out of range.</summary>
    public DateTime GetGameTime() => new(Year, Month, Day, Hour, Minute, 0, DateTimeKind.Local);

    /// <summary>The local date-time of the fields, or <see cref="DateTime.MinValue"/> when they are out of range.</summary>
    public DateTime TryGetGameTime()
    {
        try { return GetGameTime(); }
        catch (ArgumentOutOfRangeException) { return DateTime.MinValue; }
    }

    /// <summary>Milliseconds since 1970-01-01 UTC of the fields read as local time (0 when they are out of range).</summary>
    public long GetUnixMilliseconds()
    {
        var t = TryGetGameTime();
        return t == DateTime.MinValue ? 0 : new DateTimeOffset(t).ToUnixTimeMilliseconds();
    }
}
