using System.Globalization;

namespace Keyfall.Tools;

/// <summary>Reads "[FILE] --name value" command lines of the tools; a bad value gives a clear error.</summary>
internal sealed class ToolArgs
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    private ToolArgs(string file)
    {
        File = file;
    }

    public string File { get; }

    /// <summary>Parses the arguments of a command that takes one file; on error returns null and says why.</summary>
    public static ToolArgs? Parse(string[] args, IReadOnlyCollection<string> options, out string error) =>
        Parse(args, options, Array.Empty<string>(), fileWanted: true, out error);

    /// <summary>Parses the arguments of a command that takes one file, options with values and switches without.</summary>
    public static ToolArgs? Parse(string[] args, IReadOnlyCollection<string> options, IReadOnlyCollection<string> switches, out string error) =>
        Parse(args, options, switches, fileWanted: true, out error);

    /// <summary>Parses the arguments of a command that takes options only.</summary>
    public static ToolArgs? ParseOptions(string[] args, IReadOnlyCollection<string> options, out string error) =>
        Parse(args, options, Array.Empty<string>(), fileWanted: false, out error);

    private static ToolArgs? Parse(string[] args, IReadOnlyCollection<string> options, IReadOnlyCollection<string> switches, bool fileWanted, out string error)
    {
        error = "";
        string? file = null;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (switches.Contains(arg))
            {
                values[arg] = "";
            }
            else if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                if (!options.Contains(arg))
                {
                    error = "unknown option " + arg;
                    return null;
                }
                if (i + 1 >= args.Length)
                {
                    error = arg + " needs a value";
                    return null;
                }
                values[arg] = args[++i];
            }
            else if (fileWanted && file == null)
            {
                file = arg;
            }
            else
            {
                error = "unexpected argument " + arg;
                return null;
            }
        }
        if (fileWanted && file == null)
        {
            error = "name a file";
            return null;
        }
        var parsed = new ToolArgs(file ?? "");
        foreach (var (key, value) in values)
        {
            parsed._values[key] = value;
        }
        return parsed;
    }

    public bool Has(string name) => _values.ContainsKey(name);

    public string Text(string name, string fallback) => _values.TryGetValue(name, out var value) ? value : fallback;

    /// <summary>An integer option; false (with the error) when it is given but not a whole number in range.</summary>
    public bool Int(string name, int fallback, int min, out int value, out string error)
    {
        error = "";
        value = fallback;
        if (!_values.TryGetValue(name, out var text))
        {
            return true;
        }
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) || value < min)
        {
            error = name + " needs a whole number from " + min + " (found \"" + text + "\")";
            return false;
        }
        return true;
    }

    public bool Double(string name, double fallback, double min, out double value, out string error)
    {
        error = "";
        value = fallback;
        if (!_values.TryGetValue(name, out var text))
        {
            return true;
        }
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !(value > min))
        {
            error = name + " needs a number above " + min.ToString(CultureInfo.InvariantCulture) + " (found \"" + text + "\")";
            return false;
        }
        return true;
    }
}
