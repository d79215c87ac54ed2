using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Keyfall.Desktop;

/// <summary>Gives the window the game's icon through SDL, which MonoGame's desktop build runs on.</summary>
internal static partial class WindowIcon
{
    private const string Sdl = "SDL2";
    private static readonly string[] SdlFileNames = { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so" };

    static WindowIcon()
    {
        // MonoGame ships SDL under its platform file name, which a plain "SDL2" does not find on Linux.
        NativeLibrary.SetDllImportResolver(typeof(WindowIcon).Assembly, static (name, assembly, path) =>
        {
            if (name != Sdl)
            {
                return IntPtr.Zero;
            }
            foreach (var file in SdlFileNames)
            {
                if (NativeLibrary.TryLoad(file, assembly, path, out var handle))
                {
                    return handle;
                }
            }
            return IntPtr.Zero;
        });
    }

    /// <summary>Reads the icon's PNG into straight RGBA (on any thread); null when it is missing or cannot be read.</summary>
    public static (byte[] Pixels, int Width, int Height)? Read(string path)
    {
        try
        {
            if (!File.Exists(path) || !PngDecoder.TryDecode(File.ReadAllBytes(path), out var width, out var height, out var pixels))
            {
                return null;
            }
            // The decoder premultiplies for drawing; the window system wants straight alpha.
            for (var i = 0; i < pixels.Length; i += 4)
            {
                var a = pixels[i + 3];
                if (a is > 0 and < 255)
                {
                    pixels[i] = (byte)Math.Min(255, pixels[i] * 255 / a);
                    pixels[i + 1] = (byte)Math.Min(255, pixels[i + 1] * 255 / a);
                    pixels[i + 2] = (byte)Math.Min(255, pixels[i + 2] * 255 / a);
                }
            }
            return (pixels, width, height);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Keyfall.Engine.Log.Warn("window icon unreadable : " + ex.Message);
            return null;
        }
    }

    public static void Set(GameWindow window, byte[] pixels, int width, int height)
    {
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            // ABGR8888 in SDL's naming is RGBA byte order on little-endian machines.
            var surface = SDL_CreateRGBSurfaceWithFormatFrom(handle.AddrOfPinnedObject(), width, height, 32, width * 4, 0x16762004);
            if (surface == IntPtr.Zero)
            {
                return;
            }
            SDL_SetWindowIcon(window.Handle, surface);
            SDL_FreeSurface(surface);
        }
        finally
        {
            handle.Free();
        }
    }

    [LibraryImport(Sdl)]
    private static partial IntPtr SDL_CreateRGBSurfaceWithFormatFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [LibraryImport(Sdl)]
    private static partial void SDL_SetWindowIcon(IntPtr window, IntPtr surface);

    [LibraryImport(Sdl)]
    private static partial void SDL_FreeSurface(IntPtr surface);
}
