using System.Numerics;
using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>
/// Attached to a screen element (as its child), it carries an alternative position for screens with
/// a notch. No screen here reports a notch, so the element keeps its designed position unless
/// <see cref="SetPosition"/> is called.
/// </summary>
public sealed class SupportNotchScreenAnchoredPosition : Node
{
    public SupportNotchScreenAnchoredPosition() : base("SupportNotchScreenAnchoredPosition")
    {
    }

    public bool SupportOrientation { get; set; }

    public float xPosition { get; set; }

    public float yPosition { get; set; }

    /// <summary>The element's designed position, remembered when it starts.</summary>
    public Vector2 orgAnchoredPosition { get; private set; }

    public bool isNotchScreen { get; private set; }

    public bool isPortraitView { get; private set; }

    /// <summary>Whether the screen has a notch: never, on the devices this game runs on.</summary>
    public static bool IsNotchScreen() => false;

    /// <summary>Moves the element to the alternative position.</summary>
    public void SetPosition()
    {
        if (Parent != null)
        {
            Parent.Position = new Vector2(xPosition, yPosition);
        }
    }

    protected override void Start()
    {
        orgAnchoredPosition = Parent?.Position ?? Vector2.Zero;
    }
}
