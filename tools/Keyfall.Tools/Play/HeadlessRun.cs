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

    /// <summary>Game seconds without any progress after which a run counts as stuck.</summary>
    public const double StuckSeconds = 10;

    /// <summary>Frames the application stays in the background at each pause, as when the window loses focus.</summary>
    public const int PauseFrames = 30;

    /// <summary>
    /// Steps frames until the player's game is over, the time limit is reached, or nothing has moved on
    /// for <see cref="StuckSeconds"/> ("stuck"). At each frame of <paramref name="pauseAt"/> (counted from
    /// the first frame) the application goes to the background for <see cref="PauseFrames"/> frames.
    /// </summary>
    public string RunToEnd(double maxSeconds, IReadOnlyCollection<int>? pauseAt = null)
    {
        var world = Host.World;
        var frame = 0;
        var focusBackAt = -1;
        var progress = Progress();
        var lastProgressAt = world.Frame.Time;
        while (Player.Outcome == null && world.Frame.Time < maxSeconds)
        {
            if (pauseAt != null && pauseAt.Contains(frame))
            {
                world.NotifyFocus(false);
                focusBackAt = frame + PauseFrames;
            }
            else if (frame == focusBackAt)
            {
                world.NotifyFocus(true);
            }
            world.Step(Host.FrameSeconds);
            frame++;
            var now = Progress();
            if (now != progress)
            {
                progress = now;
                lastProgressAt = world.Frame.Time;
            }
            else if (world.Frame.Time - lastProgressAt >= StuckSeconds)
            {
                return "stuck";
            }
        }
        return Player.Outcome ?? "time-limit";
    }

    /// <summary>What moves while a run goes on: rows cleared and made, the scroll, the score, the bonus rows, the continues.</summary>
    private (int, int, float, int, int, int) Progress() =>
        (Game.clearRow, Game.createdNoteRow, Game.tileRowContainer.Position.Y, Game.curScore, Game.BonusRowsMade, Game.retryCount);
}
