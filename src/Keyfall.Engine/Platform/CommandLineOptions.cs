using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Keyfall.Engine;

/// <summary>
/// Command lines of the game, its tools and its bench, on the platform's parser: every command has
/// --help, and a value that cannot be used is refused with a message naming the option and what it needs.
/// </summary>
public static class CommandLineOptions
{
    /// <summary>
    /// Parses and runs one command; the exit code is the command's. A refused line gives exit code 1 and
    /// one line on the error stream (what is wrong and the command's usage), so standard output stays
    /// the command's own.
    /// </summary>
    public static int Invoke(Command command, string[] args, TextWriter output, TextWriter errors)
    {
        var result = command.Parse(args);
        if (result.Errors.Count > 0 && result.Action is not HelpAction)
        {
            var refused = result.CommandResult.Command;
            errors.WriteLine(refused.Name + ": " + string.Join("; ", result.Errors.Select(e => OneLine(e.Message))) + "; usage: " + Usage(refused) + " (--help says more)");
            return 1;
        }
        return result.Invoke(new InvocationConfiguration { Output = output, Error = errors });
    }

    /// <summary>"simulate FILE [options]": the command's name, its arguments, and whether it has options.</summary>
    public static string Usage(Command command)
    {
        var parts = new List<string> { command.Name };
        foreach (var argument in command.Arguments)
        {
            parts.Add(argument.Arity.MinimumNumberOfValues == 0 ? "[" + argument.Name + "]" : argument.Name);
        }
        if (command.Subcommands.Count > 0)
        {
            parts.Add("COMMAND");
        }
        if (command.Options.Any(o => o is not HelpOption and not VersionOption))
        {
            parts.Add("[options]");
        }
        return string.Join(" ", parts);
    }

    public static TextWriter Output(this ParseResult result) => result.InvocationConfiguration.Output;

    public static TextWriter Errors(this ParseResult result) => result.InvocationConfiguration.Error;

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Option<int> Int(string name, string description, int fallback, int min = int.MinValue, int max = int.MaxValue) => new(name)
    {
        Description = description,
        DefaultValueFactory = _ => fallback,
        CustomParser = result =>
        {
            var text = Token(result);
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
            {
                return value;
            }
            result.AddError(name + " needs a whole number" + Range(min, max) + " (found \"" + text + "\")");
            return fallback;
        },
    };

    /// <summary>A whole number that stays null when the option is not given.</summary>
    public static Option<int?> OptionalInt(string name, string description, int min = int.MinValue, int max = int.MaxValue) => new(name)
    {
        Description = description,
        CustomParser = result =>
        {
            var text = Token(result);
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
            {
                return value;
            }
            result.AddError(name + " needs a whole number" + Range(min, max) + " (found \"" + text + "\")");
            return null;
        },
    };

    /// <summary>A finite number above <paramref name="above"/> and at most <paramref name="max"/>.</summary>
    public static Option<double> Above(string name, string description, double fallback, double above, double max = double.MaxValue) => new(name)
    {
        Description = description,
        DefaultValueFactory = _ => fallback,
        CustomParser = result =>
        {
            var text = Token(result);
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value) && value > above && value <= max)
            {
                return value;
            }
            var range = max < double.MaxValue ? " and at most " + max.ToString(CultureInfo.InvariantCulture) : "";
            result.AddError(name + " needs a number above " + above.ToString(CultureInfo.InvariantCulture) + range + " (found \"" + text + "\")");
            return fallback;
        },
    };

    /// <summary>One of the words given; the first is the default.</summary>
    public static Option<string> Choice(string name, string description, params string[] choices)
    {
        var option = new Option<string>(name) { Description = description, DefaultValueFactory = _ => choices[0] };
        option.AcceptOnlyFromAmong(choices);
        return option;
    }

    /// <summary>A text (a file, a folder, a list) that stays null when the option is not given.</summary>
    public static Option<string?> Text(string name, string description, Func<string>? fallback = null)
    {
        var option = new Option<string?>(name) { Description = description };
        if (fallback != null)
        {
            option.DefaultValueFactory = _ => fallback();
        }
        return option;
    }

    /// <summary>A comma-separated list ("C4,A#2"); null when the option is not given.</summary>
    public static Option<string[]?> List(string name, string description) => new(name)
    {
        Description = description,
        CustomParser = result => Token(result).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
    };

    /// <summary>A word that is there or not.</summary>
    public static Option<bool> Flag(string name, string description) => new(name) { Description = description };

    /// <summary>A positional text the command needs.</summary>
    public static Argument<string> Needed(string name, string description) => new(name) { Description = description };

    /// <summary>A positional text that may be left out.</summary>
    public static Argument<string?> Optional(string name, string description) => new(name)
    {
        Description = description,
        Arity = ArgumentArity.ZeroOrOne,
    };

    private static string OneLine(string message) => Regex.Replace(message, @"\s*\n\s*", " ").TrimEnd('.');

    private static string Token(ArgumentResult result) => result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";

    private static string Range(int min, int max) => (min, max) switch
    {
        (int.MinValue, int.MaxValue) => "",
        (_, int.MaxValue) => " from " + min,
        (int.MinValue, _) => " up to " + max,
        _ => " from " + min + " to " + max,
    };
}
