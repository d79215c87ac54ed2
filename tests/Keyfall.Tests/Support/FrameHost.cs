using System.Text.Json;
using Keyfall.Engine;
using Keyfall.Frame;
using Keyfall.Tests.Fixtures;
using Keyfall.Common;
using Keyfall.Lobby;
using Keyfall.Services;

namespace Keyfall.Tests.Support;

/// <summary>
/// The whole game booted on a headless host over a small assets folder of its own: a language
/// table, a song table with fixture songs, and the configuration file.
/// </summary>
public sealed class FrameHost : IDisposable
{
    public FrameHost(SongRow[]? songs = null, string appVersion = "1.0.0", ISettingsStore? settings = null, DateTime? now = null, string[]? args = null, Action<TempAssets>? extraAssets = null, (string Type, int Target)[]? quests = null, bool dailyBonusWaiting = false, string? dataFolder = null, Action<World>? beforeBoot = null)
    {
        Assets = new TempAssets();
        LangFixture.Write(Assets, "INVITE_FRIENDS_TEXT", "SHARE_CHOOSER_TEXT", "SHARE_MESSAGE_BODY", "SONG_TITLE_1", "SONG_TITLE_2", "SONG_TITLE_3", "SONG_TITLE_4", "SONG_TITLE_5", "SONG_TITLE_6", "SONG_TITLE_7",
            "MUSIC_UNLOCK_STEP_OPEN_BY_STAR", "MUSIC_UNLOCK_STEP_OPEN_BY_CROWN");
        WriteSongs(songs ?? new[] { new SongRow(), new SongRow(), new SongRow() });
        WriteQuests(quests ?? new[] { ("PLAY_SONG", 1000), ("GET_SONG_STAR_COUNT", 1000), ("GET_SONG_CROWN_COUNT", 1000) });
        Assets.Write("config.json.android", "{\"AppVersion\":\"" + appVersion + "\"}");
        foreach (var sound in Enum.GetValues<Keyfall.Common.SFXIndex>())
        {
            if (Keyfall.Common.SoundSFX.ClipName(sound) is { } name)
            {
                Assets.WriteSilentClip(name);
            }
        }
        Assets.Write("publisher.json", "{\"RewardVideoID\":\"local/rewarded-adult\",\"RewardVideoID_Child\":\"local/rewarded-family\"}");
        extraAssets?.Invoke(Assets);
        Clock = new ManualClock(now ?? new DateTime(2026, 7, 1, 12, 0, 0), TimeSpan.Zero);
        Host = new HeadlessHost(settings ?? new MemorySettingsStore(), Clock, assetsFolder: Assets.Folder);
        if (!dailyBonusWaiting)
        {
            // Today's bonuses already taken, so the first lobby showing ends on the quest or new-song dialog.
            Host.World.Settings.SetString(Keyfall.Progress.PlayerDataManager.KEY_LAST_DAILY_BONUS, Utils.ToStoredText(Clock.Now));
            Host.World.Settings.SetInt(Keyfall.Progress.PlayerDataManager.KEY_REMAIN_DAILY_BONUS, 0);
        }
        Options = GameOptions.Parse(args ?? Array.Empty<string>(), out var error) ?? throw new ArgumentException(error);
        beforeBoot?.Invoke(Host.World);
        KeyfallApp.Boot(Host.World, Options, dataFolder);
        Keyfall.Services.AppEventManager.Inst.Service = Analytics;
        var ads = Keyfall.Services.AdNetworkManager.Inst.Service!;
        ads.InitDelay = TimeSpan.FromMilliseconds(5);
        ads.LoadDelay = TimeSpan.FromMilliseconds(10);
        ads.CallbackDelay = TimeSpan.FromMilliseconds(5);
        var playGames = Keyfall.Services.PlayServiceManager.Inst.Service!;
        playGames.SignInDelay = TimeSpan.FromMilliseconds(5);
        playGames.ReportDelay = TimeSpan.FromMilliseconds(5);
    }

    public TempAssets Assets { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public HeadlessHost Host { get; }

    public ManualClock Clock { get; }

    public GameOptions Options { get; }

    public World World => Host.World;

    public SceneControlManager Scenes => SceneControlManager.Inst;

    public PopupManager Popups => PopupManager.Inst;

    /// <summary>Steps until the given scene is current and no change is running.</summary>
    public void StepUntilScene(SceneType type, double maxSeconds = 20)
    {
        Assert.True(Host.StepUntil(() => Scenes.CurrentSceneType == type && !Scenes.IsLoadingScene, maxSeconds), "scene " + type + " not reached");
    }

    /// <summary>Steps frames, letting real time pass too, until the condition holds (work from other threads).</summary>
    public bool StepUntilReal(Func<bool> condition, int timeoutMs = 15000)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.ElapsedMilliseconds > timeoutMs)
            {
                return false;
            }
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Waits until the rewarded-video service has a video ready.</summary>
    public void WaitForVideo() => Assert.True(StepUntilReal(() => Keyfall.Services.AdNetworkManager.Inst.IsEnableFullAVIBanner()), "no video loaded");

    /// <summary>Finds the sponsored card on screen, once the service has put it there.</summary>
    public Keyfall.Frame.SponsoredVideoCard WaitForCard()
    {
        Keyfall.Frame.SponsoredVideoCard? card = null;
        Assert.True(StepUntilReal(() => (card = World.FindActive<Keyfall.Frame.SponsoredVideoCard>()) != null), "no video shown");
        return card!;
    }

    public void Dispose()
    {
        // Destroying the tree stops the managers' timers and watchers (reachability), so finished tests leave nothing running.
        World.Root.Destroy();
        Assets.Dispose();
    }

    /// <summary>Today's quests, read back as the progress of each kind.</summary>
    public Dictionary<Keyfall.Progress.QuestClearType, int> QuestProgress()
    {
        var counts = Enum.GetValues<Keyfall.Progress.QuestClearType>().ToDictionary(t => t, _ => 0);
        var quests = Keyfall.Progress.QuestManager.Inst;
        foreach (var quest in quests.TodayQuestData.questDatas)
        {
            if (quests.GetQuestSheetCustomData(quest.index) is { } row)
            {
                counts[row.questClearType] += quest.progress;
            }
        }
        return counts;
    }

    /// <summary>One quest per group, so that the day's draw is exactly these.</summary>
    private void WriteQuests((string Type, int Target)[] quests)
    {
        var rows = new List<object>();
        for (var i = 0; i < quests.Length; i++)
        {
            rows.Add(new { Index = i + 1, Type = i + 1, Cleartype = quests[i].Type, Jewel = 5, Param1 = quests[i].Target });
        }
        Assets.Write("tables/QuestSheet.json", JsonSerializer.Serialize(new { SheetName = "QuestSheet", WorksheetName = "QuestSheet", dataArray = rows }));
    }

    private void WriteSongs(SongRow[] songs)
    {
        var rows = new List<object>();
        for (var i = 0; i < songs.Length; i++)
        {
            var song = songs[i];
            rows.Add(new { index = i + 1, price = song.Price, locked = song.Locked ? 1 : 0, tag = song.Tag, stepopen = song.StepOpen });
            File.Copy(FixtureFiles.PathOf("short-song.json"), Path.Combine(Directory.CreateDirectory(Path.Combine(Assets.Folder, "songs")).FullName, (i + 1).ToString("000") + "-song.json"), true);
        }
        Assets.Write("tables/SongSheet.json", JsonSerializer.Serialize(new { SheetName = "SongSheet", WorksheetName = "SongSheet", dataArray = rows }));
    }
}

/// <summary>One song of a fixture catalogue.</summary>
public sealed record SongRow(int Price = 0, bool Locked = false, int Tag = 0, int StepOpen = 0);
