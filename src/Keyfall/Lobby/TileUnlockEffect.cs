/*
 * Builds a ring and its sparkles in the constructor, then sets all their tweens going at once in
 * Start, which tells them apart by child order alone.
 */
using System.Numerics;
using Keyfall.Engine;
using Keyfall.Common;

namespace Keyfall.Lobby;

/// <summary>The burst over a cell while a skin unlocks: a golden ring that opens and a few sparkles that fly out.</summary>
public sealed class TileUnlockEffect : Node
{
    private const int Sparkles = 8;

    public TileUnlockEffect() : base("TileUnlockEffect")
    {
        // Must be added first, as Start takes child 0 for the ring; a radius of half the size
        // rounds the square fully.
        Add(new Image("Ring") { Size = new Vector2(220f, 220f), FallbackColor = new Color(1f, 0.86f, 0.35f, 0.7f), CornerRadius = 110f });
        for (var i = 0; i < Sparkles; i++)
        {
            Add(UiKit.Picture("Sparkle" + i, "ui/jewel", new Vector2(34f, 34f), Color.FromHex("#4FD2FF")));
        }
    }

    protected override void Start()
    {
        var duration = ItemListTile.UnlockEffectSeconds;
        var ring = Children[0];
        Tween.ScaleTo(ring, 1.3f, duration, Ease.OutCubic).From(0.2f);
        Tween.Fade(ring, 0f, duration, Ease.InCubic);
        for (var i = 1; i < Children.Count; i++)
        {
            // Child 1 gets angle 0, and each next one 45 degrees more (a full turn over 8), so
            // child 3 flies 150 units along Y.
            var angle = (i - 1) * MathF.Tau / Sparkles;
            var sparkle = Children[i];
            Tween.Move(sparkle, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 150f, duration, Ease.OutCubic);
            Tween.ScaleTo(sparkle, 0.4f, duration, Ease.InCubic).From(1.2f);
            Tween.Fade(sparkle, 0f, duration, Ease.InCubic);
        }
    }
}
