using System.Text.Json;
using Keyfall.Chart;
using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Frame;
using Keyfall.Progress;
using Keyfall.Services;

namespace Keyfall.Tests.Support;

/// <summary>
/// A headless game with small progress tables (options, skins, quests), a hand-moved clock and its
/// own analytics file. <see cref="Restart"/> starts the application again on the same stored settings,
/// with the next random seed.
/// </summary>
public sealed class ProgressWorld : IDisposable
{
    public const string DefaultOptions = """
        [{"Key":"DAILY_BONUS_REWARD_FREE_JEWEL_COUNT","Variable":"10"},
         {"Key":"DAILY_BONUS_REWARD_AD_JEWEL_COUNT_1","Variable":"20"},
         {"Key":"DAILY_QUEST_ALL_CLEAR_REWARD_JEWEL_COUNT","Variable":"30"}]
        """;

    public const string DefaultTiles = """
        [{"Index":1,"Locktype":"Free","Price":0,"Voice":0,"Tag":0,"Count":0},
         {"Index":2,"Locktype":"Free","Price":0,"Voice":1,"Tag":1,"Count":0},
         {"Index":3,"Locktype":"Jewel","Price":50,"Voice":2,"Tag":2,"Count":0},
         {"Index":4,"Locktype":"Ad","Price":0,"Voice":3,"Tag":3,"Count":3}]
        """;

    public const string DefaultQuests = """
        [{"Index":1,"Type":1,"Cleartype":"PLAY_SONG","Jewel":5,"Param1":5},
         {"Index":2,"Type":1,"Cleartype":"GET_SONG_CROWN_COUNT","Jewel":6,"Param1":3},
         {"Index":3,"Type":2,"Cleartype":"play_song_normal","Jewel":7,"Param1":3},
         {"Index":4,"Type":2,"Cleartype":"SHARE_WITH_FRIENDS","Jewel":8,"Param1":1},
         {"Index":5,"Type":3,"Cleartype":"GET_SONG_STAR_COUNT","Jewel":9,"Param1":5},
         {"Index":6,"Type":3,"Cleartype":"PLAY_SONG_HARD","Jewel":10,"Param1":2}]
        """;

    private readonly TempAssets _assets = new();
    private readonly string _dataFolder;
    private int _starts;

    public ProgressWorld(DateTime? now = null, TimeSpan? utcOffset = null, ISettingsStore? settings = null,
        string options = DefaultOptions, string tiles = DefaultTiles, string quests = DefaultQuests, int seed = 1)
    {
        WriteTable("DataSheet", options);
        WriteTable("TileSheet", tiles);
        WriteTable("QuestSheet", quests);
        _dataFolder = Path.Combine(_assets.Folder, "data");
        Settings = settings ?? new MemorySettingsStore();
        Clock = new ManualClock(now ?? new DateTime(2026, 7, 1, 12, 0, 0), utcOffset ?? TimeSpan.FromHours(9));
        Seed = seed;
        Host = Start(seed);
    }

    public ISettingsStore Settings { get; }

    public ManualClock Clock { get; }

    public HeadlessHost Host { get; private set; }

    public int Seed { get; }

    public string AssetsFolder => _assets.Folder;

    public string AnalyticsFile => Path.Combine(_dataFolder, LocalAnalyticsService.FileName);

    public void WriteTable(string name, string rowsJson) =>
        _assets.Write("tables/" + name + ".json", "{\"SheetName\":\"" + name + "\",\"WorksheetName\":\"" + name + "\",\"dataArray\":" + rowsJson + "}");

    /// <summary>Quits and starts the application again: a new world, fresh managers, the same store.</summary>
    public HeadlessHost Restart()
    {
        Host.World.NotifyQuitting();
        _starts++;
        Host = Start(Seed + _starts);
        return Host;
    }

    /// <summary>A new world with the managers the start-up makes, in its order.</summary>
    private HeadlessHost Start(int seed)
    {
        var host = new HeadlessHost(Settings, Clock, seed, _assets.Folder);
        // As the boot does, before any manager: this folder has no configuration file, so the defaults hold.
        GlobalSetting.LoadConfigData(_assets.Folder);
        // The managers progress code reaches, made as the start-up makes them and in its order, so none
        // comes to life on first use (the order in which they listen and load would then be the test's).
        var managers = host.World.Root.Add(new Node(KeyfallApp.ManagersNodeName));
        managers.SetAsFirstSibling();
        managers.Add(new LocalizingStringManager());
        managers.Add(new PopupManager());
        managers.Add(new UIManager());
        managers.Add(new AppEventManager());
        managers.Add(new PlayerDataManager());
        managers.Add(new TileData());
        managers.Add(new SongData());
        managers.Add(new SongParser());
        managers.Add(new QuestManager());
        managers.Add(new AnalyticsServiceManager());
        return host;
    }

    /// <summary>Stores today's quests as if drawn now (quest number, progress, collected), then restarts.</summary>
    public HeadlessHost RestartWithQuests(params (int index, int progress, bool collected)[] quests)
    {
        var parts = new List<string>();
        foreach (var (index, progress, collected) in quests)
        {
            parts.Add("{\"index\":" + index + ",\"progress\":" + progress + ",\"isRecvReward\":" + (collected ? "true" : "false") + "}");
        }
        Settings.SetString("LastDailyQuestDate", Utils.ToStoredText(Clock.Now));
        Settings.SetString("DailyQuestProgress", "{\"questDatas\":[" + string.Join(",", parts) + "],\"isAllCompleteRecvReward\":false}");
        return Restart();
    }

    /// <summary>Gives the running game its analytics service, as the start-up does.</summary>
    public LocalAnalyticsService StartAnalytics()
    {
        var service = new LocalAnalyticsService(_dataFolder);
        AnalyticsServiceManager.Inst.Attach(service);
        return service;
    }

    /// <summary>The events written to the analytics file, optionally only those of one name.</summary>
    public List<JsonElement> Events(string? name = null)
    {
        var events = new List<JsonElement>();
        if (!File.Exists(AnalyticsFile))
        {
            return events;
        }
        foreach (var line in File.ReadAllLines(AnalyticsFile))
        {
            var element = JsonDocument.Parse(line).RootElement.Clone();
            if (element.GetProperty("type").GetString() == "event" && (name == null || element.GetProperty("name").GetString() == name))
            {
                events.Add(element);
            }
        }
        return events;
    }

    public void Dispose()
    {
        Host.World.NotifyQuitting();
        _assets.Dispose();
    }
}
