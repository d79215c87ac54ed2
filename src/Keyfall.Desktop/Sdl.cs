using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Keyfall.Desktop;

/// <summary>
/// The desktop build's one way into SDL, which MonoGame's window runs on: where its library file is
/// found, and every SDL function the game calls itself (the window icon, the clipboard, the video
/// driver, the mouse-button event watch).
/// </summary>
internal static partial class Sdl
{
    private const string Library = "SDL2";

    // MonoGame ships SDL under its platform file name, which a plain "SDL2" does not find on Linux.
    private static readonly string[] FileNames = { "libSDL2-2.0.so.0", "libSDL2.so", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.dylib" };

    /// <summary>Teaches this assembly where SDL's file is before any call to it.</summary>
    [ModuleInitializer]
    internal static void FindTheLibrary() =>
        NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, static (name, assembly, path) => name == Library && TryLoad(assembly, path, out var handle) ? handle : IntPtr.Zero);

    /// <summary>An SDL function that is called through a pointer; false when SDL or the function cannot be found.</summary>
    public static bool TryGetExport(string function, out IntPtr address)
    {
        address = IntPtr.Zero;
        return TryLoad(Assembly.GetExecutingAssembly(), null, out var library) && NativeLibrary.TryGetExport(library, function, out address);
    }

    private static bool TryLoad(Assembly assembly, DllImportSearchPath? path, out IntPtr handle)
    {
        foreach (var file in FileNames)
        {
            if (NativeLibrary.TryLoad(file, assembly, path, out handle))
            {
                return true;
            }
        }
        handle = IntPtr.Zero;
        return false;
    }

    [LibraryImport(Library)]
    public static partial IntPtr SDL_CreateRGBSurfaceWithFormatFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [LibraryImport(Library)]
    public static partial void SDL_SetWindowIcon(IntPtr window, IntPtr surface);

    [LibraryImport(Library)]
    public static partial void SDL_FreeSurface(IntPtr surface);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int SDL_SetClipboardText(string text);

    [LibraryImport(Library)]
    public static partial IntPtr SDL_GetCurrentVideoDriver();
}
