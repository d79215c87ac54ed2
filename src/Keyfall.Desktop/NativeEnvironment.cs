using System.Runtime.InteropServices;

namespace Keyfall.Desktop;

/// <summary>
/// Sets an environment variable where native libraries see it. On Linux and macOS .NET keeps its own
/// copy of the environment, so OpenAL Soft would never read a value set the managed way.
/// </summary>
internal static partial class NativeEnvironment
{
    public static void Set(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsWindows())
        {
            setenv(name, value, 1);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
