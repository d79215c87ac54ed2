namespace Keyfall.Engine.Tests;

/// <summary>Entry point when this assembly runs as a helper process for a test.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == SettingsWriter.Command)
        {
            SettingsWriter.Run(args[1], args[2]);
            return 0;
        }
        Console.Error.WriteLine("usage: " + SettingsWriter.Command + " FILE PREFIX");
        return 2;
    }
}
