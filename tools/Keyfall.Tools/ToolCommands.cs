namespace Keyfall.Tools;

/// <summary>
/// The command-line tools of the game's developers and song authors. Each command is a class with a
/// static Run(string[] args) returning the exit code, registered here by name.
/// </summary>
public static class ToolCommands
{
    private static readonly SortedDictionary<string, (string Usage, Func<string[], int> Run)> Commands = new(StringComparer.Ordinal)
    {
        ["chart"] = (Play.ChartCommand.Usage, Play.ChartCommand.Run),
        ["check"] = (Check.CheckCommand.Usage, Check.CheckCommand.Run),
        ["contact-sheet"] = (Art.ContactSheetCommand.Usage, Art.ContactSheetCommand.Run),
        ["gen-art"] = (Art.ArtCommand.Usage, Art.ArtCommand.Run),
        ["gen-effects"] = (Audio.EffectsCommand.Usage, Audio.EffectsCommand.Run),
        ["gen-piano"] = (Audio.PianoCommand.Usage, Audio.PianoCommand.Run),
        ["import"] = (Songs.ImportCommand.Usage, Songs.ImportCommand.Run),
        ["import-all"] = (Songs.ImportAllCommand.Usage, Songs.ImportAllCommand.Run),
        ["measure"] = (Audio.MeasureCommand.Usage, Audio.MeasureCommand.Run),
        ["langsheet"] = (L10n.LangSheetCommand.Usage, L10n.LangSheetCommand.Run),
        ["render"] = (Audio.RenderCommand.Usage, Audio.RenderCommand.Run),
        ["simulate"] = (Play.SimulateCommand.Usage, Play.SimulateCommand.Run),
        ["subset-fonts"] = (L10n.SubsetFontsCommand.Usage, L10n.SubsetFontsCommand.Run),
        ["text-sample"] = (L10n.TextSampleCommand.Usage, L10n.TextSampleCommand.Run),
    };

    public static int Run(string[] args)
    {
        if (args.Length == 0 || !Commands.TryGetValue(args[0], out var command))
        {
            Console.Error.WriteLine(args.Length == 0 ? "keyfall tools: name a command" : "keyfall tools: unknown command " + args[0]);
            foreach (var (name, entry) in Commands)
            {
                Console.Error.WriteLine("  " + name + " " + entry.Usage);
            }
            return 2;
        }
        return command.Run(args[1..]);
    }
}
