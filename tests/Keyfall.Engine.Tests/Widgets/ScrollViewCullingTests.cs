/*
 * Checks that a scroll view draws only the rows near its window, by counting the Draw calls each
 * row receives.
 */
using System.Numerics;

namespace Keyfall.Engine.Tests.Widgets;

public class ScrollViewCullingTests
{
    private sealed class Row : Node
    {
        public Row(int index) : base("Row" + index)
        {
            Size = new Vector2(400f, 100f);
        }

        public int Draws { get; private set; }

        public override void Draw(IRenderer renderer, in Matrix3x2 world, float opacity) => Draws++;

        public void ResetDraws() => Draws = 0;
    }

    [Fact]
    public void ALongListDrawsOnlyTheRowsInItsWindow()
    {
        var host = new HeadlessHost();
        var list = host.World.Root.Add(new ScrollView("List") { Size = new Vector2(400f, 300f) });
        var rows = new List<Row>();
        for (var i = 0; i < 40; i++)
        {
            var row = list.Content.Add(new Row(i));
            // Rows are placed by their centres, going down: row 0 at -50, row 1 at -150.
            row.Position = new Vector2(0f, -(i + 0.5f) * 100f);
            rows.Add(row);
        }
        list.ContentHeight = 4000f;
        host.Step();
        // Rows 0-2 fill the window; row 3 lies just below its edge, within the half row kept for what pokes out.
        Assert.Equal(Enumerable.Range(0, 4), DrawnRows(rows));

        list.Offset = 1020f;
        host.Step();
        // The window covers 1020 to 1320, or 970 to 1370 with half a row on each side, so it
        // touches rows 9 (900 to 1000) to 13 (1300 to 1400).
        Assert.Equal(Enumerable.Range(9, 5), DrawnRows(rows));

        // The same rows outside a clipping window are all drawn: only lists cull.
        var plain = host.World.Root.Add(new Node("Plain"));
        foreach (var row in rows)
        {
            row.SetParent(plain);
        }
        host.Step();
        Assert.Equal(Enumerable.Range(0, 40), DrawnRows(rows));
    }

    /// <summary>
    /// Returns the rows drawn since the last call and resets the counts, so each check sees only
    /// the frames stepped after the previous one.
    /// </summary>
    private static IEnumerable<int> DrawnRows(List<Row> rows)
    {
        var drawn = new List<int>();
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i].Draws > 0)
            {
                drawn.Add(i);
            }
        }
        foreach (var row in rows)
        {
            row.ResetDraws();
        }
        return drawn;
    }
}
