/*
 * Encodes a clip's float channels as the bytes of a WAV file, built whole in memory. Write saves
 * them in one call, so the path is not touched until encoding has succeeded.
 */
namespace Keyfall.Tools.Audio;

/// <summary>Writes 16-bit PCM WAV, the form the engine's decoder reads.</summary>
public static class WavFile
{
    public static byte[] Encode(AudioClip clip)
    {
        var channels = clip.Channels.Length;
        var dataBytes = clip.Length * channels * 2;
        using var stream = new MemoryStream(44 + dataBytes);
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            writer.Write("RIFF"u8);
            // Counts the bytes after this field: 4 for WAVE, 24 for the fmt chunk, 8 for the data
            // chunk's head, then the samples. A stereo clip of 100 frames has 400 data bytes, so
            // this holds 436 and the file is 444 long.
            writer.Write(36 + dataBytes);
            writer.Write("WAVEfmt "u8);
            writer.Write(16);
            writer.Write((short)1);
            writer.Write((short)channels);
            writer.Write(clip.SampleRate);
            writer.Write(clip.SampleRate * channels * 2);
            writer.Write((short)(channels * 2));
            writer.Write((short)16);
            writer.Write("data"u8);
            writer.Write(dataBytes);
            // The fixed seed keeps the output repeatable: the same clip gives the same bytes.
            var dither = new Random(1);
            for (var i = 0; i < clip.Length; i++)
            {
                for (var c = 0; c < channels; c++)
                {
                    // Triangular dither keeps the quiet ends of decays from turning into buzz.
                    var noise = (float)(dither.NextDouble() - dither.NextDouble());
                    var value = MathF.Round(clip.Channels[c][i] * 32767f + noise);
                    // Dither can carry a full-scale sample past 32767, so the clamp must come
                    // before the cast.
                    writer.Write((short)Math.Clamp(value, short.MinValue, short.MaxValue));
                }
            }
        }
        return stream.ToArray();
    }

    public static void Write(AudioClip clip, string path) => File.WriteAllBytes(path, Encode(clip));
}
