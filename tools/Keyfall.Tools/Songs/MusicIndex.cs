namespace Keyfall.Tools.Songs;

/// <summary>The curated music folder's index of sources: which track of a MIDI file is the tune.</summary>
public static class MusicIndex
{
    /// <summary>
    /// The melody track a SOURCES.csv beside or above the file names for it (the curated music folder
    /// keeps one), or null.
    /// </summary>
    public static int? MelodyTrack(string path)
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
