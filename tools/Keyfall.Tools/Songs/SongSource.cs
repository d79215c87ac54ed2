namespace Keyfall.Tools.Songs;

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

    /// <summary>
    /// The melody track a SOURCES.csv beside or above the file names for it (the curated music folder
    /// keeps one), or null.
    /// </summary>
    public static int? MelodyTrackFromIndex(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        for (var up = 0; up < 3 && folder != null; up++, folder = Path.GetDirectoryName(folder))
        {
            var index = Path.Combine(folder, "SOURCES.csv");
            if (!File.Exists(index))
            {
                continue;
            }
            var relative = Path.GetRelativePath(folder, full).Replace('\\', '/');
            var rows = Csv.Read(index);
            var row = rows.FirstOrDefault(r => r.GetValueOrDefault("file") == relative);
            if (row != null && int.TryParse(row.GetValueOrDefault("melody_track"), out var track))
            {
                return track;
            }
        }
        return null;
    }
}
