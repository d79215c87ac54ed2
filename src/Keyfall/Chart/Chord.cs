namespace Keyfall.Chart;

/// <summary>One tile's worth of notes: what it plays, how many slots it covers and its lane (0 to 3).</summary>
public sealed class Chord
{
    public Chord(List<Note> notes, int sizeOfTile, int row)
    {
        Notes = notes;
        SetData(notes, sizeOfTile, row);
    }

    public List<Note> Notes { get; private set; }

    /// <summary>Length in slots: 1 is a short tile, 2 or more a long tile that must be held.</summary>
    public int SizeOfTile { get; private set; }

    /// <summary>The lane, 0 to 3 from left to right.</summary>
    public int Row { get; private set; }

    public void SetData(List<Note> notes, int sizeOfTile, int row)
    {
        Notes = notes;
        SizeOfTile = sizeOfTile;
        Row = row;
    }
}
