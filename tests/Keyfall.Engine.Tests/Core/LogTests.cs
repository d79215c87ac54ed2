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
}
