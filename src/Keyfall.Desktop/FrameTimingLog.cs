using System.Diagnostics;
using System.Globalization;
using Keyfall.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace Keyfall.Desktop;

/// <summary>
/// Opt-in frame figures for measuring the window (KEYFALL_FRAME_TIMING=1): each frame's update and
/// draw time, the bytes it allocated on the game thread and its draw calls, summed up in one log
/// line every few seconds. The samples live in fixed arrays, so measuring allocates nothing itself.
/// </summary>
internal sealed class FrameTimingLog
{
    public const string EnvironmentVariable = "KEYFALL_FRAME_TIMING";
    private const int FramesPerLine = 300;

    private readonly double[] _updateMs = new double[FramesPerLine];
    private readonly double[] _drawMs = new double[FramesPerLine];
    private readonly double[] _totalMs = new double[FramesPerLine];
    private readonly double[] _drawCalls = new double[FramesPerLine];
    private readonly double[] _sprites = new double[FramesPerLine];
    private readonly double[] _sorted = new double[FramesPerLine];
    private readonly Func<string> _sceneName;
    private long _bytesAtStart;
    private long _bytes;
    private int _allocatingFrames;
    private long _mark;
    private long _drawCountAtStart;
    private long _spriteCountAtStart;
    private int _count;

    private FrameTimingLog(Func<string> sceneName)
    {
        _sceneName = sceneName;
    }

    public static FrameTimingLog? FromEnvironment(Func<string> sceneName) =>
        Environment.GetEnvironmentVariable(EnvironmentVariable) == "1" ? new FrameTimingLog(sceneName) : null;

    public void BeginUpdate()
    {
        _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        _mark = Stopwatch.GetTimestamp();
    }

    public void EndUpdate() => _updateMs[_count] = Stopwatch.GetElapsedTime(_mark).TotalMilliseconds;

    public void BeginDraw(GraphicsDevice device)
    {
        var metrics = device.Metrics;
        _drawCountAtStart = metrics.DrawCount;
        _spriteCountAtStart = metrics.SpriteCount;
        _mark = Stopwatch.GetTimestamp();
    }

    public void EndDraw(GraphicsDevice device)
    {
        var drawMs = Stopwatch.GetElapsedTime(_mark).TotalMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesAtStart;
        var metrics = device.Metrics;
        _drawMs[_count] = drawMs;
        _totalMs[_count] = _updateMs[_count] + drawMs;
        _drawCalls[_count] = metrics.DrawCount - _drawCountAtStart;
        _sprites[_count] = metrics.SpriteCount - _spriteCountAtStart;
        _bytes += bytes;
        if (bytes > 0)
        {
            _allocatingFrames++;
        }
        _count++;
        if (_count == FramesPerLine)
        {
            WriteLine();
        }
    }

    private void WriteLine()
    {
        var c = CultureInfo.InvariantCulture;
        Log.Info(string.Format(c,
            "frame timing: scene {0}, {1} frames, update median {2:0.000} ms p99 {3:0.000}, draw median {4:0.000} ms p99 {5:0.000}, update+draw median {6:0.000} ms p99 {7:0.000} worst {12:0.000}, allocated {8:0} B/frame in {9} frames, draw calls median {10:0}, sprites median {11:0}",
            _sceneName(), _count, Median(_updateMs), P99(_updateMs), Median(_drawMs), P99(_drawMs), Median(_totalMs), P99(_totalMs),
            (double)_bytes / _count, _allocatingFrames, Median(_drawCalls), Median(_sprites), Quantile(_totalMs, 1d)));
        _count = 0;
        _bytes = 0;
        _allocatingFrames = 0;
    }

    private double Median(double[] values) => Quantile(values, 0.5);

    private double P99(double[] values) => Quantile(values, 0.99);

    private double Quantile(double[] values, double q)
    {
        Array.Copy(values, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        return _sorted[(int)Math.Round(q * (_count - 1))];
    }
}
