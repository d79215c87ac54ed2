namespace Keyfall.Chart;

/// <summary>One note of a song: the clip that sounds it, when it starts and how long it lasts (song seconds).</summary>
public sealed class Note
{
    public Note()
    {
    }

    public Note(string key, double time, double duration)
    {
        SetData(key, time, duration);
    }

    /// <summary>The note's name as written in the song file; also the name of the clip that plays it.</summary>
    public string Key { get; private set; } = "";

    public double Time { get; private set; }

    public double Duration { get; private set; }

    public void SetData(string key, double time, double duration)
    {
        Key = key;
        Time = time;
        Duration = duration;
    }
}
