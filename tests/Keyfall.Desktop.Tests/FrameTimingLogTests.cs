namespace Keyfall.Desktop.Tests;

public class FrameTimingLogTests
{
    /// <summary>A log on a clock the test steps by hand, writing into a list.</summary>
    private sealed class SteppedLog
    {
        public double Now;
        public long Glyphs;
        public readonly List<string> Lines = new();
        public readonly FrameTimingLog Log;

        public SteppedLog()
        {
            Log = new FrameTimingLog(new FrameTimingSources(() => "Game", () => 2_000_000L, () => Glyphs, () => 0L), () => Now, Lines.Add);
        }

        /// <summary>One drawn frame: each of the updates run before the draw, then the draw, then the time until the next frame starts.</summary>
        public void Frame(double[] updatesMs, double drawMs, double idleMs)
        {
            foreach (var update in updatesMs)
            {
                Log.BeginUpdate();
                Now += update;
                Log.EndUpdate();
            }
            Log.BeginDraw(0, 0);
            Now += drawMs;
            Log.EndDraw(3, 40);
            Now += idleMs;
        }
    }

    [Fact]
    public void CatchUpUpdatesBeforeOneDrawAreAddedToThatFrame()
    {
        var log = new SteppedLog();
        for (var i = 0; i < FrameTimingLog.FramesPerLine; i++)
        {
            // Fallen behind: two updates of 10 and 20 ms run before each 5 ms draw.
            log.Frame(new[] { 10d, 20d }, 5d, 0d);
        }
        var line = Assert.Single(log.Lines, l => l.StartsWith("frame timing:", StringComparison.Ordinal));
        Assert.Contains("update median 30.000 ms", line);
        Assert.Contains("update+draw median 35.000 ms", line);
        Assert.Contains("300 catch-up updates", line);
        Assert.Contains("draw calls median 3, sprites median 40", line);
        Assert.Contains("longest frame 35.0 ms, 28.6 fps", line);
        Assert.Contains("textures 2.0 MB", line);
    }

    [Fact]
    public void APictureHeldLongerThanTwoFramesIsReportedAtOnce()
    {
        var log = new SteppedLog();
        log.Frame(new[] { 2d }, 3d, 11.7d);
        log.Frame(new[] { 2d }, 3d, 11.7d);
        Assert.Empty(log.Lines);
        // A decode in the update and the time outside update and draw both hold the picture.
        log.Glyphs = 0;
        log.Log.BeginUpdate();
        log.Glyphs = 12;
        log.Now += 250d;
        log.Log.EndUpdate();
        log.Frame(new[] { 4d }, 3d, 0d);
        var line = Assert.Single(log.Lines);
        Assert.Equal("long frame: 268.7 ms in scene Game (2 updates 254.0 ms, draw 3.0 ms, 12 glyphs, 0 pictures made)", line);
    }
}
