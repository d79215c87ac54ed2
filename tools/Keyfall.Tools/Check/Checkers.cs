namespace Keyfall.Tools.Check;

/// <summary>Every checker the check command runs, in order.</summary>
public static class Checkers
{
    public static IReadOnlyList<IAssetChecker> All { get; } =
    [
        new SongChecks(),
        new ClipChecks(),
        new SongSoundChecks(),
        new LangTextChecks(),
        new TableRowChecks(),
        new PictureChecker(),
        new ConfigChecks(),
    ];
}
