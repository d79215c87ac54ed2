using System.Globalization;

namespace Keyfall.Engine;

/// <summary>Small helpers shared by the whole game: time stamps, time and number texts, URL escaping, day changes.</summary>
public static class Utils
{
    /// <summary>The one text form stored date-times use; it round-trips to the second.</summary>
    public const string StoredDateTimeFormat = "yyyy-MM-dd HH:mm:ss";

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Whole seconds from 1970-01-01 00:00:00 to the date-time's clock reading (no time-zone conversion).</summary>
    public static long ConvertToTimestamp(DateTime dateTime) =>
        (long)Math.Floor((DateTime.SpecifyKind(dateTime, DateTimeKind.Unspecified) - Epoch).TotalSeconds);

    /// <summary>The UTC date-time that many seconds after 1970-01-01 00:00:00.</summary>
    public static DateTime UnixTimeStampToDateTime(double seconds) =>
        DateTime.SpecifyKind(Epoch, DateTimeKind.Utc).AddSeconds(seconds);

    /// <summary>"mm:ss" below an hour, "hh:mm:ss" below a day, "Dd:hh:mm:ss" from there on.</summary>
    public static string GetTimeFormat(long seconds)
    {
        seconds = Math.Max(0, seconds);
        var days = seconds / 86400;
        var hours = seconds % 86400 / 3600;
        var minutes = seconds % 3600 / 60;
        var secs = seconds % 60;
        if (seconds < 3600)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, secs);
        }
        if (seconds < 86400)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", hours, minutes, secs);
        }
        return string.Format(CultureInfo.InvariantCulture, "{0}d:{1:00}:{2:00}:{3:00}", days, hours, minutes, secs);
    }

    /// <summary>"hh:mm:ss" from an hour on (hours not wrapped at 24), else "mm:ss".</summary>
    public static string GetTimeFormatToHour(long seconds)
    {
        seconds = Math.Max(0, seconds);
        var hours = seconds / 3600;
        var minutes = seconds % 3600 / 60;
        var secs = seconds % 60;
        return seconds >= 3600
            ? string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", hours, minutes, secs)
            : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, secs);
    }

    /// <summary>A whole number with the device's thousands separator and no decimals.</summary>
    public static string GetCurrencyNumberString(long value) => string.Format(CultureInfo.CurrentCulture, "{0:#,0}", value);

    /// <summary>Standard URL escaping, with every "+" then written as "%20".</summary>
    public static string EscapeURLFunction(string text) => Uri.EscapeDataString(text ?? "").Replace("+", "%20");

    /// <summary>
    /// The calendar-day test: false when <paramref name="old"/> is not before now (local time),
    /// else true when year, month or day differ.
    /// </summary>
    public static bool IsDifferentDay(DateTime old)
    {
        var now = Now;
        if (old >= now)
        {
            return false;
        }
        return old.Year != now.Year || old.Month != now.Month || old.Day != now.Day;
    }

    /// <summary>The wall clock's local time (the world's clock, so tests can move it).</summary>
    public static DateTime Now => World.Current?.Clock.Now ?? DateTime.Now;

    public static DateTime UtcNow => World.Current?.Clock.UtcNow ?? DateTime.UtcNow;

    public static string ToStoredText(DateTime dateTime) => dateTime.ToString(StoredDateTimeFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads a stored date-time; unreadable text gives the fallback.</summary>
    public static DateTime ParseStoredText(string text, DateTime fallback) =>
        DateTime.TryParseExact(text, StoredDateTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var value) ? value : fallback;

    /// <summary>The default readers use for a stored date-time: now minus one day.</summary>
    public static string DefaultStoredText() => ToStoredText(Now.AddDays(-1));
}
