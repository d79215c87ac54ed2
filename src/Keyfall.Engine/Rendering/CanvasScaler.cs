namespace Keyfall.Engine;

/// <summary>
/// How the canvas is scaled into a window whose shape is not the canvas's. The designed way fits the
/// whole canvas and letterboxes the rest; matching instead scales with the window's width (factor 0),
/// its height (factor 1) or between the two, cropping what no longer fits.
/// </summary>
public sealed class CanvasScaler
{
    public enum ScreenMatchMode
    {
        /// <summary>The whole canvas fits the window, letterboxed.</summary>
        Expand = 0,

        /// <summary>The scale follows the window's width or height as <see cref="MatchWidthOrHeight"/> says.</summary>
        MatchWidthOrHeight = 1,
    }

    private float _match;

    public ScreenMatchMode Mode { get; set; } = ScreenMatchMode.Expand;

    /// <summary>0 scales with the window's width, 1 with its height; kept within 0 to 1.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Window pixels per canvas unit for a window of this size.</summary>
    public float ScaleFor(float windowWidth, float windowHeight, float canvasWidth, float canvasHeight)
    {
        var byWidth = windowWidth / canvasWidth;
        var byHeight = windowHeight / canvasHeight;
        if (Mode == ScreenMatchMode.Expand || byWidth <= 0f || byHeight <= 0f)
        {
            return MathF.Min(byWidth, byHeight);
        }
        // Blended in log space, so halfway between a doubling and a halving is no change.
        return MathF.Pow(2f, float.Lerp(MathF.Log2(byWidth), MathF.Log2(byHeight), _match));
    }
}
