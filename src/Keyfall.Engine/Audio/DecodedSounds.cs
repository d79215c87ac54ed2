using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Keyfall.Engine;

/// <summary>
/// The samples of every sound file decoded in this process, by the file's content. A process that
/// runs many worlds (the tests, the bench) decodes each clip once instead of once a world; the
/// samples are never written after decoding, so sharing them cannot change what any world hears.
/// Each world still gets a clip of its own, since a sound output keeps its buffer on the clip.
/// A world alone in its process (the window) asks without sharing: the samples it hands to the audio
/// device are then not kept a second time.
/// </summary>
internal static class DecodedSounds
{
    private sealed record Samples(short[] Data, int Channels, int SampleRate);

    private static readonly ConcurrentDictionary<string, Samples> Decoded = new(StringComparer.Ordinal);

    /// <summary>Decodes a WAV or OGG Vorbis file (any thread); shared, the samples of the same bytes decoded before are taken, and new ones kept.</summary>
    public static PcmClip Decode(string name, string path, bool share)
    {
        var extension = Path.GetExtension(path).ToLowerInvariant();
        var file = File.ReadAllBytes(path);
        if (!share)
        {
            return Decode(name, path, extension, file);
        }
        var key = extension + ":" + Convert.ToHexString(SHA256.HashData(file));
        if (!Decoded.TryGetValue(key, out var samples))
        {
            var clip = Decode(name, path, extension, file);
            samples = Decoded.GetOrAdd(key, new Samples(clip.Samples, clip.Channels, clip.SampleRate));
        }
        return new PcmClip(name, samples.Data, samples.Channels, samples.SampleRate);
    }

    private static PcmClip Decode(string name, string path, string extension, byte[] file) => extension switch
    {
        ".wav" => SoundDecoder.DecodeWav(name, file),
        ".ogg" or ".oga" => SoundDecoder.DecodeOgg(name, new MemoryStream(file, writable: false)),
        _ => throw new InvalidDataException("not a sound file: " + path),
    };
}
