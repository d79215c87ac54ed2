/*
 * Answers the axis questions of the shared scrolling list with X, so lengths come from X and go
 * back into X.
 */
using System.Numerics;

namespace Keyfall.Common;

/// <summary>A dynamic list whose items run to the right.</summary>
public sealed class DynamicScrollRectHorizontal : DynamicScrollRect
{
    public DynamicScrollRectHorizontal(string name = "") : base(name, horizontal: true)
    {
    }

    public override float GetDimension(Vector2 vector) => vector.X;

    public override Vector2 GetVector(float value) => new(value, 0f);

    /// <summary>
    /// Reverse here means the other axis, not a changed sign: 5 gives (0, 5).
    /// </summary>
    public override Vector2 GetReverseVector(float value) => new(0f, value);

    public override float OneOrMinusOne() => 1f;

    public override float ReverseOneOrMinusOne() => -1f;

    public override float GetViewSize() => EffectiveSize.X;
}
