namespace Keyfall.Tools.Songs;

/// <summary>
/// The order in which songs have shipped, one file name a line in assets/songs/shipped-order.txt.
/// Stored progress is kept by position, so a shipped song never moves: new songs join at the end.
/// </summary>
public static class ShippedOrder
{
    public const string FileName = "shipped-order.txt";

    /// <summary>The shipped file names in order; empty when the record is missing.</summary>
    public static IReadOnlyList<string> Read(string songsFolder)
    {
        var path = Path.Combine(songsFolder, FileName);
        return File.Exists(path)
            ? File.ReadAllLines(path).Select(l => l.Trim()).Where(l => l.Length > 0).ToList()
            : Array.Empty<string>();
    }

    /// <summary>The first place where the songs differ from what shipped, as a sentence; null when every shipped song is in its place.</summary>
    public static string? FirstMove(IReadOnlyList<string> shipped, IReadOnlyList<string> songs)
    {
        for (var k = 0; k < shipped.Count; k++)
        {
            if (k >= songs.Count || songs[k] != shipped[k])
            {
                return "song " + (k + 1) + " shipped as " + shipped[k] + " but is now " + (k < songs.Count ? songs[k] : "missing")
                    + ": stored progress is kept by position, so shipped songs keep their place and new songs join at the end";
            }
        }
        return null;
    }

    /// <summary>Adds the songs beyond the record to it; refuses (and changes nothing) when a shipped song moved.</summary>
    public static void Extend(string songsFolder, IReadOnlyList<string> songs)
    {
        var shipped = Read(songsFolder);
        var move = FirstMove(shipped, songs);
        if (move != null)
        {
            throw new Keyfall.Import.SongImportException(move);
        }
        if (songs.Count > shipped.Count)
        {
            File.WriteAllLines(Path.Combine(songsFolder, FileName), songs);
        }
    }
}
