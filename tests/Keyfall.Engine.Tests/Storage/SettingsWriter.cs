namespace Keyfall.Engine.Tests;

/// <summary>
/// The child process of the crash test: writes settings in a tight loop and prints the number of
/// each write once the store has returned from it, until it is killed.
/// </summary>
internal static class SettingsWriter
{
    public const string Command = "settings-writer";

    public static void Run(string path, string prefix)
    {
        var store = new SqliteSettingsStore(path);
        Console.Out.WriteLine("open " + (store.RecoveredFrom == null ? "clean" : "recovered"));
        Console.Out.Flush();
        for (var i = 0; ; i++)
        {
            store.SetInt(prefix + i, i);
            var run = new int[i % 40 + 1];
            for (var k = 0; k < run.Length; k++)
            {
                run[k] = k;
            }
            store.SetIntArray(prefix + "run", run);
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
    }
}
