namespace Keyfall.Tools.Check;

/// <summary>One family of asset checks; every fault is one line a developer can act on.</summary>
public interface IAssetChecker
{
    string Name { get; }

    IEnumerable<string> Check(string assetsFolder);
}
