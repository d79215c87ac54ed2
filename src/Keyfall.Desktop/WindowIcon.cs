using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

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

    public static void Set(GameWindow window, Texture2D texture)
    {
        var pixels = new XnaColor[texture.Width * texture.Height];
        texture.GetData(pixels);
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            // ABGR8888 in SDL's naming is RGBA byte order on little-endian machines.
            var surface = SDL_CreateRGBSurfaceWithFormatFrom(handle.AddrOfPinnedObject(), texture.Width, texture.Height, 32, texture.Width * 4, 0x16762004);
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
