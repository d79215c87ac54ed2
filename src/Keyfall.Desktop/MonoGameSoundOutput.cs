using System.Diagnostics;
using System.Globalization;
using Keyfall.Engine;
using Microsoft.Xna.Framework.Audio;

namespace Keyfall.Desktop;

/// <summary>Plays clips through MonoGame's OpenAL effects; without an audio device the game stays silent.</summary>
internal sealed class MonoGameSoundOutput : ISoundOutput
{
    private readonly Stopwatch _clock;
    private bool _noDevice;
    private bool _deviceOpened;
    // The bytes a clip is handed over in, kept for the next clip: one buffer as long as the longest
    // clip rather than a new one (on the large-object heap) for every clip.
    private byte[] _bytes = Array.Empty<byte>();

    /// <param name="clock">Milliseconds since start, for the log line that says when the device opened.</param>
    public MonoGameSoundOutput(Stopwatch clock)
    {
        _clock = clock;
    }

    /// <summary>Opens the audio device now (by preparing a moment of silence), before the first frame, rather than in the frame of the first sound.</summary>
    public void Open() => Prepare(new PcmClip("silence", new short[64], 1, 48000));

    public bool Prepare(PcmClip clip)
    {
        if (_noDevice)
        {
            return false;
        }
        try
        {
            var count = clip.Samples.Length * 2;
            if (_bytes.Length < count)
            {
                _bytes = new byte[count];
            }
            Buffer.BlockCopy(clip.Samples, 0, _bytes, 0, count);
            var before = _clock.Elapsed.TotalMilliseconds;
            clip.OutputHandle = new SoundEffect(_bytes, 0, count, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono, 0, 0);
            // OpenAL has copied the samples into its own buffer: the clip need not hold them as well.
            clip.ReleaseSamples();
            if (!_deviceOpened)
            {
                // The first clip opens the device: worth knowing for start-up time and latency checks.
                _deviceOpened = true;
                Log.Info(string.Format(CultureInfo.InvariantCulture, "audio device opened from {0:0.00} to {1:0.00} ms", before, _clock.Elapsed.TotalMilliseconds));
            }
            return true;
        }
        catch (Exception ex) when (ex is NoAudioHardwareException or InvalidOperationException or DllNotFoundException or TypeInitializationException)
        {
            _noDevice = true;
            Log.Warn("no audio device, the game will be silent : " + ex.Message);
            return false;
        }
    }

    public void Play(PcmClip clip, float volume)
    {
        if (clip.OutputHandle is SoundEffect effect && !effect.IsDisposed)
        {
            try
            {
                effect.Play(volume, 0f, 0f);
            }
            catch (InstancePlayLimitException)
            {
                // Too many voices at once: the newest note is the one dropped, never an earlier one.
            }
        }
    }
}
