namespace Keyfall.Import;

/// <summary>
/// A player's own file made into a song with the importer's defaults: the chart, the song file's
/// text, and the title and composer the file names (the title falls back to the file's name).
/// Anything that keeps it from being a song is a <see cref="SongImportException"/> with its problem.
/// </summary>
public static class SongImporter
{
    public static ImportedSong Import(string path) => Import(SongSource.ReadBytes(path), Path.GetFileName(path));

    public static ImportedSong Import(byte[] bytes, string fileName)
    {
        var score = SongSource.Read(bytes, fileName);
        var chart = ChartArranger.Arrange(score, new ImportOptions());
        var title = score.Title.Length > 0 ? score.Title : MetaText.Clean(Path.GetFileNameWithoutExtension(fileName).Replace('_', ' '));
        return new ImportedSong(title, score.Composer, chart, SongFileWriter.Write(chart));
    }
}
