namespace Keyfall.Bench;

/// <summary>What the window runs of one build measured, summed up as medians over the runs.</summary>
internal sealed class WindowFigures
{
    public WindowFigures(string build)
    {
        Build = build;
    }

    public string Build { get; }

    public List<double> FirstFrame { get; } = new();

    public List<double> FirstFrameInside { get; } = new();

    public List<double> Lobby { get; } = new();

    public List<FrameLine> LobbyFrames { get; } = new();

    public List<double> PlayStartWorst { get; } = new();

    public List<FrameLine> Play { get; } = new();

    public List<double> PlayWorst { get; } = new();

    public void Print(string display, int songNumber)
    {
        static double M(IEnumerable<double> values) => HeadlessBench.Median(values);
        Console.WriteLine($"== {Build}: window on {display}, {FirstFrame.Count} runs, song {songNumber}; medians over the runs (play: {Play.Count} lines of 300 frames)");
        Console.WriteLine($"process start to first frame drawn: {M(FirstFrame):0} ms (the game's own figure: {M(FirstFrameInside):0} ms)");
        Console.WriteLine($"process start to lobby shown: {M(Lobby):0} ms (the title stays up for 3 s by design)");
        if (LobbyFrames.Count > 0)
        {
            Console.WriteLine($"lobby under its dialogs: update+draw median {M(LobbyFrames.Select(p => p.TotalMedian)):0.000} ms, p99 {M(LobbyFrames.Select(p => p.TotalP99)):0.000} ms; draw median {M(LobbyFrames.Select(p => p.DrawMedian)):0.000} ms; {M(LobbyFrames.Select(p => p.BytesPerFrame)):0.0} B/frame; draw calls {M(LobbyFrames.Select(p => p.DrawCalls)):0}, sprites {M(LobbyFrames.Select(p => p.Sprites)):0}");
        }
        Console.WriteLine($"play's first 300 frames (the game scene's first pictures and texts): worst frame {M(PlayStartWorst):0.0} ms");
        Console.WriteLine($"play update:      median {M(Play.Select(p => p.UpdateMedian)):0.000} ms, p99 {M(Play.Select(p => p.UpdateP99)):0.000} ms");
        Console.WriteLine($"play draw:        median {M(Play.Select(p => p.DrawMedian)):0.000} ms, p99 {M(Play.Select(p => p.DrawP99)):0.000} ms");
        Console.WriteLine($"play update+draw: median {M(Play.Select(p => p.TotalMedian)):0.000} ms, p99 {M(Play.Select(p => p.TotalP99)):0.000} ms; worst frame of a run after the first 300: {M(PlayWorst):0.0} ms");
        Console.WriteLine($"play allocation:  {M(Play.Select(p => p.BytesPerFrame)):0.0} B/frame, in {M(Play.Select(p => p.AllocatingFrames)):0} of 300 frames");
        Console.WriteLine($"play draw calls:  median {M(Play.Select(p => p.DrawCalls)):0} per frame, {M(Play.Select(p => p.Sprites)):0} sprites");
    }
}
