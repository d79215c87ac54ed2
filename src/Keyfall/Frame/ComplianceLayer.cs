using Keyfall.Engine;

namespace Keyfall.Frame;

/// <summary>
/// Holds the age and consent screens above everything else on screen: whatever the game adds to the
/// overlay later (dialogs, banners, fades), this layer puts itself back on top the next frame, so an
/// unanswered legal screen is never hidden under a dialog that opened after it.
/// </summary>
public sealed class ComplianceLayer : Node
{
    public ComplianceLayer() : base("ComplianceLayer")
    {
        FillParent = true;
    }

    /// <summary>
    /// The screens' ground: the game's own purple backdrop, opaque, so a legal screen looks like the game
    /// and nothing of the title or lobby beneath shows through to draw the eye.
    /// </summary>
    public static Image Backdrop() => new("ObjView", "title/loading_backdrop")
    {
        FillParent = true,
        Mode = ImageMode.Cover,
        FallbackColor = Color.FromHex("#2A1C52"),
        HitTestable = true,
    };

    protected override void Update()
    {
        var siblings = Parent!.Children;
        if (ChildCount > 0 && siblings[^1] != this)
        {
            SetAsLastSibling();
        }
    }
}
