using Keyfall.Engine;
using Keyfall.Game;
using Keyfall.Tools.Play;

namespace Keyfall.Tools.Audio;

/// <summary>
/// A song played in normal mode through the real game scene by the self-playing player, with every
/// sound the game played mixed at the moment it played, as the game's output mixes them.
/// </summary>
internal sealed class SongRender
{
    private SongRender(AudioClip mix, string end, IReadOnlyList<(string Name, double Time)> played, IReadOnlySet<string> missing, double reductionDb, double limitedShare, double unlimitedPeakDb, double unlimitedLufs, int mostVoices)
    {
        UnlimitedLufs = unlimitedLufs;
        Mix = mix;
        End = end;
        Played = played;
        Missing = missing;
        ReductionDb = reductionDb;
        LimitedShare = limitedShare;
        UnlimitedPeakDb = unlimitedPeakDb;
        MostVoices = mostVoices;
    }

    public AudioClip Mix { get; }

    /// <summary>How the run ended ("completed", a failure, or "time-limit").</summary>
    public string End { get; }

    public IReadOnlyList<(string Name, double Time)> Played { get; }

    /// <summary>Clips the game asked for and did not find (silent in the game too).</summary>
    public IReadOnlySet<string> Missing { get; }

    /// <summary>The most the mix limiter pulled the level down, in dB (0 when it rested).</summary>
    public double ReductionDb { get; }

    /// <summary>Share of the song's samples the limiter touched.</summary>
    public double LimitedShare { get; }

    /// <summary>The sum's highest peak before the limiter, in dBFS.</summary>
    public double UnlimitedPeakDb { get; }

    /// <summary>The loudness of the sum before the limiter (LUFS): what the song would be if the limiter rested.</summary>
    public double UnlimitedLufs { get; }

    /// <summary>The most clips sounding at one moment.</summary>
    public int MostVoices { get; }

    public int NoteCount => Played.Count(p => !p.Name.StartsWith("vesk_", StringComparison.Ordinal));

    /// <summary>Plays and mixes the song; null with the reason when it does not build or plays no sound.</summary>
    public static SongRender? Play(string path, string text, int seed, float frameSeconds, double maxSeconds, out string error, string? assetsFolder = null)
    {
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        void Listen(string line)
        {
            const string notFound = "sound clip not found : ";
            var at = line.IndexOf(notFound, StringComparison.Ordinal);
            if (at >= 0)
            {
                lock (missing)
                {
                    missing.Add(line[(at + notFound.Length)..].Trim());
                }
            }
        }
        HeadlessRun? run;
        string end;
        Log.LineWritten += Listen;
        try
        {
            using (QuietLog.Begin())
            {
                run = HeadlessRun.Start(path, text, seed, frameSeconds, null, out error, assetsFolder);
                if (run != null)
                {
                    // Touch where the window's autoplay touches: every row crosses that line after the start,
                    // so the first rows keep their rhythm (the top of the screen would take them at once).
                    run.Player.TouchLine = DirectPlay.WindowTouchLine;
                }
                end = run?.RunToEnd(maxSeconds) ?? "";
            }
        }
        finally
        {
            Log.LineWritten -= Listen;
        }
        if (run == null)
        {
            return null;
        }
        var played = run.Host.Sound.PlayedAtVolume;
        if (played.Count == 0)
        {
            error = "the game played no sound";
            return null;
        }
        var mix = new GameMix();
        var clips = new Dictionary<string, PcmClip>(StringComparer.Ordinal);
        var folder = run.Host.World.Sound.Folder;
        var ends = new List<(double Start, double End)>();
        foreach (var (name, time, volume) in played)
        {
            if (!clips.TryGetValue(name, out var clip))
            {
                clip = SoundDecoder.Decode(name, ClipPath(folder, name));
                clips[name] = clip;
            }
            mix.Add(clip, time, volume);
            ends.Add((time, time + clip.DurationSeconds));
        }
        var wav = mix.Finish(out var reductionDb, out var limitedShare, out var unlimitedPeak, out var unlimitedLufs);
        return new SongRender(wav, end, played.Select(p => (p.Clip, p.Time)).ToList(), missing, reductionDb, limitedShare, ClipMeasure.ToDb(unlimitedPeak), unlimitedLufs, MostAtOnce(ends));
    }

    private static int MostAtOnce(List<(double Start, double End)> spans)
    {
        var events = spans.SelectMany(s => new[] { (s.Start, 1), (s.End, -1) }).OrderBy(e => e.Item1).ThenBy(e => e.Item2).ToList();
        int now = 0, most = 0;
        foreach (var (_, change) in events)
        {
            now += change;
            most = Math.Max(most, now);
        }
        return most;
    }

    private static string ClipPath(string folder, string name)
    {
        var ogg = Path.Combine(folder, name + ".ogg");
        return File.Exists(ogg) ? ogg : Path.Combine(folder, name + ".wav");
    }
}
