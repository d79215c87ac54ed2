/*
 * Finds fixtures through the source path that the compiler passes to Here, so the source tree must
 * still exist where it was built.
 */
using System.Runtime.CompilerServices;

namespace Keyfall.Tests.Fixtures;

/// <summary>The small song files beside this source file.</summary>
public static class FixtureFiles
{
    public static string Folder { get; } = Path.GetDirectoryName(Here())!;

    public static string PathOf(string name) => Path.Combine(Folder, name);

    public static string Read(string name) => File.ReadAllText(PathOf(name));

    private static string Here([CallerFilePath] string path = "") => path;
}
