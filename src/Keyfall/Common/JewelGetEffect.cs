using System.Numerics;
using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>The jewel-received burst: a jewel that pops, rises and fades in half a second.</summary>
public sealed class JewelGetEffect : Node
{
    public JewelGetEffect() : base("JewelGetEffect")
    {
        Add(new Image("Jewel", "ui/jewel") { Size = new Vector2(72f, 72f), FallbackColor = Color.FromHex("#4FD2FF"), CornerRadius = 18f });
    }

    protected override void Start()
    {
        Tween.ScaleTo(this, 1.5f, 0.5f, Ease.OutBack).From(0.6f);
        Tween.Move(this, Position + new Vector2(0f, 70f), 0.5f, Ease.OutCubic);
        Tween.Fade(this, 0f, 0.5f, Ease.InCubic);
    }
}
