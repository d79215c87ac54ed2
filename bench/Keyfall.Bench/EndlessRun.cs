using System.Diagnostics;
using System.Globalization;
using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Game;
using Keyfall.Lobby;

namespace Keyfall.Bench;

/// <summary>
/// Endless play of a catalogue song by the self-playing player on the headless game, from its start
/// until the tempo reaches a mark: every ten seconds of game time the tempo, the rows in use (now and
/// at most), the nodes of the game scene and the update time per frame (median, p99). Bounded play
/// keeps the rows in use near the rows on screen however far the tempo climbs.
/// </summary>
internal static class EndlessRun
{
    public const double WindowSeconds = 10;

    public sealed record Window(double GameSeconds, float Tempo, int RowsInUse, int MostRowsInUse, int Nodes, double UpdateMedianMs, double UpdateP99Ms);

    /// <summary>Boots a game, plays the song in endless mode and prints a line per window; 0, or 1 when the player failed before the tempo.</summary>
    public static int Run(int songNumber, float upToTempo, double maxGameSeconds)
    {
        using var quiet = new QuietLog();
        var game = HeadlessGame.Boot();
        game.RunToLobby();
        // The lobby's first dialogs stand over the song list; the player closes them first.
        while (PopupManager.Inst.CurrentPopup != null)
        {
            PopupManager.Inst.Close();
            game.World.Step(HeadlessGame.FrameSeconds);
        }
        var (windows, end) = Measure(game, songNumber, upToTempo, maxGameSeconds);
        quiet.Say($"endless, song {songNumber}, to tempo {upToTempo:0}: {end}");
        quiet.Say(string.Format(CultureInfo.InvariantCulture, "{0,8} {1,7} {2,6} {3,6} {4,7} {5,9} {6,9}", "game s", "tempo", "rows", "most", "nodes", "upd med", "upd p99"));
        foreach (var w in windows)
        {
            quiet.Say(string.Format(CultureInfo.InvariantCulture, "{0,8:0} {1,7:0} {2,6} {3,6} {4,7} {5,9:0.000} {6,9:0.000}",
                w.GameSeconds, w.Tempo, w.RowsInUse, w.MostRowsInUse, w.Nodes, w.UpdateMedianMs, w.UpdateP99Ms));
        }
        return end == "reached" ? 0 : 1;
    }

    /// <summary>The windows of the run, and how it ended: "reached", "failed" or "time-limit".</summary>
    public static (List<Window> Windows, string End) Measure(HeadlessGame game, int songNumber, float upToTempo, double maxGameSeconds)
    {
        AutoPlayer? player = null;
        void AddPlayer(GameManager session) => session.Parent?.Add(player = new AutoPlayer(session) { Mode = GameManager.GameMode.Endless, TouchLine = DirectPlay.WindowTouchLine });
        GameManager.SessionCreated += AddPlayer;
        try
        {
            var world = game.World;
            var lobby = world.FindActive<UILobby>() ?? throw new InvalidOperationException("no lobby");
            var row = lobby.MusicList.Rows.FirstOrDefault(r => r.Index == songNumber) ?? throw new InvalidOperationException("no row for song " + songNumber);
            row.OnPressButtonPlay();
            var scenes = SceneControlManager.Inst;
            for (var i = 0; i < 60 * 30 && !(scenes.CurrentSceneType == SceneType.Game && !scenes.IsLoadingScene && GameManager.HasInstance && GameManager.Inst.isPlaying); i++)
            {
                world.Step(HeadlessGame.FrameSeconds);
            }
            var session = GameManager.Inst;
            if (!session.isPlaying || player == null)
            {
                throw new InvalidOperationException("the game did not start");
            }
            // The recorder keeps every note; give it room so its growth is not counted as the game's.
            game.Host.Sound.Played.Capacity = Math.Max(game.Host.Sound.Played.Capacity, 400_000);
            var windows = new List<Window>();
            var updates = new List<double>();
            var start = world.Frame.Time;
            var windowEnd = start + WindowSeconds;
            var most = 0;
            while (true)
            {
                if (player.Outcome != null || session.IsDestroyed || session.IsWaitingForContinue)
                {
                    return (windows, "failed");
                }
                if (session.curBPM >= upToTempo)
                {
                    return (windows, "reached");
                }
                if (world.Frame.Time - start >= maxGameSeconds)
                {
                    return (windows, "time-limit");
                }
                var t0 = Stopwatch.GetTimestamp();
                world.Step(HeadlessGame.FrameSeconds);
                updates.Add((Stopwatch.GetTimestamp() - t0) * 1000d / Stopwatch.Frequency);
                var rows = RowsInUse(session);
                most = Math.Max(most, rows);
                if (world.Frame.Time >= windowEnd)
                {
                    windows.Add(new Window(world.Frame.Time - start, session.curBPM, rows, most, Count(session.Parent!),
                        FrameSamples.Percentile(updates, 0.5), FrameSamples.Percentile(updates, 0.99)));
                    updates.Clear();
                    most = 0;
                    windowEnd += WindowSeconds;
                }
            }
        }
        finally
        {
            GameManager.SessionCreated -= AddPlayer;
        }
    }

    private static int RowsInUse(GameManager session)
    {
        var rows = 0;
        foreach (var child in session.tileRowContainer.Children)
        {
            rows += child is TileRow { ActiveSelf: true } ? 1 : 0;
        }
        return rows;
    }

    private static int Count(Node node)
    {
        var count = 1;
        foreach (var child in node.Children)
        {
            count += Count(child);
        }
        return count;
    }
}
