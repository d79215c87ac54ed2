using System.Text.Json.Serialization;

namespace Keyfall.Progress;

/// <summary>Today's three quests, in group order, and whether the all-complete reward was collected.</summary>
public sealed class TodayQuestData
{
    [JsonPropertyName("questDatas")]
    public List<QuestData> questDatas { get; set; } = new();

    [JsonPropertyName("isAllCompleteRecvReward")]
    public bool isAllCompleteRecvReward { get; set; }
}
