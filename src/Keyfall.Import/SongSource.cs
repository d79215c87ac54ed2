namespace Keyfall.Import;

/// <summary>Reads a source file as MIDI or ABC, by its name or, failing that, by its first bytes.</summary>
public static class SongSource
{
    public static Score Read(string path)
    {
        if (!File.Exists(path))
        {
            throw new SongImportException("no such file: " + path);
        }
        var bytes = File.ReadAllBytes(path);
        var name = Path.GetFileName(path);
        var extension = Path.GetExtension(path).ToLowerInvariant();
        var looksMidi = bytes.Length >= 4 && bytes[0] == 'M' && bytes[1] == 'T' && bytes[2] == 'h' && bytes[3] == 'd';
        if (extension == ".abc" || (!looksMidi && extension is not (".mid" or ".midi") && IsAbc(bytes)))
        {
            return AbcReader.Parse(System.Text.Encoding.UTF8.GetString(bytes), name);
        }
        return MidiReader.Read(bytes, name);
    }

    private static bool IsAbc(byte[] bytes)
    {
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        return text.Split('\n').Any(l => l.StartsWith("K:", StringComparison.Ordinal)) && text.Split('\n').Any(l => l.StartsWith("X:", StringComparison.Ordinal));
    }
}
