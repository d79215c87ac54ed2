namespace Keyfall.Desktop;

/// <summary>The system clipboard through SDL, which the desktop build already runs on; the share sheet writes to it.</summary>
internal static class SdlClipboard
{
    public static bool Set(string text)
    {
        try
        {
            return Sdl.SDL_SetClipboardText(text) == 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Engine.Log.Warn("clipboard unavailable : " + ex.Message);
            return false;
        }
    }
}
