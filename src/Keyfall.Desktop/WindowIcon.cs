using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Keyfall.Desktop;

/// <summary>Gives the window the game's icon through SDL, which MonoGame's desktop build runs on.</summary>
internal static class WindowIcon
{
    public static void Set(GameWindow window, Texture2D texture)
    {
        var pixels = new XnaColor[texture.Width * texture.Height];
        texture.GetData(pixels);
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            // ABGR8888 in SDL's naming is RGBA byte order on little-endian machines.
            var surface = Sdl.SDL_CreateRGBSurfaceWithFormatFrom(handle.AddrOfPinnedObject(), texture.Width, texture.Height, 32, texture.Width * 4, 0x16762004);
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
