using Keyfall.Common;

namespace Keyfall.Chart;

/// <summary>The song table as loaded from the data tables.</summary>
public sealed class SongSheet
{
    public const string TableName = "SongSheet";

    public string SheetName { get; set; } = "";

    public string WorksheetName { get; set; } = "";

    public List<SongSheetData> dataArray { get; set; } = new();

    public static SongSheet Load(string? assetsFolder = null) => new()
    {
        SheetName = TableName,
        WorksheetName = TableName,
        dataArray = DataTable.Load<SongSheetData>(TableName, assetsFolder),
    };
}
