using Keyfall.Desktop;
using Keyfall.Engine;
using Keyfall.Frame;

var options = GameOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine("keyfall: " + error);
    return 1;
}
var dataFolder = options.ResolveDataFolder();
Directory.CreateDirectory(dataFolder);
Log.OpenFile(Path.Combine(dataFolder, "keyfall.log"));
AudioSetup.Configure(dataFolder);
using var settings = SqliteSettingsStore.OpenInFolder(dataFolder);
IClock clock = options.Now.HasValue ? new SystemClock(options.Now.Value) : new SystemClock();
using var game = new KeyfallGame(options, settings, clock);
game.Run();
return 0;
