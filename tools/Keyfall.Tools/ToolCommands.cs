using System.CommandLine;
using Keyfall.Engine;

namespace Keyfall.Tools;

/// <summary>
/// The command-line tools of the game's developers and song authors, one sub-command each; every
/// command and the whole tool answer --help.
/// </summary>
public static class ToolCommands
{
    public static RootCommand Create() => new("Keyfall's tools: song import and check, charts and simulated runs, asset generators")
    {
        Play.ChartCommand.Create(),
        Check.CheckCommand.Create(),
        Art.ContactSheetCommand.Create(),
        Songs.ImportFuzzCommand.Create(),
        Fuzz.SongFuzzCommand.Create(),
        Art.ArtCommand.Create(),
        Audio.EffectsCommand.Create(),
        Audio.PianoCommand.Create(),
        Songs.ImportCommand.Create(),
        Songs.ImportAllCommand.Create(),
        L10n.LangSheetCommand.Create(),
        Audio.MeasureCommand.Create(),
        Audio.RenderCommand.Create(),
        Play.SimulateCommand.Create(),
        L10n.SubsetFontsCommand.Create(),
        L10n.TextSampleCommand.Create(),
        Tour.TourCommand.Create(),
    };

    public static int Run(string[] args) => CommandLineOptions.Invoke(Create(), args, Console.Out, Console.Error);
}
