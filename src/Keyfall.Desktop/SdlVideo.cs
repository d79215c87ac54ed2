using System.Runtime.InteropServices;

namespace Keyfall.Desktop;

/// <summary>
/// Which video driver SDL chose for the window. With no display SDL quietly falls back to one that
/// draws nowhere, and the game would run unseen until killed.
/// </summary>
internal static class SdlVideo
{
    private static readonly string[] DriversWithoutAScreen = { "offscreen", "dummy", "evdev" };

    /// <summary>The driver's name, or empty when SDL has none or cannot be asked.</summary>
    public static string CurrentDriver()
    {
        try
        {
            return Marshal.PtrToStringUTF8(Sdl.SDL_GetCurrentVideoDriver()) ?? "";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>Whether the window is on a screen a player can see; a driver asked for by name (SDL_VIDEODRIVER) is taken as meant.</summary>
    public static bool HasScreen(string driver) =>
        driver.Length > 0 && (Array.IndexOf(DriversWithoutAScreen, driver) < 0 || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")));
}
