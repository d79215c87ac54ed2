namespace Keyfall.Progress;

/// <summary>One row of the option table: an option's name and its value as text.</summary>
public sealed class DataSheetData
{
    public string Key { get; set; } = "";

    public string Variable { get; set; } = "";
}
