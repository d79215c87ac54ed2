/*
 * Turns linear progress into eased progress: the enum picks a curve and Evaluate computes it,
 * keeping no state between calls. Tween.Step passes in elapsed time over duration and scales the
 * distance from start to end value by the result. The Back curves leave 0..1 on the way, so an
 * animated value can run past its start or end.
 */
namespace Keyfall.Engine;

/// <summary>The ease curves the game's animations use.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
}

public static class Easing
{
    private const float Overshoot = 1.70158f;

    /// <summary>The eased progress for t in 0..1; every curve maps 0 to 0 and 1 to 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Both ends return here exactly, so rounding in the formulas below cannot leave an
        // animation slightly off.
        if (t <= 0f)
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return 1f;
        }
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.OutBack:
                {
                    var c3 = Overshoot + 1f;
                    return 1f + c3 * MathF.Pow(t - 1f, 3f) + Overshoot * MathF.Pow(t - 1f, 2f);
                }
            case Ease.InOutBack:
                {
                    // The halves meet at 0.5; t = 0.25 gives about -0.1, a pull back before the
                    // move.
                    var c2 = Overshoot * 1.525f;
                    return t < 0.5f
                        ? MathF.Pow(2f * t, 2f) * ((c2 + 1f) * 2f * t - c2) / 2f
                        : (MathF.Pow(2f * t - 2f, 2f) * ((c2 + 1f) * (t * 2f - 2f) + c2) + 2f) / 2f;
                }
            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            // Linear has no case of its own and lands here.
            default:
                return t;
        }
    }

    private static float OutBounce(float t)
    {
        // n1 is d1 squared, so neighbouring arcs meet at 1: the first reaches 7.5625 / 2.75² = 1
        // at t = 1 / d1, and the second dips to 0.75 at 1.5 / d1. Changing one constant alone
        // makes the curve jump.
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1)
        {
            return n1 * t * t;
        }
        if (t < 2f / d1)
        {
            t -= 1.5f / d1;
            return n1 * t * t + 0.75f;
        }
        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return n1 * t * t + 0.9375f;
        }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
