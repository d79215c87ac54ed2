using System.Numerics;

namespace Keyfall.Engine;

/// <summary>Lays its active children out in rows of cells, left to right and top to bottom.</summary>
public class GridLayout : Node
{
    public GridLayout(string name = "") : base(name)
    {
    }

    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    public int Columns { get; set; } = 1;

    /// <summary>Space between the grid's top edge and the first row.</summary>
    public float PaddingTop { get; set; }

    /// <summary>The height the laid-out children need.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>Places the children; the grid's own size grows to hold them.</summary>
    public void Layout()
    {
        var columns = Math.Max(1, Columns);
        var width = columns * CellSize.X + (columns - 1) * Spacing.X;
        var index = 0;
        var rows = 0;
        // By index: a list row lays its icons out again each time it is refilled, and this allocates nothing.
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf)
            {
                continue;
            }
            var column = index % columns;
            var row = index / columns;
            rows = row + 1;
            child.Position = new Vector2(
                -width / 2f + column * (CellSize.X + Spacing.X) + CellSize.X / 2f,
                -PaddingTop - row * (CellSize.Y + Spacing.Y) - CellSize.Y / 2f);
            index++;
        }
        ContentHeight = PaddingTop + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        Size = new Vector2(width, ContentHeight);
        Pivot = new Vector2(0.5f, 1f);
    }

    protected override void Start() => Layout();
}
