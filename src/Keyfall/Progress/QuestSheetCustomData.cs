/*
 * Copies a table row's values at construction, so later changes to that row do not show here.
 */
namespace Keyfall.Progress;

/// <summary>A quest row with its kind parsed.</summary>
public sealed class QuestSheetCustomData : QuestSheetData
{
    public QuestSheetCustomData(QuestSheetData row, QuestClearType clearType)
    {
        Index = row.Index;
        Type = row.Type;
        Cleartype = row.Cleartype;
        Jewel = row.Jewel;
        Param1 = row.Param1;
        questClearType = clearType;
    }

    /// <summary>
    /// Passed in already parsed; setting Cleartype later does not change it.
    /// </summary>
    public QuestClearType questClearType { get; }
}
