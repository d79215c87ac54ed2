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
        using var reader = new BinaryReader(new MemoryStream(data));
        if (data.Length < 12 || new string(reader.ReadChars(4)) != "RIFF")
        {
            throw new InvalidDataException("not a RIFF file");
        }
        reader.ReadInt32();
        if (new string(reader.ReadChars(4)) != "WAVE")
        {
            throw new InvalidDataException("not a WAVE file");
        }
        int channels = 0, rate = 0, bits = 0;
        short[]? samples = null;
        while (reader.BaseStream.Position + 8 <= data.Length)
        {
            var id = new string(reader.ReadChars(4));
            var size = reader.ReadInt32();
            var next = reader.BaseStream.Position + size + (size & 1);
            if (id == "fmt ")
            {
                var format = reader.ReadInt16();
                channels = reader.ReadInt16();
                rate = reader.ReadInt32();
                reader.ReadInt32();
                reader.ReadInt16();
                bits = reader.ReadInt16();
                if (format != 1 || bits != 16)
                {
                    throw new InvalidDataException("only 16-bit PCM WAV is supported");
                }
            }
            else if (id == "data")
            {
                var count = Math.Min(size, data.Length - (int)reader.BaseStream.Position) / 2;
                samples = new short[count];
                Buffer.BlockCopy(data, (int)reader.BaseStream.Position, samples, 0, count * 2);
            }
            reader.BaseStream.Position = Math.Min(next, data.Length);
        }
        if (samples == null || channels is < 1 or > 2 || rate <= 0)
        {
            throw new InvalidDataException("WAV file without a usable format or data chunk");
        }
        return new PcmClip(name, samples, channels, rate);
    }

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
