namespace Keyfall.Import;

/// <summary>A played note of a chart, placed on the slot grid.</summary>
public readonly record struct ChartNote(int Pitch, int Slot, int Length, bool Melody);
