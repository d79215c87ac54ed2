namespace Keyfall.Tools.Tour;

/// <summary>
/// One start of the game for the screenshot tour: a language and window size, the local time it
/// starts at, the walk it takes, and where its pictures go on the contact sheet (the column of its
/// language and size, rows named with a prefix).
/// </summary>
internal sealed record TourRun(string Language, string Size, string Now, bool ShortWalk, string RowPrefix, string Column)
{
    /// <summary>The folder of this run's pictures inside the tour's output folder.</summary>
    public string FolderName => Language + "-" + Size + (RowPrefix.Length > 0 ? "-" + RowPrefix.TrimEnd('-') : "");

    public IEnumerable<string> Arguments(string dataFolder, string shotsFolder)
    {
        yield return "--data";
        yield return dataFolder;
        yield return "--lang";
        yield return Language;
        yield return "--size";
        yield return Size;
        yield return "--now";
        yield return Now;
        yield return "--tour";
        yield return shotsFolder;
        if (ShortWalk)
        {
            yield return "--tour-short";
        }
    }
}
