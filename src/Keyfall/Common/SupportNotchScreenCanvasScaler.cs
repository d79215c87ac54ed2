using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>
/// Attached to a screen, it carries an alternative width-or-height matching factor for the canvas
/// scaler on screens with a notch. Nothing changes unless <see cref="SetValue"/> is called.
/// </summary>
public sealed class SupportNotchScreenCanvasScaler : Node
{
    public SupportNotchScreenCanvasScaler() : base("SupportNotchScreenCanvasScaler")
    {
    }

    public bool SupportOrientation { get; set; }

    /// <summary>The alternative factor: 0 scales with the window's width, 1 with its height.</summary>
    public float matchWidthOrHeight { get; set; }

    /// <summary>The scaler's designed factor, remembered when the screen starts.</summary>
    public float orgMathWidthOrHeight { get; private set; }

    public bool isNotchScreen { get; private set; }

    public bool isPortraitView { get; private set; }

    /// <summary>Gives the canvas scaler the alternative factor.</summary>
    public void SetValue() => World!.CanvasScaler.MatchWidthOrHeight = matchWidthOrHeight;

    protected override void Start()
    {
        orgMathWidthOrHeight = World!.CanvasScaler.MatchWidthOrHeight;
    }
}
