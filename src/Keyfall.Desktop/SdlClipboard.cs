using System.Runtime.InteropServices;

namespace Keyfall.Desktop;

/// <summary>The system clipboard through SDL, which the desktop build already runs on; the share sheet writes to it.</summary>
internal static partial class SdlClipboard
{
    static SdlClipboard()
    {
        // The window icon's set-up teaches the assembly where MonoGame's SDL file is.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(WindowIcon).TypeHandle);
    }

    public static bool Set(string text)
    {
        try
        {
            return SDL_SetClipboardText(text) == 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Engine.Log.Warn("clipboard unavailable : " + ex.Message);
            return false;
        }
    }

    [LibraryImport("SDL2", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SDL_SetClipboardText(string text);
}
