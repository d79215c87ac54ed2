/*
 * Builds the icon at 2.2 times its size and fully transparent, then Start launches two tweens
 * together that shrink it into place and fade it in.
 */
using System.Numerics;
using Keyfall.Engine;

namespace Keyfall.Game;

/// <summary>An earned star or crown popping onto its place in the result dialog.</summary>
public sealed class TierEarnedEffect : Node
{
    public TierEarnedEffect(bool crown) : base(crown ? "CrownEffect" : "StarEffect")
    {
        Add(new Image("Icon", crown ? "ui/crown_on" : "ui/star_on")
        {
            Size = crown ? new Vector2(120f, 96f) : new Vector2(110f, 104f),
            FallbackColor = crown ? Color.FromHex("#FF9F1C") : Color.FromHex("#FFC93C"),
            CornerRadius = 24f,
        });
        Scale = new Vector2(2.2f, 2.2f);
        Opacity = 0f;
    }

    protected override void Start()
    {
        // OutBack overshoots, so the icon dips slightly below scale 1 before settling; the fade
        // ends at half the time, leaving that dip fully visible.
        Tween.ScaleTo(this, 1f, 0.3f, Ease.OutBack);
        Tween.Fade(this, 1f, 0.15f);
    }
}
