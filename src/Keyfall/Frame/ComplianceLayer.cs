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

    protected override void Update()
    {
        var siblings = Parent!.Children;
        if (ChildCount > 0 && siblings[^1] != this)
        {
            SetAsLastSibling();
        }
    }
}
