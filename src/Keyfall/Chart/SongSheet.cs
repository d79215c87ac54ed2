using Keyfall.Common;

namespace Keyfall.Chart;

/// <summary>The song table as loaded from the data tables.</summary>
public sealed class SongSheet
{
    public const string TableName = "SongSheet";

    public string SheetName { get; set; } = "";

    public string WorksheetName { get; set; } = "";

    public List<SongSheetData> dataArray { get; set; } = new();

    /// <summary>Rows count by position (row k is song k), so the table ends before a row that cannot be read.</summary>
    public static SongSheet Load(string? assetsFolder = null) => new()
    {
        SheetName = TableName,
        WorksheetName = TableName,
        dataArray = DataTable.UpToFirstBadRow(DataTable.LoadRows<SongSheetData>(TableName, assetsFolder), TableName),
    };
}
