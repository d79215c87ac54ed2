/*
 * Drives the tools' real command tree in memory and checks what a user would see. Run is the
 * shared path: it feeds arguments to the parser and hands back the exit code and both text
 * streams. One test walks every subcommand's help, and the other feeds in bad lines and reads the
 * refusal.
 */
using Keyfall.Engine;
using Keyfall.Tools;

namespace Keyfall.Tests.Tools;

/// <summary>The tools' command lines: help on every command, and refused values that say what they need.</summary>
public sealed class ToolCommandLineTests
{
    /// <summary>
    /// Builds a new command tree and new writers for each call, so no parse state or text carries
    /// over from one case to the next.
    /// </summary>
    private static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = CommandLineOptions.Invoke(ToolCommands.Create(), args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void EveryCommandAnswersHelpWithItsUsage()
    {
        // The names come from the tree itself, so a newly added command is covered without editing
        // this test; the two Contains checks guard against an empty list.
        var names = ToolCommands.Create().Subcommands.Select(c => c.Name).ToList();
        Assert.Contains("simulate", names);
        Assert.Contains("import", names);

        foreach (var name in names)
        {
            var (code, output, errors) = Run(name, "--help");
            // Assert.True is used for its message, which names the failing command and shows its
            // error text.
            Assert.True(code == 0, name + ": " + errors);
            Assert.Contains("Usage:", output);
            Assert.Contains(" " + name, output);
        }
        Assert.Contains("simulate", Run("--help").Output);
    }

    [Theory]
    [InlineData(new[] { "chart", "song.json", "--seed", "two" }, "chart: --seed needs a whole number (found \"two\")")]
    [InlineData(new[] { "gen-piano", "--soundfont", "p.sf2", "--velocity", "128" }, "gen-piano: --velocity needs a whole number from 1 to 127 (found \"128\")")]
    [InlineData(new[] { "render", "song.json", "--out", "a.wav", "--max-seconds", "NaN" }, "render: --max-seconds needs a number above 1")]
    [InlineData(new[] { "render", "song.json" }, "render: Option '--out' is required")]
    [InlineData(new[] { "contact-sheet", "out.png", "--only", "tiles" }, "contact-sheet: Argument 'tiles' not recognized")]
    [InlineData(new[] { "import", "tune.abc", "--unit", "3" }, "import: --unit must be 0.25, 0.5, 1 or 2 beats: 3")]
    [InlineData(new[] { "gen-piano" }, "gen-piano: name exactly one source")]
    [InlineData(new[] { "text-sample", "--bogus" }, "text-sample: Unrecognized command or argument '--bogus'")]
    [InlineData(new[] { "simulate" }, "simulate: Required argument missing")]
    [InlineData(new[] { "tune" }, "Unrecognized command or argument 'tune'")]
    public void ARefusedLineSaysWhyOnOneErrorLineAndRunsNothing(string[] args, string reason)
    {
        var (code, output, errors) = Run(args);

        Assert.Equal(1, code);
        // Nothing may reach standard output on a refusal; the reason and the usage hint share the
        // single error line checked below.
        Assert.Equal("", output);
        Assert.Contains(reason, errors);
        Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("usage: ", errors);
    }
}
