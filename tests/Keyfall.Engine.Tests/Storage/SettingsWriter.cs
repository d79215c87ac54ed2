namespace Keyfall.Engine.Tests;

/// <summary>
/// The child process of the crash test: writes settings in a tight loop, single keys and
/// transactions of several keys, and prints the number of each round once the store has returned
/// from it, until it is killed.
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
            // Like a purchase: the balance, the owned list and the selection go together or not at all.
            store.RunInTransaction(() =>
            {
                store.SetInt(prefix + "first", i);
                store.SetIntArray(prefix + "run", run);
                store.SetString(prefix + "last", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            });
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
    }
}
