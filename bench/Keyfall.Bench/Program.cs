using System.CommandLine;
using Keyfall.Bench;
using Keyfall.Engine;

var runs = CommandLineOptions.Int("--runs", "how many runs to take the median of", 5, 1);
var song = CommandLineOptions.Int("--song", "the catalogue song to play", 1, 1);
var play = CommandLineOptions.Int("--play", "seconds of the song to play in each run", 40, 1);
var verbose = CommandLineOptions.Flag("--verbose", "list the frames that allocated");
var display = CommandLineOptions.Text("--display", "the X display to run the window on (Xvfb is started there if it is not up)", () => ":110");
var desktop = CommandLineOptions.Text("--desktop", "another build of the game (Keyfall.Desktop.dll) to measure");
var compare = CommandLineOptions.Text("--compare", "a build of the game (Keyfall.Desktop.dll) to take turns with, run by run");

var headless = new Command("headless", "frame times and allocations of the real game on the headless host: a self-played song, the song list, a dialog")
{
    runs, song, play, verbose,
};
headless.SetAction(result => HeadlessBench.Run(result.GetValue(runs), result.GetValue(song), result.GetValue(play), result.GetValue(verbose)));
var window = new Command("window", "start-up and frame times of the desktop game under an X display")
{
    runs, song, play, display, desktop, compare,
};
window.SetAction(result => WindowBench.Run(result.GetValue(runs), result.GetValue(song), result.GetValue(play), result.GetValue(display)!,
    result.GetValue(desktop), result.GetValue(compare)));
var bench = new RootCommand("Keyfall's frame benchmark") { headless, window };
return CommandLineOptions.Invoke(bench, args, Console.Out, Console.Error);
