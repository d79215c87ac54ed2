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
        while (position + 8 <= data.Length)
        {
            var id = ChunkId(data, (int)position);
            // Sizes are unsigned; a damaged one must neither run backwards nor past the end.
            var size = (long)BitConverter.ToUInt32(data, (int)position + 4);
            var start = position + 8;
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
                var count = (int)(available / 2);
                samples = new short[count];
                Buffer.BlockCopy(data, (int)start, samples, 0, count * 2);
            }
            position = start + size + (size & 1);
        }
        if (samples == null || channels is < 1 or > 2 || rate <= 0)
        {
            throw new InvalidDataException("WAV file without a usable format or data chunk");
        }
        return new PcmClip(name, samples, channels, rate);
    }

    private static string ChunkId(byte[] data, int offset) => System.Text.Encoding.ASCII.GetString(data, offset, 4);

    public static PcmClip DecodeOgg(string name, string path)
    {
        using var vorbis = new VorbisReader(path);
        var channels = vorbis.Channels;
        if (channels is < 1 or > 2)
        {
            throw new InvalidDataException("only mono or stereo OGG is supported");
        }
        var floats = new List<float>((int)Math.Max(0, vorbis.TotalSamples * channels));
        var buffer = new float[4096 * channels];
        int read;
        while ((read = vorbis.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            for (var i = 0; i < read; i++)
            {
                floats.Add(buffer[i]);
            }
        }
        var samples = new short[floats.Count];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (short)Math.Clamp((int)MathF.Round(floats[i] * 32767f), short.MinValue, short.MaxValue);
        }
        return new PcmClip(name, samples, channels, vorbis.SampleRate);
    }
}
