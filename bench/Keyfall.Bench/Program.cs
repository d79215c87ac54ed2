using System.Globalization;
using Keyfall.Bench;

// keyfall-bench headless [--runs N] [--song N] [--play SECONDS] [--verbose: the frames that allocated]
// keyfall-bench window [--runs N] [--song N] [--play SECONDS] [--display :N] [--desktop DLL: another build to measure] [--compare DLL: a build to take turns with]
// keyfall-bench floor --frame FILE [--screenshot PNG]: the bare replay of a captured frame that the window runs start by themselves
var mode = args.Length > 0 ? args[0] : "headless";
var runs = IntOption("--runs", 5);
var song = IntOption("--song", 1);
var play = IntOption("--play", 40);
var display = StringOption("--display", ":110");
var verbose = args.Contains("--verbose");
return mode switch
{
    "headless" => HeadlessBench.Run(runs, song, play, verbose),
    "window" => WindowBench.Run(runs, song, play, display, OptionalString("--desktop"), OptionalString("--compare")),
    "floor" when OptionalString("--frame") is { Length: > 0 } frame => Floor(frame, OptionalString("--screenshot")),
    _ => Usage(),
};

int IntOption(string name, int fallback)
{
    var text = StringOption(name, "");
    return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : fallback;
}

string? OptionalString(string name) => args.Contains(name) ? StringOption(name, "") : null;

string StringOption(string name, string fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
}

static int Floor(string frameFile, string? screenshot)
{
    using var floor = new FloorGame(Keyfall.Desktop.CapturedFrame.Load(frameFile), screenshot);
    floor.Run();
    return 0;
}

static int Usage()
{
    Console.Error.WriteLine("usage: Keyfall.Bench headless|window|floor [--runs N] [--song N] [--play SECONDS] [--display :N] [--desktop DLL] [--compare DLL] [--verbose] [--frame FILE] [--screenshot PNG]");
    return 2;
}
