/*
 * Creates a uniquely named folder under the system's temporary path, fills it on request and
 * deletes it with its contents on disposal.
 */
namespace Keyfall.Tests.Support;

/// <summary>A throw-away assets folder for tests that need files of their own.</summary>
public sealed class TempAssets : IDisposable
{
    public TempAssets()
    {
        // The fresh identifier keeps tests that run side by side out of each other's files.
        Folder = Path.Combine(Path.GetTempPath(), "keyfall-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Folder, "tables"));
    }

    public string Folder { get; }

    /// <summary>
    /// Creates missing parent folders, overwrites an existing file and returns the full path.
    /// </summary>
    public string Write(string relativePath, string text)
    {
        var path = Path.Combine(Folder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>A short silent clip, so that plays of it are recorded.</summary>
    public void WriteSilentClip(string name)
    {
        var path = Path.Combine(Folder, "sounds", name + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // At 44100 samples a second this is 10 ms. Each mono sample takes 2 bytes, so the data is
        // 882 bytes and the RIFF size field 36 + 882 = 918.
        const int samples = 441;
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write("RIFF"u8.ToArray());
        writer.Write(36 + samples * 2);
        writer.Write("WAVEfmt "u8.ToArray());
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(44100);
        writer.Write(44100 * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8.ToArray());
        writer.Write(samples * 2);
        writer.Write(new byte[samples * 2]);
    }

    public void Dispose()
    {
        // A file still held open must not fail a finished test; the folder may then stay behind.
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
