using System.Diagnostics;
using System.Globalization;
using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Game;
using Keyfall.Lobby;

namespace Keyfall.Bench;

/// <summary>
/// Endless play by the self-playing player until the tempo reaches a goal: at each 100 bpm of tempo,
/// the rows in use (rows laid out under the row container), the nodes in the tree and the update time
/// per frame. A run that stays bounded keeps its rows and its update time flat as the tempo climbs; a
/// perfect player that fails (rows coming faster than they are made or cleared) is reported with its tempo.
/// </summary>
internal static class EndlessBench
{
    public static int Run(int songNumber, int goalBpm, float frameSeconds)
    {
        using var quiet = QuietLog.Begin();
        var game = HeadlessGame.Boot();
        game.RunToLobby();
        game.CloseDialogs();
        var player = game.StartEndless(songNumber, frameSeconds);
        var session = GameManager.Inst;
        var started = game.World.Frame.Time;
        Console.Out.WriteLine(string.Format(CultureInfo.InvariantCulture, "headless endless, song {0}, frames of {1:0.0} ms, the self-playing player, up to {2} bpm", songNumber, frameSeconds * 1000f, goalBpm));
        Console.Out.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,8} {1,10} {2,10} {3,8} {4,10} {5,10}", "bpm", "at game s", "rows max", "nodes", "upd med", "upd max"));
        var band = -1;
        var rows = 0;
        var updates = new List<double>();
        // Four hours of game time is far beyond any tempo goal: a run that gets no faster stops there.
        var limit = started + 4 * 3600;
        while (session.curBPM < goalBpm && player.Outcome == null && !session.IsDestroyed && game.World.Frame.Time < limit)
        {
            var start = Stopwatch.GetTimestamp();
            game.World.Step(frameSeconds);
            updates.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            rows = Math.Max(rows, RowsInUse(session));
            var nowBand = (int)(session.curBPM / 100f);
            if (nowBand != band)
            {
                if (band >= 0)
                {
                    Say(quiet, band * 100, rows, game.World, updates);
                }
                band = nowBand;
                rows = 0;
                updates.Clear();
            }
        }
        Say(quiet, band * 100, rows, game.World, updates);
        Console.Out.WriteLine(player.Outcome == null && session.curBPM >= goalBpm
            ? string.Format(CultureInfo.InvariantCulture, "reached {0:0} bpm after {1:0} s of play", session.curBPM, game.World.Frame.Time - started)
            : string.Format(CultureInfo.InvariantCulture, "stopped at {0:0} bpm: {1}", session.curBPM, player.Outcome ?? "out of time"));
        return 0;
    }

    private static void Say(QuietLog quiet, int bpm, int rows, World world, List<double> updates)
    {
        if (updates.Count == 0)
        {
            return;
        }
        Console.Out.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,8} {1,10:0} {2,10} {3,8} {4,10:0.000} {5,10:0.000}",
            bpm, world.Frame.Time, rows, CountNodes(world.Root), HeadlessBench.Median(updates), updates.Max()));
    }

    private static int RowsInUse(GameManager session)
    {
        var count = 0;
        var rows = session.tileRowContainer.Children;
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i].ActiveSelf)
            {
                count++;
            }
        }
        return count;
    }

    private static int CountNodes(Node node)
    {
        var count = 1;
        foreach (var child in node.Children)
        {
            count += CountNodes(child);
        }
        return count;
    }
}
