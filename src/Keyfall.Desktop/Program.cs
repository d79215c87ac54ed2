using Keyfall.Desktop;
using Keyfall.Engine;
using Keyfall.Frame;

const int ExitNoDisplay = 2;
const int ExitFolderInUse = 3;

// A refused command line exits with 1 and says why; --help lists the options.
var restart = false;
var exitCode = CommandLineOptions.Invoke(GameOptions.Command(Play), args, Console.Out, Console.Error);
if (restart)
{
    // Everything of this run is closed (store, lock); the same command starts the game again.
    GameRestart.Start(args);
}
return exitCode;

int Play(GameOptions options)
{
    var dataFolder = options.ResolveDataFolder();
    try
    {
        Directory.CreateDirectory(dataFolder);
    }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
    {
        // The store says so and keeps this run's progress in memory.
        Console.Error.WriteLine("keyfall: the data folder " + dataFolder + " cannot be made : " + ex.Message);
    }
    using var folderLock = DataFolderLock.Take(dataFolder);
    if (folderLock.HeldByAnother)
    {
        Console.Error.WriteLine("keyfall: Keyfall is already running with the data folder " + dataFolder + "; close it first, or start this one with another --data folder.");
        return ExitFolderInUse;
    }
    Log.OpenFile(Path.Combine(dataFolder, "keyfall.log"));
    AudioSetup.Configure(dataFolder);
    using var settings = SqliteSettingsStore.OpenInFolder(dataFolder);
    if (options.Exercise != null)
    {
        settings.Committing += ProgressExerciser.WriteCommit;
    }
    IClock clock = options.Now.HasValue ? new SystemClock(options.Now.Value) : new SystemClock();
    using var game = new KeyfallGame(options, settings, clock);
    var videoDriver = SdlVideo.CurrentDriver();
    if (!SdlVideo.HasScreen(videoDriver))
    {
        Console.Error.WriteLine("keyfall: no display to open the window on (video driver '" + videoDriver + "'). Start Keyfall from a desktop session, or set DISPLAY to a running X server.");
        return ExitNoDisplay;
    }
    game.Run();
    restart = game.RestartAsked;
    return 0;
}
