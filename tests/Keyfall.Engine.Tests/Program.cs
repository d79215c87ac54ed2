namespace Keyfall.Engine.Tests;

/// <summary>The tests' entry point, which also runs as the helper process a storage test kills mid-write.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == SettingsWriter.Command)
        {
            SettingsWriter.Run(args[1], args[2]);
            return 0;
        }
        return Xunit.Runner.InProc.SystemConsole.ConsoleRunner.Run(args).GetAwaiter().GetResult();
    }
}
