namespace Keyfall.Engine;

/// <summary>Remembers every clip played and when (in game seconds); the headless host's ears.</summary>
public sealed class RecordingSoundOutput : ISoundOutput
{
    private readonly FrameClockReader _time;

    public RecordingSoundOutput(Func<double>? gameTime = null)
    {
        _time = new FrameClockReader(gameTime);
    }

    public List<(string Clip, double Time)> Played { get; } = new();

    /// <summary>Every play with its volume as well (a song's note level); kept apart so clearing Played leaves it whole.</summary>
    public List<(string Clip, double Time, float Volume)> PlayedAtVolume { get; } = new();

    public bool Prepare(PcmClip clip) => true;

    public void Play(PcmClip clip, float volume)
    {
        var time = _time.Read();
        Played.Add((clip.Name, time));
        PlayedAtVolume.Add((clip.Name, time, volume));
    }

    /// <summary>Lets the recorder read the world's time once the world exists.</summary>
    public void UseTime(Func<double> gameTime) => _time.Source = gameTime;

    private sealed class FrameClockReader
    {
        public FrameClockReader(Func<double>? source)
        {
            Source = source;
        }

        public Func<double>? Source { get; set; }

        public double Read() => Source?.Invoke() ?? 0d;
    }
}
