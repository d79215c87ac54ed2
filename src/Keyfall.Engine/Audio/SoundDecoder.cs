/*
 * Turns the bytes of a sound file into a PcmClip of interleaved 16-bit samples. WAV data is walked
 * chunk by chunk in memory, while OGG is pulled through NVorbis in blocks of floats converted as
 * they arrive. Both paths take one or two channels and refuse other input with
 * InvalidDataException, which SoundPlayer catches and logs. No state is kept between calls, so
 * worker threads can decode several clips at once.
 */
using NVorbis;

namespace Keyfall.Engine;

/// <summary>Reads WAV (16-bit PCM) and OGG Vorbis files into clips.</summary>
public static class SoundDecoder
{
    public static PcmClip Decode(string name, string path)
    {
        return Path.GetExtension(path).ToLowerInvariant() switch
        {
            ".wav" => DecodeWav(name, File.ReadAllBytes(path)),
            ".ogg" or ".oga" => DecodeOgg(name, path),
            _ => throw new InvalidDataException("not a sound file: " + path),
        };
    }

    public static PcmClip DecodeWav(string name, byte[] data)
    {
        if (data.Length < 12 || ChunkId(data, 0) != "RIFF" || ChunkId(data, 8) != "WAVE")
        {
            throw new InvalidDataException("not a RIFF WAVE file");
        }
        int channels = 0, rate = 0;
        short[]? samples = null;
        long position = 12;
        // A chunk header takes 8 bytes, so a shorter tail ends the walk.
        while (position + 8 <= data.Length)
        {
            var id = ChunkId(data, (int)position);
            // Sizes are unsigned; a damaged one must neither run backwards nor past the end.
            var size = (long)BitConverter.ToUInt32(data, (int)position + 4);
            var start = position + 8;
            // A data chunk that claims more bytes than the file holds yields the samples that are
            // there.
            var available = Math.Min(size, data.Length - start);
            if (id == "fmt ")
            {
                if (available < 16)
                {
                    throw new InvalidDataException("WAV format chunk too short");
                }
                var format = BitConverter.ToInt16(data, (int)start);
                channels = BitConverter.ToInt16(data, (int)start + 2);
                rate = BitConverter.ToInt32(data, (int)start + 4);
                var bits = BitConverter.ToInt16(data, (int)start + 14);
                if (format != 1 || bits != 16)
                {
                    throw new InvalidDataException("only 16-bit PCM WAV is supported");
                }
            }
            else if (id == "data")
            {
                // Two bytes make a sample; an odd last byte is dropped.
                var count = (int)(available / 2);
                samples = new short[count];
                Buffer.BlockCopy(data, (int)start, samples, 0, count * 2);
            }
            // RIFF chunks start on even offsets: a 5-byte chunk starting at 20 is followed by one
            // at 26, not 25.
            position = start + size + (size & 1);
        }
        // Checked after the walk, so the format and data chunks may come in either order and
        // unknown ones are skipped.
        if (samples == null || channels is < 1 or > 2 || rate <= 0)
        {
            throw new InvalidDataException("WAV file without a usable format or data chunk");
        }
        return new PcmClip(name, samples, channels, rate);
    }

    private static string ChunkId(byte[] data, int offset) => System.Text.Encoding.ASCII.GetString(data, offset, 4);

    public static PcmClip DecodeOgg(string name, string path)
    {
        using var file = File.OpenRead(path);
        return DecodeOgg(name, file);
    }

    public static PcmClip DecodeOgg(string name, Stream stream)
    {
        // The stream stays open for its owner; the path overload closes its own.
        using var vorbis = new VorbisReader(stream, closeOnDispose: false);
        var channels = vorbis.Channels;
        if (channels is < 1 or > 2)
        {
            throw new InvalidDataException("only mono or stereo OGG is supported");
        }
        // Straight into 16-bit samples: a clip's float copy would be twice its size on the large-object heap.
        var samples = new short[(int)Math.Clamp(vorbis.TotalSamples * channels, 0, 1 << 26)];
        var count = 0;
        var buffer = new float[4096 * channels];
        int read;
        while ((read = vorbis.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            // The first size is only an estimate from the stream's total; doubling keeps repeated
            // copies few when more arrives.
            if (count + read > samples.Length)
            {
                Array.Resize(ref samples, Math.Max(samples.Length * 2, count + read));
            }
            for (var i = 0; i < read; i++)
            {
                // Decoded peaks can pass full scale: 1.2 becomes 39320 and is clamped to 32767
                // instead of wrapping negative.
                samples[count++] = (short)Math.Clamp((int)MathF.Round(buffer[i] * 32767f), short.MinValue, short.MaxValue);
            }
        }
        // PcmClip derives its frame count from the array length, so unused room would lengthen the
        // clip.
        if (count < samples.Length)
        {
            Array.Resize(ref samples, count);
        }
        return new PcmClip(name, samples, channels, vorbis.SampleRate);
    }
}
