using System.Diagnostics;
using Keyfall.Engine;

namespace Keyfall.Services;

/// <summary>
/// Hands an address to the operating system's opener (browser or mail). Only http, https and
/// mailto addresses go out; anything else is refused, so a bad configuration value cannot run a program.
/// </summary>
public static class ExternalLink
{
    /// <summary>What actually opens an address; the desktop's opener unless a host sets another.</summary>
    public static Action<string> Opener { get; set; } = OpenWithSystem;

    public static bool IsAllowed(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            return false;
        }
        return uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeMailto;
    }

    public static bool Open(string? address)
    {
        if (!IsAllowed(address))
        {
            Log.Warn("link not opened : not an http, https or mailto address");
            return false;
        }
        Opener(address!);
        return true;
    }

    private static void OpenWithSystem(string address)
    {
        try
        {
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(address) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { address } };
            using var process = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warn("link opener unavailable : " + ex.Message);
        }
    }
}
