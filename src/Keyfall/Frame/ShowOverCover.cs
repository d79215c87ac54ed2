using Keyfall.Engine;

namespace Keyfall.Frame;

/// <summary>
/// Placed on a panel that lies on a fading cover, shows the panel only over the last part of the cover's
/// fade, so the panel never shows through half-faded over the screen beneath (a double exposure).
/// </summary>
public sealed class ShowOverCover : Node
{
    /// <summary>The cover's opacity from which the panel starts to show.</summary>
    public const float From = 0.8f;

    public ShowOverCover() : base("ShowOverCover")
    {
    }

    protected override void Update()
    {
        var panel = Parent;
        var cover = panel?.Parent;
        if (panel == null || cover == null)
        {
            return;
        }
        var coverOpacity = cover.Opacity;
        var shown = Math.Clamp((coverOpacity - From) / (1f - From), 0f, 1f);
        // The panel's own opacity is multiplied by the cover's; this leaves it at the share it should show.
        panel.Opacity = coverOpacity > 0.001f ? shown / coverOpacity : 0f;
    }
}
