using Keyfall.Engine;

namespace Keyfall.Desktop;

/// <summary>
/// Asks OpenAL Soft for a short output period before the device opens: a tile's note must sound
/// within a few milliseconds of the touch. A configuration the caller already set (tests recording
/// to a wave file) is left alone.
/// </summary>
internal static class AudioSetup
{
    public const int SampleRate = 48000;
    public const int PeriodFrames = 256;
    public const int Periods = 3;

    public static void Configure(string dataFolder)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_CONF")))
        {
            return;
        }
        var path = Path.Combine(dataFolder, "alsoft.conf");
        try
        {
            File.WriteAllText(path, $"[general]\nfrequency = {SampleRate}\nperiod_size = {PeriodFrames}\nperiods = {Periods}\n");
            NativeEnvironment.Set("ALSOFT_CONF", path);
            Log.Info($"audio output period {PeriodFrames} frames x {Periods} at {SampleRate} Hz ({PeriodFrames * 1000.0 / SampleRate:0.0} ms a period)");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn("audio configuration not written : " + ex.Message);
        }
    }
}
