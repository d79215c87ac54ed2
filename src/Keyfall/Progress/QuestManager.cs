using System.Text.Json;
using Keyfall.Engine;
using Keyfall.Services;
using Keyfall.Common;

namespace Keyfall.Progress;

/// <summary>
/// The daily quests: draws three a day (one per quest group), advances them as the game reports
/// events, pays their rewards through the wallet, keeps today's state as JSON in the stored settings,
/// and lights the mark that tells the player a reward is waiting.
/// </summary>
public sealed class QuestManager : ManagerSingleton<QuestManager>
{
    public const string KEY_DAILY_QUEST_DATE = "LastDailyQuestDate";
    public const string KEY_DAILY_QUEST_PROGRESS = "DailyQuestProgress";

    /// <summary>Quests per day, one per group 1 to 3.</summary>
    public const int QuestCount = 3;

    private static readonly JsonSerializerOptions JsonOptions = new();

    /// <summary>Quest rows by number, in table order.</summary>
    public readonly Dictionary<int, QuestSheetCustomData> dicQuestSheetDatas = new();

    private TodayQuestData todayQuestData = new();
    private Node? clearAlarm;

    /// <summary>Raised when a quest is completed, for the first completion of one event: the row and its progress (the lobby's banner).</summary>
    public event Action<QuestSheetCustomData, int>? QuestCompleted;

    public TodayQuestData TodayQuestData => todayQuestData;

    /// <summary>Whether the reward-waiting mark is lit.</summary>
    public bool IsClearAlarmShown { get; private set; }

    /// <summary>The reward-waiting mark on the lobby's quest button; it takes the current state when set.</summary>
    public Node? objDailyQuestClearAlarm
    {
        get => clearAlarm;
        set
        {
            clearAlarm = value;
            ShowClearAlarm(IsClearAlarmShown);
        }
    }

    private ISettingsStore Settings => (World ?? Engine.World.Current).Settings;

    protected override void Awake()
    {
        base.Awake();
        UIManager.Inst.SharedWithFriends += OnSharedWithFriends;
        LoadSheet(DataTable.Load<QuestSheetData>("QuestSheet", (World ?? Engine.World.Current).AssetsFolder));
        CheckRefreshQuest(false);
        ShowClearAlarm(ExistRecvReward());
    }

    protected override void OnDestroy()
    {
        if (UIManager.HasInstance)
        {
            UIManager.Inst.SharedWithFriends -= OnSharedWithFriends;
        }
    }

    private void OnSharedWithFriends() => ClearQuest(QuestClearType.SHARE_WITH_FRIENDS, 1);

    public QuestSheetCustomData? GetQuestSheetCustomData(int questIndex) =>
        dicQuestSheetDatas.TryGetValue(questIndex, out var row) ? row : null;

    /// <summary>Draws new quests when the calendar day has changed; otherwise, at start, reads today's from the store.</summary>
    public void CheckRefreshQuest(bool isResume)
    {
        var stored = Settings.GetString(KEY_DAILY_QUEST_DATE, Utils.DefaultStoredText());
        var last = Utils.ParseStoredText(stored, DateTime.MinValue);
        if (last == DateTime.MinValue && !isResume && ReadStoredQuests() is { } kept)
        {
            // A damaged date must not throw the quests away: they count as today's from now on.
            Log.Warn("stored daily quest date unreadable, keeping the stored quests as today's : " + stored);
            todayQuestData = kept;
            Settings.SetString(KEY_DAILY_QUEST_DATE, Utils.ToStoredText(Utils.Now));
            return;
        }
        if (last == DateTime.MinValue)
        {
            last = Utils.Now.AddDays(-1);
        }
        if (Utils.IsDifferentDay(last))
        {
            SetNewQuest();
            ShowClearAlarm(ExistRecvReward());
            RefreshOpenQuestDialogs();
            return;
        }
        if (isResume)
        {
            return;
        }
        var loaded = ReadStoredQuests();
        if (loaded == null)
        {
            // Today's quests must always exist; damaged settings give a fresh draw rather than none.
            Log.Warn("stored daily quests unreadable, drawing new ones");
            SetNewQuest();
            return;
        }
        todayQuestData = loaded;
    }

    /// <summary>The quest dialog never shows yesterday's quests: on top it closes, beneath another dialog it shows today's.</summary>
    private static void RefreshOpenQuestDialogs()
    {
        if (!PopupManager.HasInstance)
        {
            return;
        }
        var popups = PopupManager.Inst;
        if (popups.CurrentPopupType == PopupType.PopupDailyQuest)
        {
            popups.CurrentPopup?.OnEventClose();
        }
        foreach (var popup in popups.OpenedPopups)
        {
            if (popup is UIPopupDailyQuest dialog && !dialog.IsDestroyed)
            {
                dialog.Fill();
            }
        }
    }

    /// <summary>Advances today's quests of a kind; the first one completed by this call opens the banner and lights the mark.</summary>
    public void ClearQuest(QuestClearType clearType, int clearCount)
    {
        if (clearCount <= 0)
        {
            return;
        }
        var changed = false;
        QuestSheetCustomData? firstCompleted = null;
        var firstProgress = 0;
        foreach (var quest in todayQuestData.questDatas)
        {
            var row = GetQuestSheetCustomData(quest.index);
            if (row == null || row.questClearType != clearType || quest.progress >= row.Param1)
            {
                continue;
            }
            quest.progress = (int)Math.Min(row.Param1, (long)quest.progress + clearCount);
            changed = true;
            if (firstCompleted == null && !quest.isRecvReward && quest.progress == row.Param1)
            {
                firstCompleted = row;
                firstProgress = quest.progress;
            }
        }
        // Every step is stored as it happens, so progress short of a completion survives a quit too.
        if (changed)
        {
            SaveQuestProgress();
        }
        if (firstCompleted != null)
        {
            QuestCompleted?.Invoke(firstCompleted, firstProgress);
            ShowClearAlarm(true);
        }
    }

    /// <summary>Pays the reward of today's quest at <paramref name="listIndex"/>; false, paying nothing, unless it is completed and not yet collected.</summary>
    public bool RecvReward(int listIndex)
    {
        if (listIndex < 0 || listIndex >= todayQuestData.questDatas.Count)
        {
            return false;
        }
        var quest = todayQuestData.questDatas[listIndex];
        var row = GetQuestSheetCustomData(quest.index);
        if (row == null || quest.isRecvReward || quest.progress < row.Param1)
        {
            return false;
        }
        // The reward and the collected mark are stored together: never paid twice, never lost.
        Settings.RunInTransaction(() =>
        {
            PlayerDataManager.Inst.IncreaseJewel(row.Jewel, AppEventManager.EarnedBy.Daily_Quest);
            quest.isRecvReward = true;
            SaveQuestProgress();
        });
        ShowClearAlarm(ExistRecvReward());
        return true;
    }

    /// <summary>Pays the all-complete reward, doubled for a video; false, paying nothing, unless all three were collected and it was not.</summary>
    public bool RecvAllCompleteReward(bool byAD)
    {
        if (!AllRewardsCollected() || todayQuestData.isAllCompleteRecvReward)
        {
            return false;
        }
        var amount = PlayerDataManager.Inst.dailyQuestAllClearRewardJewelCount * (byAD ? 2 : 1);
        Settings.RunInTransaction(() =>
        {
            PlayerDataManager.Inst.IncreaseJewel(amount, byAD ? AppEventManager.EarnedBy.Daily_Quest_All_Complete_By_AD : AppEventManager.EarnedBy.Daily_Quest_All_Complete);
            todayQuestData.isAllCompleteRecvReward = true;
            SaveQuestProgress();
        });
        ShowClearAlarm(false);
        return true;
    }

    /// <summary>Whether a quest reward or the all-complete reward is waiting to be collected.</summary>
    public bool ExistRecvReward()
    {
        foreach (var quest in todayQuestData.questDatas)
        {
            var row = GetQuestSheetCustomData(quest.index);
            if (row != null && quest.progress >= row.Param1 && !quest.isRecvReward)
            {
                return true;
            }
        }
        return AllRewardsCollected() && !todayQuestData.isAllCompleteRecvReward;
    }

    public void SaveQuestProgress()
    {
        var json = JsonSerializer.Serialize(todayQuestData, JsonOptions);
        Log.Info(json);
        Settings.SetString(KEY_DAILY_QUEST_PROGRESS, json);
    }

    /// <summary>Replaces the quest table (the start step does this from the "QuestSheet" table).</summary>
    public void LoadSheet(List<QuestSheetData> rows)
    {
        dicQuestSheetDatas.Clear();
        foreach (var row in rows)
        {
            if (!Enum.TryParse<QuestClearType>(row.Cleartype, ignoreCase: true, out var clearType) || !Enum.IsDefined(clearType) || int.TryParse(row.Cleartype, out _))
            {
                Log.Warn("QuestSheet quest " + row.Index + " has an unknown Cleartype : " + row.Cleartype);
                continue;
            }
            if (row.Param1 <= 0)
            {
                // A quest with no target would be done before it starts and would cut stored progress to nothing.
                Log.Warn("QuestSheet quest " + row.Index + " has no target above 0 : " + row.Param1);
                continue;
            }
            dicQuestSheetDatas[row.Index] = new QuestSheetCustomData(row, clearType);
        }
    }

    private void SetNewQuest()
    {
        // The day and its quests are stored together: a crash between them would serve yesterday's
        // collected quests as today's.
        Settings.RunInTransaction(() =>
        {
            Settings.SetString(KEY_DAILY_QUEST_DATE, Utils.ToStoredText(Utils.Now));
            DrawQuests();
        });
    }

    private void DrawQuests()
    {
        var today = new TodayQuestData();
        var random = (World ?? Engine.World.Current).Random;
        var candidates = new List<int>();
        for (var group = 1; group <= QuestCount; group++)
        {
            candidates.Clear();
            foreach (var row in dicQuestSheetDatas.Values)
            {
                if (row.Type == group)
                {
                    candidates.Add(row.Index);
                }
            }
            var index = candidates.Count > 0 ? candidates[random.Range(0, candidates.Count)] : 1;
            today.questDatas.Add(new QuestData { index = index });
        }
        todayQuestData = today;
        SaveQuestProgress();
    }

    /// <summary>Today's stored quests, or null when missing, unreadable or not three known quests.</summary>
    private TodayQuestData? ReadStoredQuests()
    {
        var json = Settings.GetString(KEY_DAILY_QUEST_PROGRESS, "");
        if (json.Length == 0)
        {
            return null;
        }
        TodayQuestData? data;
        try
        {
            data = JsonSerializer.Deserialize<TodayQuestData>(json, JsonOptions);
        }
        catch (JsonException)
        {
            return null;
        }
        if (data?.questDatas == null || data.questDatas.Count != QuestCount)
        {
            return null;
        }
        foreach (var quest in data.questDatas)
        {
            if (quest == null)
            {
                return null;
            }
            // A quest the table does not know (a damaged table) keeps its progress for when the table is whole again.
            var row = GetQuestSheetCustomData(quest.index);
            quest.progress = row == null ? Math.Max(0, quest.progress) : Math.Clamp(quest.progress, 0, Math.Max(0, row.Param1));
        }
        return data;
    }

    private bool AllRewardsCollected()
    {
        if (todayQuestData.questDatas.Count == 0)
        {
            return false;
        }
        foreach (var quest in todayQuestData.questDatas)
        {
            if (!quest.isRecvReward)
            {
                return false;
            }
        }
        return true;
    }

    private void ShowClearAlarm(bool show)
    {
        IsClearAlarmShown = show;
        clearAlarm?.SetActive(show);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            CheckRefreshQuest(true);
        }
    }
}
