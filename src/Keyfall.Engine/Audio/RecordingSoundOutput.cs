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

    public bool Prepare(PcmClip clip) => true;

    public void Play(PcmClip clip, float volume) => Played.Add((clip.Name, _time.Read()));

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
