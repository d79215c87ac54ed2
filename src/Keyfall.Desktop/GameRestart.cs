using System.Diagnostics;
using Keyfall.Engine;

namespace Keyfall.Desktop;

/// <summary>Starts the game again with the command line it was started with, once this run has closed everything.</summary>
internal static class GameRestart
{
    public static void Start(string[] args)
    {
        var host = Environment.ProcessPath;
        if (host == null)
        {
            Log.Warn("restart : the game's own program is unknown; start it again by hand");
            return;
        }
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        // Started as "dotnet Keyfall.Desktop.dll", the host is dotnet and the game's assembly comes first.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(GameRestart).Assembly.Location);
        }
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        try
        {
            Process.Start(start)?.Dispose();
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn("restart : the game could not be started again : " + ex.Message);
        }
    }
}
