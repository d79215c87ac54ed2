using System.Diagnostics;
using System.Globalization;
using Keyfall.Engine;

namespace Keyfall.Desktop;

/// <summary>
/// Opt-in frame figures for measuring the window (KEYFALL_FRAME_TIMING=1): each frame's update time
/// (every update run before its draw, catch-up updates included), draw time, the bytes it allocated on
/// the game thread, its draw calls and the time since the frame before it was drawn, summed up in one
/// log line every few seconds with the memory the game holds. A frame that kept the picture still for
/// longer than two frames gets a line of its own at once. The samples live in fixed arrays, so
/// measuring allocates nothing itself.
/// </summary>
internal sealed class FrameTimingLog
{
    public const string EnvironmentVariable = "KEYFALL_FRAME_TIMING";
    public const int FramesPerLine = 300;

    /// <summary>Two frames at 60 per second: a picture held longer than this is a hitch a player sees.</summary>
    public const double LongFrameMs = 100d / 3d;

    private readonly double[] _updateMs = new double[FramesPerLine];
    private readonly double[] _drawMs = new double[FramesPerLine];
    private readonly double[] _totalMs = new double[FramesPerLine];
    private readonly double[] _intervalMs = new double[FramesPerLine];
    private readonly double[] _drawCalls = new double[FramesPerLine];
    private readonly double[] _sprites = new double[FramesPerLine];
    private readonly double[] _sorted = new double[FramesPerLine];
    private readonly FrameTimingSources _sources;
    private readonly Func<double> _nowMs;
    private readonly Action<string> _write;
    private double _lastDrawnAt;
    private double _mark;
    private double _frameUpdateMs;
    private int _frameUpdates;
    private int _catchUpUpdates;
    private long _frameBytesAtStart;
    private long _bytes;
    private int _allocatingFrames;
    private long _drawCountAtStart;
    private long _spriteCountAtStart;
    private long _glyphsAtLineStart;
    private long _glyphsAtFrameStart;
    private long _picturesAtFrameStart;
    private int _glyphFrames;
    private int _count;

    /// <param name="nowMs">Milliseconds on a steady clock; the stopwatch unless a test steps its own.</param>
    /// <param name="write">Where the lines go; the game's log unless a test reads them.</param>
    public FrameTimingLog(FrameTimingSources sources, Func<double>? nowMs = null, Action<string>? write = null)
    {
        _sources = sources;
        _nowMs = nowMs ?? StopwatchMs;
        _write = write ?? Log.Info;
        _lastDrawnAt = _nowMs();
        _glyphsAtLineStart = sources.GlyphsRasterised();
    }

    public static FrameTimingLog? FromEnvironment(FrameTimingSources sources) =>
        Environment.GetEnvironmentVariable(EnvironmentVariable) == "1" ? new FrameTimingLog(sources) : null;

    public void BeginUpdate()
    {
        if (_frameUpdates == 0)
        {
            StartFrame();
        }
        _mark = _nowMs();
    }

    /// <summary>Adds this update to the frame: when the game falls behind, several run before one draw.</summary>
    public void EndUpdate()
    {
        _frameUpdateMs += _nowMs() - _mark;
        _frameUpdates++;
    }

    public void BeginDraw(long drawCount, long spriteCount)
    {
        if (_frameUpdates == 0)
        {
            StartFrame();
        }
        _drawCountAtStart = drawCount;
        _spriteCountAtStart = spriteCount;
        _mark = _nowMs();
    }

    public void EndDraw(long drawCount, long spriteCount)
    {
        var now = _nowMs();
        var drawMs = now - _mark;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _frameBytesAtStart;
        var interval = now - _lastDrawnAt;
        _lastDrawnAt = now;
        _updateMs[_count] = _frameUpdateMs;
        _drawMs[_count] = drawMs;
        _totalMs[_count] = _frameUpdateMs + drawMs;
        _intervalMs[_count] = interval;
        _drawCalls[_count] = drawCount - _drawCountAtStart;
        _sprites[_count] = spriteCount - _spriteCountAtStart;
        _catchUpUpdates += Math.Max(0, _frameUpdates - 1);
        _bytes += bytes;
        if (bytes > 0)
        {
            _allocatingFrames++;
        }
        var glyphs = _sources.GlyphsRasterised() - _glyphsAtFrameStart;
        if (glyphs > 0)
        {
            _glyphFrames++;
        }
        if (interval > LongFrameMs)
        {
            _write(string.Format(CultureInfo.InvariantCulture,
                "long frame: {0:0.0} ms in scene {1} ({2} updates {3:0.0} ms, draw {4:0.0} ms, {5} glyphs, {6} pictures made)",
                interval, _sources.SceneName(), _frameUpdates, _frameUpdateMs, drawMs, glyphs, _sources.PicturesMade() - _picturesAtFrameStart));
        }
        _frameUpdateMs = 0d;
        _frameUpdates = 0;
        _count++;
        if (_count == FramesPerLine)
        {
            WriteLine();
        }
    }

    private void StartFrame()
    {
        _frameBytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        _glyphsAtFrameStart = _sources.GlyphsRasterised();
        _picturesAtFrameStart = _sources.PicturesMade();
    }

    private void WriteLine()
    {
        var c = CultureInfo.InvariantCulture;
        var glyphs = _sources.GlyphsRasterised();
        var seconds = Sum(_intervalMs) / 1000d;
        _write(string.Format(c,
            "frame timing: scene {0}, {1} frames, update median {2:0.000} ms p99 {3:0.000}, draw median {4:0.000} ms p99 {5:0.000}, " +
            "update+draw median {6:0.000} ms p99 {7:0.000} worst {8:0.000}, allocated {9:0} B/frame in {10} frames, " +
            "draw calls median {11:0}, sprites median {12:0}, longest frame {13:0.0} ms, {14:0.0} fps, {15} catch-up updates, " +
            "textures {16:0.0} MB, resident {17:0.0} MB, glyphs rasterised {18} in {19} frames",
            _sources.SceneName(), _count, Median(_updateMs), P99(_updateMs), Median(_drawMs), P99(_drawMs),
            Median(_totalMs), P99(_totalMs), Quantile(_totalMs, 1d), (double)_bytes / _count, _allocatingFrames,
            Median(_drawCalls), Median(_sprites), Quantile(_intervalMs, 1d), seconds > 0d ? _count / seconds : 0d, _catchUpUpdates,
            _sources.TextureBytes() / 1e6, Environment.WorkingSet / 1e6, glyphs - _glyphsAtLineStart, _glyphFrames));
        _glyphsAtLineStart = glyphs;
        _count = 0;
        _bytes = 0;
        _allocatingFrames = 0;
        _catchUpUpdates = 0;
        _glyphFrames = 0;
    }

    private double Sum(double[] values)
    {
        var sum = 0d;
        for (var i = 0; i < _count; i++)
        {
            sum += values[i];
        }
        return sum;
    }

    private double Median(double[] values) => Quantile(values, 0.5);

    private double P99(double[] values) => Quantile(values, 0.99);

    private double Quantile(double[] values, double q)
    {
        Array.Copy(values, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        return _sorted[(int)Math.Round(q * (_count - 1))];
    }

    private static double StopwatchMs() => Stopwatch.GetTimestamp() * 1000d / Stopwatch.Frequency;
}
