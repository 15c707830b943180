using System.Globalization;

namespace Tessera.Game.Common;

public static partial class GUtils
{
    /// <summary>The signed 32-bit integer written in <paramref name="str"/> (white space around it allowed), else <paramref name="defaultValue"/>.</summary>
    public static int GetIntFromString(string? str, int defaultValue) =>
        int.TryParse(str, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    /// <summary>
    /// The decimal digit of <paramref name="number"/> at <paramref name="index"/> counted from the left
    /// (0 is the most significant); 0 past the end. A negative number's minus sign takes position 0.
    /// </summary>
    public static int GetDigitIndex(int number, int index)
    {
        var text = number.ToString(CultureInfo.InvariantCulture);
        return index >= 0 && index < text.Length ? text[index] - '0' : 0;
    }

    /// <summary>
    /// A short countdown text: "2d3h", "1h5m", "0m45s". A negative span (a deadline just passed) shows
    /// as zero, "0m00s", instead of a mixed-sign text such as "0m-30s".
    /// </summary>
    public static string FormatTime(TimeSpan timeSpan)
    {
        if (timeSpan < TimeSpan.Zero) timeSpan = TimeSpan.Zero;
        var inv = CultureInfo.InvariantCulture;
        if (timeSpan.Days > 0) return string.Format(inv, "{0}d{1}h", timeSpan.Days, timeSpan.Hours);
        if (timeSpan.Hours > 0) return string.Format(inv, "{0}h{1}m", timeSpan.Hours, timeSpan.Minutes);
        return string.Format(inv, "{0}m{1:00}s", timeSpan.Minutes, timeSpan.Seconds);
    }

    /// <summary>
    /// A countdown for a sentence, its two units apart: "6d 23h", "1h 05m", "0m 45s" (zero for a
    /// negative span, as <see cref="FormatTime"/>).
    /// </summary>
    public static string FormatTimeSpaced(TimeSpan timeSpan)
    {
        if (timeSpan < TimeSpan.Zero) timeSpan = TimeSpan.Zero;
        var inv = CultureInfo.InvariantCulture;
        if (timeSpan.Days > 0) return string.Format(inv, "{0}d {1}h", timeSpan.Days, timeSpan.Hours);
        if (timeSpan.Hours > 0) return string.Format(inv, "{0}h {1:00}m", timeSpan.Hours, timeSpan.Minutes);
        return string.Format(inv, "{0}m {1:00}s", timeSpan.Minutes, timeSpan.Seconds);
    }

    /// <summary>
    /// Whole calendar days between two date-times, ignoring the time of day: 31 December and the next
    /// 1 January are 1 day apart whatever their hours. Never negative.
    /// </summary>
    public static int GetDaysBetween(DateTime d1, DateTime d2)
    {
        if (d1.Year == d2.Year) return Math.Abs(d1.DayOfYear - d2.DayOfYear);
        var (early, late) = d1.Year < d2.Year ? (d1, d2) : (d2, d1);
        var days = DateTime.IsLeapYear(early.Year) ? 366 - early.DayOfYear : 365 - early.DayOfYear;
        for (var y = early.Year + 1; y < late.Year; y++) days += DateTime.IsLeapYear(y) ? 366 : 365;
        return days + (late.DayOfYear - 1) + 1;
    }
}
