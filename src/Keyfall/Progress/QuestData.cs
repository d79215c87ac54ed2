using System.Text.Json.Serialization;

namespace Keyfall.Progress;

/// <summary>One of today's quests: which one, how far, and whether its reward was collected.</summary>
public sealed class QuestData
{
    [JsonPropertyName("index")]
    public int index { get; set; }

    [JsonPropertyName("progress")]
    public int progress { get; set; }

    [JsonPropertyName("isRecvReward")]
    public bool isRecvReward { get; set; }
}
