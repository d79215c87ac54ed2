/*
 * Checks how DataTable reads JSON table files that are damaged, misshapen or oversized. Each test
 * writes a file under tables/ in a temporary asset folder, loads it by name and compares what
 * survives. xUnit builds a new instance per test, so no folder is shared, and Dispose releases it
 * afterwards.
 */
using Keyfall.Chart;
using Keyfall.Common;
using Keyfall.Progress;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Common;

public sealed class DataTableTests : IDisposable
{
    private readonly TempAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void A_row_that_cannot_be_read_is_left_out_alone_and_a_null_text_reads_as_empty()
    {
        _assets.Write("tables/QuestSheet.json", """
            {"dataArray":[
              {"Index":1,"Type":1,"Cleartype":"PLAY_SONG","Jewel":5,"Param1":3},
              null,
              {"Index":"three","Type":1},
              7,
              {"Index":4,"Type":2,"Cleartype":null,"Jewel":1e300,"Param1":1},
              {"Index":5,"Type":3,"Cleartype":null,"Jewel":2,"Param1":1}
            ]}
            """);

        var positions = DataTable.LoadRows<QuestSheetData>("QuestSheet", _assets.Folder);
        var rows = DataTable.Load<QuestSheetData>("QuestSheet", _assets.Folder);

        // LoadRows keeps a null at each unreadable position, so six entries give six slots; Load
        // drops those slots and leaves rows 1 and 5.
        Assert.Equal(new[] { true, false, false, false, false, true }, positions.Select(r => r != null));
        Assert.Equal(new[] { 1, 5 }, rows.Select(r => r.Index));
        Assert.Equal("", rows[1].Cleartype);
        // Reading stops at the gap in slot two, so the readable row 5 behind it is left out as
        // well.
        Assert.Equal(new[] { 1 }, DataTable.UpToFirstBadRow(positions, "QuestSheet").Select(r => r.Index));
    }

    [Theory]
    [InlineData("{\"dataArray\":{}}")]
    [InlineData("[1,2]")]
    [InlineData("{\"dataArray\":[{\"index\":1}")]
    public void A_table_without_a_readable_row_list_reads_as_empty(string text)
    {
        _assets.Write("tables/SongSheet.json", text);

        Assert.Empty(SongSheet.Load(_assets.Folder).dataArray);
    }

    [Fact]
    public void A_file_far_too_big_for_a_table_is_refused_unread()
    {
        var path = _assets.Write("tables/DataSheet.json", "{\"dataArray\":[");
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Write))
        {
            // SetLength stretches the file to one byte over the limit without the test writing
            // that much data.
            file.SetLength(DataTable.MaxFileBytes + 1);
        }

        Assert.Empty(DataTable.Load<DataSheetData>("DataSheet", _assets.Folder));
    }
}
