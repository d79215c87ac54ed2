using System.ComponentModel;
using System.Diagnostics;

namespace Keyfall.Engine;

/// <summary>
/// Hands web and mail addresses to the system's opener (xdg-open, open or explorer). Only absolute
/// https:, http: and mailto: addresses pass, and the address goes to the opener as one argument,
/// never through a shell. Anything else is refused and logged by its reason, not by its text.
/// </summary>
public sealed class UrlOpener
{
    private static readonly string[] Schemes = { "https", "http", "mailto" };
    private readonly Func<ProcessStartInfo, bool> _launch;

    public UrlOpener()
        : this(StartProcess)
    {
    }

    /// <summary>An opener that hands its commands to <paramref name="launch"/> (a host that records them).</summary>
    public UrlOpener(Func<ProcessStartInfo, bool> launch)
    {
        _launch = launch;
    }

    /// <summary>Opens the address; false when it is refused or the system could not open it.</summary>
    public bool Open(string? address)
    {
        if (!TryAccept(address, out var uri, out var reason))
        {
            Log.Warn("address refused : " + reason);
            return false;
        }
        return _launch(BuildCommand(uri));
    }

    /// <summary>Whether an address may be handed to the system.</summary>
    public static bool IsAllowed(string? address) => TryAccept(address, out _, out _);

    /// <summary>
    /// Decides whether an address may be opened: an absolute address of an allowed scheme, with a
    /// host for web addresses and a recipient for mail, and only the characters an address may
    /// carry, less the ones a shell would act on.
    /// </summary>
    public static bool TryAccept(string? address, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrEmpty(address))
        {
            reason = "empty address";
            return false;
        }
        foreach (var c in address)
        {
            if (!IsAddressChar(c))
            {
                reason = "character not allowed in an address (U+" + ((int)c).ToString("X4") + ")";
                return false;
            }
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed) || parsed.IsUnc)
        {
            reason = "not an absolute address";
            return false;
        }
        if (Array.IndexOf(Schemes, parsed.Scheme) < 0)
        {
            reason = "scheme not allowed : " + parsed.Scheme;
            return false;
        }
        if (parsed.Scheme == "mailto" ? parsed.UserInfo.Length == 0 || parsed.Host.Length == 0 : parsed.Host.Length == 0)
        {
            reason = parsed.Scheme == "mailto" ? "mail address without a recipient" : "web address without a host";
            return false;
        }
        uri = parsed;
        reason = "";
        return true;
    }

    /// <summary>The command that opens an accepted address on this system; the address is one argument.</summary>
    public static ProcessStartInfo BuildCommand(Uri uri)
    {
        var program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var command = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        command.ArgumentList.Add(uri.AbsoluteUri);
        return command;
    }

    /// <summary>
    /// The characters of RFC 3986 (letters, digits, "-._~", the delimiters and "%"), without the
    /// ones that mean something to a shell: "$", ";", "'" and "`" (never in our own addresses).
    /// </summary>
    private static bool IsAddressChar(char c)
    {
        if (char.IsAsciiLetterOrDigit(c))
        {
            return true;
        }
        return c switch
        {
            '-' or '.' or '_' or '~' or ':' or '/' or '?' or '#' or '[' or ']' or '@' or '!' or '&' or '(' or ')' or '*' or '+' or ',' or '=' or '%' => true,
            _ => false,
        };
    }

    private static bool StartProcess(ProcessStartInfo command)
    {
        try
        {
            using var process = Process.Start(command);
            return process != null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warn("the system could not open the address : " + ex.GetType().Name);
            return false;
        }
    }
}
