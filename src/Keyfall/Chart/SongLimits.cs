using System.Globalization;
using System.Text.Json;

namespace Keyfall.Chart;

/// <summary>
/// What a song file may hold so that its chart can be laid out and finished: tempos that move the rows
/// down, finite times within an hour, note names that are clip names, and a bounded number of notes.
/// Each check gives the one-line reason a file is refused, or null when the value is fine.
/// </summary>
public static class SongLimits
{
    public const int MinTempo = 1;
    public const int MaxTempo = 10_000;
    public const int MaxTempoStep = 1000;

    /// <summary>The longest song, and the bound of every time and duration in a song file, in seconds.</summary>
    public const double MaxSeconds = 3600;

    public const int MaxNotesPerTrack = 100_000;
    public const int MaxNotesPerTile = 256;
    public const int MaxNameLength = 32;

    /// <summary>A slot holds at most this many tiles' heads (a double tile is one head, two tiles).</summary>
    public const int MaxHeadsPerSlot = 2;

    /// <summary>The header's tempos: normal and endless play start above zero, and no star or crown brings a tempo to zero.</summary>
    public static string? CheckTempos(int bpm, int rushBpm, int increment, int rushIncrement)
    {
        if (bpm < MinTempo || bpm > MaxTempo || rushBpm < MinTempo || rushBpm > MaxTempo)
        {
            return "header \"bpm\" gives tempos " + bpm + " and " + rushBpm + "; tempos must be whole numbers from " + MinTempo + " to " + MaxTempo;
        }
        if (Math.Abs(increment) > MaxTempoStep || rushIncrement > MaxTempoStep)
        {
            return "header \"PPQ\" gives tempo steps " + increment + " and " + rushIncrement + "; a step can be at most " + MaxTempoStep;
        }
        if (rushIncrement < 0)
        {
            return "header \"PPQ\" gives an endless tempo step of " + rushIncrement + "; it must be 0 or more, or endless play slows to a stop";
        }
        var lastStar = bpm + ChartBuilder.TierPointsPerSong * increment;
        if (lastStar < MinTempo)
        {
            return "header \"PPQ\" gives a tempo step of " + increment + ", so the third star's tempo would be " + lastStar + "; tempos must stay " + MinTempo + " or more";
        }
        return null;
    }

    /// <summary>A time or duration: a finite number within <see cref="MaxSeconds"/> either way.</summary>
    public static string? CheckSeconds(double value, string what) =>
        double.IsFinite(value) && Math.Abs(value) <= MaxSeconds
            ? null
            : what + " (" + value.ToString("R", CultureInfo.InvariantCulture) + ") must be a number of seconds from -" + MaxSeconds + " to " + MaxSeconds;

    /// <summary>A note's name is also the name of the clip that sounds it: letters, digits and # + - _ only, so it can name nothing else.</summary>
    public static string? CheckName(string name, string what)
    {
        if (name.Length > MaxNameLength)
        {
            return what + " is " + name.Length + " characters long; a note name has at most " + MaxNameLength;
        }
        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '#' or '+' or '-' or '_'))
            {
                return what + " " + Quote(name) + " is not a clip name (letters, digits and # + - _ only)";
            }
        }
        return null;
    }

    /// <summary>A text of the file as JSON would write it, cut short, so a reason stays on one line whatever the file holds.</summary>
    public static string Quote(string text)
    {
        const int longest = 40;
        var shown = text.Length > longest ? text[..longest] + "..." : text;
        return JsonSerializer.Serialize(shown);
    }

    /// <summary>Reads a text value; null when it is not valid text (a lone surrogate, which no clip or label could carry).</summary>
    public static string? ReadText(JsonElement value)
    {
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Whether a song time lies on the 0.25 s grid of slots (one row each).</summary>
    public static bool IsOnSlot(double time) => Math.Abs(time / ChartBuilder.SingleKeyDuration - Math.Round(time / ChartBuilder.SingleKeyDuration)) < 1e-6;

    /// <summary>The slot (row of a pass) a song time falls in.</summary>
    public static int SlotOf(double time) => (int)Math.Round(time / ChartBuilder.SingleKeyDuration);

    /// <summary>Rows in one pass of a song whose pass lasts <paramref name="durationOfSong"/> seconds.</summary>
    public static int RowsPerPass(double durationOfSong) => (int)Math.Ceiling(durationOfSong / ChartBuilder.SingleKeyDuration - 1e-6);
}
