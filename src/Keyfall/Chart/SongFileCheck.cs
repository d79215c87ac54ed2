using Keyfall.Engine;

namespace Keyfall.Chart;

/// <summary>
/// Builds the chart of every song file of the catalogue off the game thread, to find the files the
/// game cannot play (refused with a reason), so the song list can leave them out.
/// </summary>
public static class SongFileCheck
{
    /// <summary>The refused songs, by number from 1, with the reason; runs on a worker thread.</summary>
    public static Task<List<(int Index, string Reason)>> Run(IReadOnlyList<string> files)
    {
        var paths = files.ToArray();
        return Task.Run(() => Refused(paths));
    }

    /// <summary>The refused songs, by number from 1, with the reason.</summary>
    public static List<(int Index, string Reason)> Refused(IReadOnlyList<string> paths)
    {
        var refused = new List<(int, string)>();
        var noLanes = new List<int>();
        for (var k = 0; k < paths.Count; k++)
        {
            if (Check(paths[k], noLanes) is { } reason)
            {
                refused.Add((k + 1, reason));
            }
        }
        return refused;
    }

    /// <summary>Why the song file cannot be played, or null when its chart builds.</summary>
    public static string? Check(string path, IReadOnlyList<int> previousLanes)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "cannot read " + Path.GetFileName(path) + " (" + ex.Message + ")";
        }
        return CheckText(text, previousLanes);
    }

    /// <summary>Why a song file's text cannot be played, or null when its chart builds.</summary>
    public static string? CheckText(string text, IReadOnlyList<int> previousLanes)
    {
        var chart = ChartBuilder.Build(text, new SeededRandom(1), previousLanes);
        return chart.IsBuilt ? null : chart.Error;
    }
}
