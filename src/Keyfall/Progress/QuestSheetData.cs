namespace Keyfall.Progress;

/// <summary>One row of the quest table.</summary>
public class QuestSheetData
{
    public int Index { get; set; }

    /// <summary>The quest group, 1 to 3; one quest of each group is drawn per day.</summary>
    public int Type { get; set; }

    /// <summary>A <see cref="QuestClearType"/> name in any case; also names the quest's texts.</summary>
    public string Cleartype { get; set; } = "";

    public int Jewel { get; set; }

    /// <summary>The target count.</summary>
    public int Param1 { get; set; }
}
