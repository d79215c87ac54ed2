using System.Numerics;
using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>Placed on a dialog, grows its main panel from 0.4 to its designed scale with a slight overshoot.</summary>
public sealed class PopupOpenTweener : Node
{
    public const float startScale = 0.4f;
    public const float tweenTime = 0.4f;

    public PopupOpenTweener(Node? mainPanel) : base("PopupOpenTweener")
    {
        ObjMainPanel = mainPanel;
    }

    public Node? ObjMainPanel { get; set; }

    private Vector2 _designedScale = Vector2.One;

    protected override void Awake()
    {
        // Shrunk at once, so the frame the dialog opens in never shows it at full size.
        if (ObjMainPanel != null)
        {
            _designedScale = ObjMainPanel.Scale;
            ObjMainPanel.Scale = _designedScale * startScale;
        }
    }

    protected override void Start()
    {
        if (ObjMainPanel != null)
        {
            Tween.ScaleTo(ObjMainPanel, _designedScale, tweenTime, Ease.OutBack).From(_designedScale * startScale);
        }
    }
}
