using System.Diagnostics;

namespace Keyfall.Engine.Tests;

/// <summary>
/// A small disk of its own (a tmpfs mount) that a test can fill up or make read-only, so the store
/// meets the real errors of a full or read-only disk. Mounting needs root; elsewhere the tests skip.
/// </summary>
internal sealed class ScratchDisk : IDisposable
{
    private ScratchDisk(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }

    private string FillerPath => Path.Combine(Folder, "filler");

    /// <summary>Mounts a disk of the given size, or skips the test with the reason when this machine does not allow it.</summary>
    public static ScratchDisk Mount(int kilobytes = 2048)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "a scratch disk is a Linux tmpfs mount");
        var folder = Path.Combine(Path.GetTempPath(), "keyfall-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var (code, output) = Run("mount", "-t", "tmpfs", "-o", "size=" + kilobytes + "k", "tmpfs", folder);
        if (code != 0)
        {
            Directory.Delete(folder);
            Assert.Skip("cannot mount a scratch disk here (needs root): " + output.Trim());
        }
        return new ScratchDisk(folder);
    }

    /// <summary>Takes every free byte, the way a full disk looks to the game.</summary>
    public void Fill()
    {
        using var filler = new FileStream(FillerPath, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                filler.Write(block);
            }
        }
        catch (IOException)
        {
        }
    }

    public void Free() => File.Delete(FillerPath);

    public void MakeReadOnly(bool readOnly) =>
        Assert.Equal(0, Run("mount", "-o", "remount," + (readOnly ? "ro" : "rw"), Folder).Code);

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Run("umount", "-l", Folder);
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static (int Code, string Output) Run(string command, params string[] arguments)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        try
        {
            using var process = Process.Start(start)!;
            var output = process.StandardError.ReadToEnd() + process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return (-1, ex.Message);
        }
    }
}
