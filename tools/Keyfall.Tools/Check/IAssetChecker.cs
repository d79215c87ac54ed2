namespace Keyfall.Tools.Check;

/// <summary>
/// One area of the release check (songs, tables, pictures, language cells). Add a class that
/// implements this and list it in <see cref="Checkers.All"/>.
/// </summary>
public interface IAssetChecker
{
    /// <summary>Short name that starts each of the checker's lines ("songs").</summary>
    string Name { get; }

    /// <summary>Checks the assets folder and reports every fault; returns how many items it checked.</summary>
    int Check(string assetsFolder, CheckReport report);
}
