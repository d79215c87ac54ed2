using System.Diagnostics;
using System.Globalization;
using Keyfall.Engine;

namespace Keyfall.Desktop;

/// <summary>
/// A hook for audio checks: KEYFALL_PLAY_CLIP="NAME@FRAME" prepares the clip NAME at start and plays
/// it at frame FRAME, logging both moments in milliseconds since start, so a recording of the output
/// can be checked for the clip and the delay from play to sound measured.
/// </summary>
internal sealed class SoundProbe
{
    public const string EnvironmentVariable = "KEYFALL_PLAY_CLIP";
    private readonly string _clip;
    private readonly long _frame;
    private readonly Stopwatch _clock;

    private SoundProbe(string clip, long frame, Stopwatch clock)
    {
        _clip = clip;
        _frame = frame;
        _clock = clock;
    }

    public static SoundProbe? FromEnvironment(Stopwatch clock)
    {
        var value = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (string.IsNullOrEmpty(value))
        {
            return null;
        }
        var at = value.LastIndexOf('@');
        if (at <= 0 || !long.TryParse(value.AsSpan(at + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 1)
        {
            Log.Warn(EnvironmentVariable + " needs NAME@FRAME, such as click@10");
            return null;
        }
        return new SoundProbe(value[..at], frame, clock);
    }

    /// <summary>Loads the clip ahead of its frame, as the game preloads a song's notes.</summary>
    public void Prepare(World world)
    {
        var ready = world.Sound.Preload(_clip);
        Log.Info("sound probe prepared " + _clip + " : " + (ready ? "ready" : "missing"));
    }

    public void OnFrame(World world)
    {
        if (world.Frame.FrameCount != _frame)
        {
            return;
        }
        var played = world.Sound.Play(_clip);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "sound probe played {0} : {1}, at frame {2}, {3:0.00} ms", _clip, played ? "yes" : "no", _frame, _clock.Elapsed.TotalMilliseconds));
    }
}
