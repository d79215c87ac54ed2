/*
 * Pins down the texts and values that the Utils helpers return for times, numbers, URLs and stored
 * dates. One theory takes the helper's name and its input as strings and picks the call in a
 * switch, so a new case is usually just another data row. The other tests cover the stored date
 * format, its independence from the culture and its fallback. Tests that depend on the current
 * time first create a HeadlessHost with a ManualClock set to Now.
 */
using System.Globalization;

namespace Keyfall.Engine.Tests;

public class UtilsTests
{
    /// <summary>
    /// The day that counts as today in the IsDifferentDay rows and from which the default stored
    /// text is reckoned.
    /// </summary>
    private static readonly DateTime Now = new(2026, 7, 1, 12, 0, 0);

    /// <summary>Runs <paramref name="body"/> with the given culture as the thread's formatting culture.</summary>
    private static T InCulture<T>(string culture, Func<T> body)
    {
        // The culture is put back even when the body throws, so it cannot leak into later work on
        // this thread.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            return body();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The result has Kind Unspecified. The timestamp rows expect the same number for it as for a
    /// Utc value, so no time zone shift may be applied.
    /// </summary>
    private static DateTime Local(string text) => DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// GetTimeFormat adds hours from 3600 seconds and days from 86400: 1000000 is 11 days (950400)
    /// with 49600 left, which is 13:46:40. Negative input shows as 00:00. GetTimeFormatToHour has
    /// no days and lets the hours grow, so 363599 gives 100:59:59. IsDifferentDay is true only for
    /// dates before today; later dates give False.
    /// </summary>
    [Theory]
    [InlineData("ConvertToTimestamp", "1970-01-01 00:00:00", "0")]
    [InlineData("ConvertToTimestamp", "2026-07-01 12:00:00", "1782907200")]
    [InlineData("ConvertToTimestamp", "2000-02-29 23:59:59", "951868799")]
    [InlineData("ConvertToTimestampUtcKind", "2026-07-01 12:00:00", "1782907200")]
    [InlineData("UnixTimeStampToDateTime", "0", "1970-01-01 00:00:00 Utc")]
    [InlineData("UnixTimeStampToDateTime", "1782907200", "2026-07-01 12:00:00 Utc")]
    [InlineData("GetTimeFormat", "0", "00:00")]
    [InlineData("GetTimeFormat", "59", "00:59")]
    [InlineData("GetTimeFormat", "3599", "59:59")]
    [InlineData("GetTimeFormat", "3600", "01:00:00")]
    [InlineData("GetTimeFormat", "86399", "23:59:59")]
    [InlineData("GetTimeFormat", "86400", "1d:00:00:00")]
    [InlineData("GetTimeFormat", "1000000", "11d:13:46:40")]
    [InlineData("GetTimeFormat", "-5", "00:00")]
    [InlineData("GetTimeFormatToHour", "3599", "59:59")]
    [InlineData("GetTimeFormatToHour", "3600", "01:00:00")]
    [InlineData("GetTimeFormatToHour", "86400", "24:00:00")]
    [InlineData("GetTimeFormatToHour", "363599", "100:59:59")]
    [InlineData("GetCurrencyNumberString", "0 en-US", "0")]
    [InlineData("GetCurrencyNumberString", "999 en-US", "999")]
    [InlineData("GetCurrencyNumberString", "1234567 en-US", "1,234,567")]
    [InlineData("GetCurrencyNumberString", "-1500 en-US", "-1,500")]
    [InlineData("GetCurrencyNumberString", "1234567 de-DE", "1.234.567")]
    [InlineData("EscapeURLFunction", "a b+c", "a%20b%2Bc")]
    [InlineData("EscapeURLFunction", "I love Keyfall! #1", "I%20love%20Keyfall%21%20%231")]
    [InlineData("EscapeURLFunction", "x=1&y=2/?", "x%3D1%26y%3D2%2F%3F")]
    [InlineData("EscapeURLFunction", "한글", "%ED%95%9C%EA%B8%80")]
    [InlineData("EscapeURLFunction", "", "")]
    [InlineData("IsDifferentDay", "2026-06-30 23:59:59", "True")]
    [InlineData("IsDifferentDay", "2026-07-01 00:00:00", "False")]
    [InlineData("IsDifferentDay", "2026-07-01 11:59:59", "False")]
    [InlineData("IsDifferentDay", "2026-07-01 12:00:00", "False")]
    [InlineData("IsDifferentDay", "2026-07-02 00:00:01", "False")]
    [InlineData("IsDifferentDay", "2027-01-05 08:00:00", "False")]
    [InlineData("IsDifferentDay", "2025-07-01 12:00:00", "True")]
    [InlineData("IsDifferentDay", "2026-06-01 12:00:00", "True")]
    public void HelpersGiveTheTextsAndValuesTheGameShows(string helper, string input, string expected)
    {
        // The host is created for its effect alone: it puts the manual clock in place for Utils.
        // Without it the IsDifferentDay rows would depend on the real date.
        _ = new HeadlessHost(clock: new ManualClock(Now));
        // Currency rows carry two values split at the space, the number and then the culture to
        // format it in. A misspelt helper name throws instead of passing unnoticed.
        var actual = helper switch
        {
            "ConvertToTimestamp" => Utils.ConvertToTimestamp(Local(input)).ToString(CultureInfo.InvariantCulture),
            "ConvertToTimestampUtcKind" => Utils.ConvertToTimestamp(DateTime.SpecifyKind(Local(input), DateTimeKind.Utc)).ToString(CultureInfo.InvariantCulture),
            "UnixTimeStampToDateTime" => Describe(Utils.UnixTimeStampToDateTime(double.Parse(input, CultureInfo.InvariantCulture))),
            "GetTimeFormat" => Utils.GetTimeFormat(long.Parse(input, CultureInfo.InvariantCulture)),
            "GetTimeFormatToHour" => Utils.GetTimeFormatToHour(long.Parse(input, CultureInfo.InvariantCulture)),
            "GetCurrencyNumberString" => InCulture(input.Split(' ')[1], () => Utils.GetCurrencyNumberString(long.Parse(input.Split(' ')[0], CultureInfo.InvariantCulture))),
            "EscapeURLFunction" => Utils.EscapeURLFunction(input),
            "IsDifferentDay" => Utils.IsDifferentDay(Local(input)).ToString(),
            _ => throw new ArgumentException(helper),
        };

        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// The Kind is part of the text, so a result with the right digits but not marked Utc fails.
    /// </summary>
    private static string Describe(DateTime value) => value.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " " + value.Kind;

    /// <summary>
    /// The Thai and Saudi cultures use other calendars by default. Formatting 2026 with the Thai
    /// one would give 2569, so both directions must ignore the current culture.
    /// </summary>
    [Theory]
    [InlineData("2026-07-01 12:34:56", "en-US")]
    [InlineData("2026-12-31 23:59:59", "th-TH")]
    [InlineData("2028-02-29 00:00:00", "ar-SA")]
    [InlineData("0001-01-01 00:00:00", "ja-JP")]
    public void StoredDateTimesRoundTripToTheSecondInAnyCulture(string text, string culture)
    {
        // The extra 789 ms must be cut off and not rounded: 23:59:59.789 on 31 December is stored
        // as 23:59:59 and does not slip into the next year.
        var value = Local(text).AddMilliseconds(789);

        var stored = InCulture(culture, () => Utils.ToStoredText(value));
        var read = InCulture(culture, () => Utils.ParseStoredText(stored, DateTime.MinValue));

        Assert.Equal(text, stored);
        Assert.Equal(Local(text), read);
    }

    [Fact]
    public void AnUnreadableStoredDateTimeGivesTheFallbackAndTheDefaultIsADayAgo()
    {
        _ = new HeadlessHost(clock: new ManualClock(Now));
        var fallback = new DateTime(2020, 1, 1);

        // Three ways to be unreadable: no text, another date layout, and the right layout with a
        // month 13.
        Assert.Equal(fallback, Utils.ParseStoredText("", fallback));
        Assert.Equal(fallback, Utils.ParseStoredText("07/01/2026 12:00:00", fallback));
        Assert.Equal(fallback, Utils.ParseStoredText("2026-13-01 00:00:00", fallback));
        Assert.Equal("2026-06-30 12:00:00", Utils.DefaultStoredText());
        // The default lies one day before the clock, so a date that was never stored counts as an
        // earlier day.
        Assert.True(Utils.IsDifferentDay(Utils.ParseStoredText(Utils.DefaultStoredText(), fallback)));
    }
}
