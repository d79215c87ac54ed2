using System.Text.Json;
using Keyfall.Tools.Play;

namespace Keyfall.Tools.Fuzz;

/// <summary>
/// One song file through chart and simulate, as a song author would run them, and what came of it:
/// "refused" (both refuse it, each on one line of standard error), "played" (it builds and a perfect
/// player finishes it), "time-limit" (it builds and plays on past the limit, a very slow song), or a
/// fault: a crash, a refusal over several lines, a perfect player failing or stuck, the two disagreeing.
/// </summary>
public static class SongFuzzProbe
{
    /// <param name="ownProcess">
    /// The probe has the process to itself (a fuzz worker), so whatever else reaches the process's standard error
    /// (a stray log line) counts too; in a shared process other threads' lines would be counted with it.
    /// </param>
    public static string Probe(string path, double maxSeconds, bool ownProcess)
    {
        var chart = Run("chart", ChartCommand.Run, ownProcess, path, "--seed", "1");
        if (chart.Fault != null)
        {
            return chart.Fault;
        }
        var simulate = Run("simulate", SimulateCommand.Run, ownProcess, path, "--max-seconds", maxSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frame-ms", "50");
        if (simulate.Fault != null)
        {
            return simulate.Fault;
        }
        if (chart.Refused || simulate.Refused)
        {
            return chart.Refused && simulate.Refused ? "refused" : "disagree:chart-" + (chart.Refused ? "refused" : "built");
        }
        var end = JsonDocument.Parse(simulate.Output).RootElement.GetProperty("end").GetString();
        return end switch
        {
            "completed" => "played",
            "time-limit" => "time-limit",
            "failed" => "unfinishable",
            _ => end ?? "no-end",
        };
    }

    private static Result Run(string name, Func<string[], TextWriter, TextWriter, int> command, bool ownProcess, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code;
        var standardError = Console.Error;
        if (ownProcess)
        {
            Console.SetError(errors);
        }
        try
        {
            code = command(args, output, errors);
        }
        catch (Exception ex)
        {
            // In a process of its own this would have ended it with the runtime's crash code.
            return new Result { Fault = "crash:" + name + ":" + ex.GetType().Name };
        }
        finally
        {
            if (ownProcess)
            {
                Console.SetError(standardError);
            }
        }
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;
        return code switch
        {
            0 => new Result { Output = output.ToString() },
            1 when lines == 1 => new Result { Refused = true },
            1 => new Result { Fault = "refusal-lines:" + name + ":" + lines },
            _ => new Result { Fault = "exit:" + name + ":" + code },
        };
    }

    private sealed class Result
    {
        public string? Fault { get; init; }

        public bool Refused { get; init; }

        public string Output { get; init; } = "";
    }
}
