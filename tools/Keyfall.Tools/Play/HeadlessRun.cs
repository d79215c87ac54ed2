using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Game;
using Keyfall.Progress;

namespace Keyfall.Tools.Play;

/// <summary>One song played headless through the real game scene by the self-playing player.</summary>
internal sealed class HeadlessRun
{
    private HeadlessRun(HeadlessHost host, GameManager game, AutoPlayer player)
    {
        Host = host;
        Game = game;
        Player = player;
    }

    public HeadlessHost Host { get; }

    public GameManager Game { get; }

    public AutoPlayer Player { get; }

    /// <summary>Builds the chart of the song and loads the game scene; null with the reason when the song does not build.</summary>
    public static HeadlessRun? Start(string path, string text, int seed, float frameSeconds, int? bestTier, out string error, string? assetsFolder = null)
    {
        var host = new HeadlessHost(seed: seed, assetsFolder: assetsFolder) { FrameSeconds = frameSeconds };
        var world = host.World;
        // A returning player, so both start buttons show.
        world.Settings.SetInt(PlayerDataManager.KEY_FIRST_PLAY, 0);
        GameScene.Register(world);
        var catalogue = SongData.Inst;
        catalogue.Build(new[] { path }, new SongSheet { SheetName = SongSheet.TableName, dataArray = { new SongSheetData { index = 1 } } });
        if (bestTier.HasValue)
        {
            catalogue.SetTier(1, bestTier.Value);
        }
        var parser = SongParser.Inst;
        parser.isTestTool = true;
        if (!parser.ParseTheSong(text, catalogue.dicMusic[1]))
        {
            error = parser.LastError;
            return null;
        }
        var scene = world.Scenes.LoadNow(GameScene.SceneName);
        var game = scene.FindInChildren<GameManager>(includeInactive: true)!;
        error = "";
        return new HeadlessRun(host, game, scene.Add(new AutoPlayer(game)));
    }

    /// <summary>Steps frames until the player's game is over or the time limit is reached.</summary>
    public string RunToEnd(double maxSeconds)
    {
        var world = Host.World;
        while (Player.Outcome == null && world.Frame.Time < maxSeconds)
        {
            world.Step(Host.FrameSeconds);
        }
        return Player.Outcome ?? "time-limit";
    }
}
