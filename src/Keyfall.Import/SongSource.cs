/*
 * Loads a file under a size limit and picks the parser for its bytes. Reading by path goes through
 * ReadBytes and then the byte overload, which callers holding bytes can use directly; both check
 * the size.
 */
using System.Text;

namespace Keyfall.Import;

/// <summary>Reads a source file as MIDI or ABC, by its name or, failing that, by its first bytes.</summary>
public static class SongSource
{
    public static Score Read(string path)
    {
        if (!File.Exists(path))
        {
            throw new SongImportException(ImportProblem.Unreadable, "no such file: " + path);
        }
        return Read(ReadBytes(path), Path.GetFileName(path));
    }

    public static Score Read(byte[] bytes, string name)
    {
        if (bytes.Length > ImportLimits.MaxFileBytes)
        {
            throw new SongImportException(ImportProblem.TooLarge, name + " is larger than " + (ImportLimits.MaxFileBytes >> 20) + " MiB");
        }
        var extension = Path.GetExtension(name).ToLowerInvariant();
        var looksMidi = bytes.Length >= 4 && bytes[0] == 'M' && bytes[1] == 'T' && bytes[2] == 'h' && bytes[3] == 'd';
        // The .abc extension wins over the content, and .mid or .midi is never tried as ABC. Bytes
        // that fit neither go to MidiReader, which refuses them as NotMusic.
        if (extension == ".abc" || (!looksMidi && extension is not (".mid" or ".midi") && IsAbc(bytes)))
        {
            return AbcReader.Parse(Encoding.UTF8.GetString(bytes), name);
        }
        return MidiReader.Read(bytes, name);
    }

    /// <summary>A file's bytes, refused unread when it is larger than any song's source.</summary>
    public static byte[] ReadBytes(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Checked before the array is allocated; the filter below lets this exception through
            // unchanged.
            if (file.Length > ImportLimits.MaxFileBytes)
            {
                throw new SongImportException(ImportProblem.TooLarge, Path.GetFileName(path) + " is larger than " + (ImportLimits.MaxFileBytes >> 20) + " MiB");
            }
            var bytes = new byte[file.Length];
            // A file that ends early throws EndOfStreamException, an IOException, and so becomes
            // Unreadable.
            file.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SongImportException(ImportProblem.Unreadable, Path.GetFileName(path) + " cannot be read: " + ex.Message);
        }
    }

    private static bool IsAbc(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        // Both fields must start a line, in either order.
        return text.Split('\n').Any(l => l.StartsWith("K:", StringComparison.Ordinal)) && text.Split('\n').Any(l => l.StartsWith("X:", StringComparison.Ordinal));
    }
}
