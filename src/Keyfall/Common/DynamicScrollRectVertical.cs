/*
 * Answers the axis questions of the shared scrolling list with Y, so lengths come from Y and go
 * back into Y.
 */
using System.Numerics;

namespace Keyfall.Common;

/// <summary>A dynamic list whose items run downwards.</summary>
public sealed class DynamicScrollRectVertical : DynamicScrollRect
{
    public DynamicScrollRectVertical(string name = "") : base(name, horizontal: false)
    {
    }

    public override float GetDimension(Vector2 vector) => vector.Y;

    public override Vector2 GetVector(float value) => new(0f, value);

    public override Vector2 GetReverseVector(float value) => new(value, 0f);

    /// <summary>
    /// Y grows upwards, so a list running downwards advances by negative steps.
    /// </summary>
    public override float OneOrMinusOne() => -1f;

    public override float ReverseOneOrMinusOne() => 1f;

    public override float GetViewSize() => EffectiveSize.Y;
}
