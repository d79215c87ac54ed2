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
var frame = CommandLineOptions.Text("--frame", "the captured frame to replay (written by the game's KEYFALL_CAPTURE_FRAME hook)");
var screenshot = CommandLineOptions.Text("--screenshot", "a PNG to save the fifth replayed frame to, then quit");
frame.Required = true;

var headless = new Command("headless", "frame times and allocations of the real game on the headless host: a self-played song, the song list, a dialog")
{
    runs, song, play, verbose,
};
headless.SetAction(result => HeadlessBench.Run(result.GetValue(runs), result.GetValue(song), result.GetValue(play), result.GetValue(verbose)));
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
var tempo = CommandLineOptions.Int("--tempo", "the tempo at which endless play stops", 1000, 1);
var endlessSeconds = CommandLineOptions.Above("--max-seconds", "the longest endless run in game seconds", 3000, 0);
var endless = new Command("endless", "endless play of a song on the headless host up to a tempo: rows in use, nodes and update time per frame every ten seconds")
{
    song, tempo, endlessSeconds,
};
endless.SetAction(result => EndlessRun.Run(result.GetValue(song), result.GetValue(tempo), result.GetValue(endlessSeconds)));
var bench = new RootCommand("Keyfall's frame benchmark") { headless, window, floor, endless };
return CommandLineOptions.Invoke(bench, args, Console.Out, Console.Error);
