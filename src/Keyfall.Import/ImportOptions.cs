namespace Keyfall.Import;

/// <summary>How one source becomes a song; every value has a default that suits most sources.</summary>
public sealed class ImportOptions
{
    /// <summary>The track that carries the tune; null picks the track with the highest notes.</summary>
    public int? MelodyTrack { get; set; }

    /// <summary>First and last bar to use (1-based, inclusive; bar 1 is the first full bar).</summary>
    public int? FromBar { get; set; }

    public int? ToBar { get; set; }

    /// <summary>Beats (quarter notes) per slot; null chooses from the melody's rhythm.</summary>
    public double? Unit { get; set; }

    /// <summary>Header tempo "start,rush" and increments "normal,endless"; null derives them.</summary>
    public (int Start, int Rush)? Bpm { get; set; }

    public (int Normal, int Endless)? Ppq { get; set; }

    /// <summary>Multiplies the source tempo for the starting tempo (a slow piece can be livelier).</summary>
    public double Speed { get; set; } = 1;

    /// <summary>Longest pass, in seconds at the starting tempo; longer sources are cut at a phrase.</summary>
    public double MaxSeconds { get; set; } = 90;

    /// <summary>Shortest pass, in seconds at the starting tempo; shorter tunes are played more than once.</summary>
    public double MinSeconds { get; set; } = 35;

    /// <summary>Fewest bars between two double tiles; 0 means no double tiles.</summary>
    public int DoubleEveryBars { get; set; } = 4;

    /// <summary>Semitones added to every note.</summary>
    public int Transpose { get; set; }

    /// <summary>Upbeat length in beats, overriding what the source says.</summary>
    public double? Pickup { get; set; }

    /// <summary>Most accompaniment notes a slot keeps (the bass and the ones nearest the tune).</summary>
    public int AccompanimentPerSlot { get; set; } = 3;

    /// <summary>Runs of one-slot taps longer than this are thinned when the rows come fast.</summary>
    public int LongestRun { get; set; } = 8;

    public static ImportOptions Parse(IEnumerable<string> settings)
    {
        var options = new ImportOptions();
        foreach (var raw in settings)
        {
            var setting = raw.Trim();
            if (setting.Length == 0)
            {
                continue;
            }
            var eq = setting.IndexOf('=');
            if (eq <= 0)
            {
                throw new SongImportException("option without a value: " + setting);
            }
            options.Set(setting[..eq].Trim(), setting[(eq + 1)..].Trim());
        }
        return options;
    }

    public void Set(string name, string value)
    {
        switch (name)
        {
            case "melody":
                MelodyTrack = Int(name, value);
                break;
            case "bars":
                var parts = value.Split('-');
                FromBar = Int(name, parts[0]);
                ToBar = parts.Length > 1 && parts[1].Length > 0 ? Int(name, parts[1]) : null;
                if (FromBar < 1 || ToBar < FromBar)
                {
                    throw new SongImportException("bars must be FIRST-LAST with 1 <= FIRST <= LAST: " + value);
                }
                break;
            case "unit":
                Unit = Number(name, value);
                if (Unit is not (0.25 or 0.5 or 1 or 2))
                {
                    throw new SongImportException("unit must be 0.25, 0.5, 1 or 2 beats: " + value);
                }
                break;
            case "bpm":
                Bpm = Pair(name, value);
                break;
            case "ppq":
                Ppq = Pair(name, value);
                break;
            case "speed":
                Speed = Number(name, value);
                break;
            case "max":
                MaxSeconds = Number(name, value);
                break;
            case "min":
                MinSeconds = Number(name, value);
                break;
            case "doubles":
                DoubleEveryBars = Int(name, value);
                break;
            case "transpose":
                Transpose = Int(name, value);
                break;
            case "pickup":
                Pickup = Number(name, value);
                break;
            case "accomp":
                AccompanimentPerSlot = Int(name, value);
                break;
            case "run":
                LongestRun = Int(name, value);
                break;
            default:
                throw new SongImportException("unknown option " + name);
        }
    }

    public static (int, int) Pair(string name, string value)
    {
        var parts = value.Split(',');
        if (parts.Length != 2 || !int.TryParse(parts[0].Trim(), out var a) || !int.TryParse(parts[1].Trim(), out var b) || a <= 0 || b <= 0)
        {
            throw new SongImportException(name + " must be two positive whole numbers N,M: " + value);
        }
        return (a, b);
    }

    private static int Int(string name, string value) =>
        int.TryParse(value, out var n) ? n : throw new SongImportException(name + " must be a whole number: " + value);

    private static double Number(string name, string value) =>
        double.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new SongImportException(name + " must be a positive number: " + value);
}
