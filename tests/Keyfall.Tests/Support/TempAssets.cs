namespace Keyfall.Tests.Support;

/// <summary>A throw-away assets folder for tests that need files of their own.</summary>
public sealed class TempAssets : IDisposable
{
    public TempAssets()
    {
        Folder = Path.Combine(Path.GetTempPath(), "keyfall-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Folder, "tables"));
    }

    public string Folder { get; }

    public string Write(string relativePath, string text)
    {
        var path = Path.Combine(Folder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
