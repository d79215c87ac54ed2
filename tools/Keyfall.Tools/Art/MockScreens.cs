using SkiaSharp;

namespace Keyfall.Tools.Art;

/// <summary>Mock game and lobby screens at the default 540 x 960 window, to judge the art at its real size.</summary>
internal static class MockScreens
{
    public static void Draw(SKCanvas c, PictureFolder p)
    {
    }
}
