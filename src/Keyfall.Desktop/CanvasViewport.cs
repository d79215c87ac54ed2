/*
 * Converts points between window pixels and canvas units with a scale and offsets fixed at
 * construction, so a resized window needs a new value. ToScreen and ToCanvas undo each other and
 * must be changed together.
 */
using System.Numerics;

namespace Keyfall.Desktop;

/// <summary>Maps the portrait canvas (y up, origin at the centre) into the window, centred and scaled as the world's canvas scaler says.</summary>
internal readonly struct CanvasViewport
{
    public CanvasViewport(int windowWidth, int windowHeight, Keyfall.Engine.CanvasScaler scaler)
    {
        var canvas = Keyfall.Engine.World.CanvasSize;
        Scale = scaler.ScaleFor(windowWidth, windowHeight, canvas.X, canvas.Y);
        // Half the leftover width goes on each side; the offset is negative when the scaled canvas
        // is wider than the window.
        OffsetX = (windowWidth - canvas.X * Scale) / 2f;
        OffsetY = (windowHeight - canvas.Y * Scale) / 2f;
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
    }

    public float Scale { get; }

    public float OffsetX { get; }

    public float OffsetY { get; }

    public int WindowWidth { get; }

    public int WindowHeight { get; }

    /// <summary>
    /// Canvas y is subtracted because window y grows downwards; canvas (0, 0) lands on the window's
    /// centre.
    /// </summary>
    public Vector2 ToScreen(Vector2 canvas)
    {
        var size = Keyfall.Engine.World.CanvasSize;
        return new Vector2(OffsetX + (canvas.X + size.X / 2f) * Scale, OffsetY + (size.Y / 2f - canvas.Y) * Scale);
    }

    /// <summary>
    /// Takes off the offset before dividing by the scale, the reverse of ToScreen's order, so Scale
    /// must not be zero.
    /// </summary>
    public Vector2 ToCanvas(Vector2 screen)
    {
        var size = Keyfall.Engine.World.CanvasSize;
        return new Vector2((screen.X - OffsetX) / Scale - size.X / 2f, size.Y / 2f - (screen.Y - OffsetY) / Scale);
    }
}
