/*
 * Checks two promises of the static Log: a log file that cannot be written neither throws nor
 * silences the listeners, and a line reaches the listeners of the game that wrote it, not those of
 * another game. Both tests attach their own listeners and detach them in a finally block, because
 * Log outlives the test.
 */
using System.Collections.Concurrent;

namespace Keyfall.Engine.Tests;

public sealed class LogTests
{
    [Fact]
    public void ALogFileOnAFullDiskNeverThrowsAndTheLinesStillReachTheListeners()
    {
        Assert.SkipUnless(File.Exists("/dev/full"), "needs /dev/full, a device that is always full");
        var heard = new List<string>();
        void Listen(string line)
        {
            lock (heard)
            {
                heard.Add(line);
            }
        }
        Log.LineWritten += Listen;
        try
        {
            Log.OpenFile("/dev/full");
            // Several rounds show that logging goes on working after earlier writes have failed.
            for (var i = 0; i < 3; i++)
            {
                Log.Info("full disk line " + i);
                Log.Warn("full disk warning " + i);
            }
        }
        finally
        {
            Log.CloseFile();
            Log.LineWritten -= Listen;
        }

        Assert.Contains("full disk line 2", heard);
        Assert.Contains("WARN full disk warning 2", heard);
    }

    [Fact]
    public async Task AGameSteppedOnAnotherThreadReachesItsOwnListenersAndNotAnotherGames()
    {
        var mine = new HeadlessHost();
        var heard = new ConcurrentQueue<string>();
        var heardByOther = new ConcurrentQueue<string>();
        void Listen(string line) => heard.Enqueue(line);
        void ListenOther(string line) => heardByOther.Enqueue(line);
        Log.LineWritten += Listen;
        // The second game is created, stepped and listened to on its own thread, which ties
        // ListenOther to that game. Join makes sure it is listening before the line is written.
        var otherGame = new Thread(() =>
        {
            new HeadlessHost().World.Step(1f / 60f);
            Log.LineWritten += ListenOther;
        });
        otherGame.Start();
        otherGame.Join();
        // The Guid keeps lines from tests running at the same time from matching.
        var line = "a line of my game " + Guid.NewGuid();
        try
        {
            await Task.Run(() =>
            {
                mine.World.Step(1f / 60f);
                Log.Info(line);
            }, TestContext.Current.CancellationToken);
        }
        finally
        {
            Log.LineWritten -= Listen;
            Log.LineWritten -= ListenOther;
        }

        Assert.Contains(line, heard);
        Assert.DoesNotContain(line, heardByOther);
    }
}
