using System.Numerics;

namespace Keyfall.Engine;

public enum PointerPhase
{
    Down,
    Move,
    Up,
}

/// <summary>A touch or mouse button at a point of the canvas (y up, origin at the centre).</summary>
public readonly record struct PointerEvent(int PointerId, PointerPhase Phase, Vector2 CanvasPosition);
