namespace Keyfall.Tools.Play;

/// <summary>Reads a song file named on the command line, with a clear reason when it cannot.</summary>
internal static class SongFile
{
    public static bool TryRead(string path, out string text, out string error)
    {
        text = "";
        error = "";
        if (!File.Exists(path))
        {
            error = "no song file " + path;
            return false;
        }
        try
        {
            text = File.ReadAllText(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = "cannot read " + path + " (" + ex.Message + ")";
            return false;
        }
    }
}
