using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Keyfall.Desktop;

/// <summary>Gives the window the game's icon through SDL, which MonoGame's desktop build runs on.</summary>
internal static class WindowIcon
{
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
            var surface = Sdl.SDL_CreateRGBSurfaceWithFormatFrom(handle.AddrOfPinnedObject(), width, height, 32, width * 4, 0x16762004);
            if (surface == IntPtr.Zero)
            {
                return;
            }
            Sdl.SDL_SetWindowIcon(window.Handle, surface);
            Sdl.SDL_FreeSurface(surface);
        }
        finally
        {
            handle.Free();
        }
    }
}
