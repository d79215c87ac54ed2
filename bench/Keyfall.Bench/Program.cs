/*
 * Sets up three commands and runs the one the arguments name. Each action reads its options from
 * the parse result, hands them to the class that does the work and returns an exit code. The
 * option objects are shared: headless and window list the same --runs, --song and --play, so a
 * changed default or limit changes both.
 */
using System.CommandLine;
using Keyfall.Bench;
using Keyfall.Engine;

var runs = CommandLineOptions.Int("--runs", "how many runs to take the median of", 5, 1);
var song = CommandLineOptions.Int("--song", "the catalogue song to play", 1, 1);
// A window run turns this into a number of timing lines to wait for: 40 seconds ask for 1 + 40 / 5
// = 9, the first of which is kept apart as the start of play.
var play = CommandLineOptions.Int("--play", "seconds of the song to play in each run", 40, 1);
var verbose = CommandLineOptions.Flag("--verbose", "list the frames that allocated");
var display = CommandLineOptions.Text("--display", "the X display to run the window on (Xvfb is started there if it is not up)", () => ":110");
// Left out, this is null, and WindowBench looks for the desktop build made with this bench's own
// configuration and framework.
var desktop = CommandLineOptions.Text("--desktop", "another build of the game (Keyfall.Desktop.dll) to measure");
var compare = CommandLineOptions.Text("--compare", "a build of the game (Keyfall.Desktop.dll) to take turns with, run by run");
var endless = CommandLineOptions.Flag("--endless", "instead: endless play by the self-playing player up to --tempo bpm, its rows in use and update time at each 100 bpm");
var tempo = CommandLineOptions.Int("--tempo", "the tempo an endless run goes up to, in bpm", 1000, 100);
var frameMs = CommandLineOptions.Above("--frame-ms", "the length of an endless run's frames in milliseconds", 1000d / 60d, 0d, 100d);
var frame = CommandLineOptions.Text("--frame", "the captured frame to replay (written by the game's KEYFALL_CAPTURE_FRAME hook)");
var screenshot = CommandLineOptions.Text("--screenshot", "a PNG to save the fifth replayed frame to, then quit");
// The floor's action reads this value as never null, so parsing has to refuse a floor command
// without it.
frame.Required = true;

var headless = new Command("headless", "frame times and allocations of the real game on the headless host: a self-played song, the song list, a dialog")
{
    runs, song, play, verbose, endless, tempo, frameMs,
};
// Milliseconds become seconds here: the default frame length of 16.67 ms reaches EndlessBench as
// about 0.0167.
headless.SetAction(result => result.GetValue(endless)
    ? EndlessBench.Run(result.GetValue(song), result.GetValue(tempo), (float)(result.GetValue(frameMs) / 1000d))
    : HeadlessBench.Run(result.GetValue(runs), result.GetValue(song), result.GetValue(play), result.GetValue(verbose)));
var window = new Command("window", "start-up, frames, memory and a scripted session of the desktop game under an X display, each beside the floor (a bare MonoGame replay of a frame captured from the same screen)")
{
    runs, song, play, display, desktop, compare,
};
window.SetAction(result => WindowBench.Run(result.GetValue(runs), result.GetValue(song), result.GetValue(play), result.GetValue(display)!,
    result.GetValue(desktop), result.GetValue(compare)));
var floor = new Command("floor", "the floor itself: replays one captured frame in a bare MonoGame window (the window runs start it by themselves)")
{
    frame, screenshot,
};
floor.SetAction(result =>
{
    using var game = new FloorGame(Keyfall.Desktop.CapturedFrame.Load(result.GetValue(frame)!), result.GetValue(screenshot));
    game.Run();
    return 0;
});
var bench = new RootCommand("Keyfall's frame benchmark") { headless, window, floor };
return CommandLineOptions.Invoke(bench, args, Console.Out, Console.Error);
