using System.Collections.Concurrent;

namespace Keyfall.Engine;

/// <summary>
/// Pictures the game came by while running (downloaded, or read from its own storage), by sprite
/// name. Each one added gets a name of its own, so a host that caches textures by name never shows
/// an older picture under a newer one's name. The bytes are a PNG or JPEG file the caller has checked.
/// </summary>
public sealed class RuntimePictures
{
    public const string Prefix = "runtime/";
    private readonly ConcurrentDictionary<string, byte[]> _pictures = new(StringComparer.Ordinal);
    private int _added;

    /// <summary>Keeps the picture and returns the sprite name an image shows it by.</summary>
    public string Add(string label, byte[] encoded)
    {
        var name = Prefix + Interlocked.Increment(ref _added) + "/" + label;
        _pictures[name] = encoded;
        return name;
    }

    /// <summary>The file bytes of a picture added here (any thread).</summary>
    public bool TryGet(string name, out byte[] encoded)
    {
        if (name.StartsWith(Prefix, StringComparison.Ordinal) && _pictures.TryGetValue(name, out var found))
        {
            encoded = found;
            return true;
        }
        encoded = Array.Empty<byte>();
        return false;
    }

    public bool IsRuntimeName(string? name) => name != null && name.StartsWith(Prefix, StringComparison.Ordinal);
}
