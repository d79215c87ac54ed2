using System.Text.Json;
using Keyfall.Chart;
using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Frame;
using Keyfall.Progress;
using Keyfall.Services;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Frame;

/// <summary>
/// Starts the whole game over and over with one start-up file damaged (a table, the configuration,
/// the publisher file, a song, the build revision, the stored settings or the play-games profile) and
/// a player with a lot of progress. Every start must reach the lobby without an exception, and after
/// a little play that writes every kind of progress back, nothing the player had may be gone.
/// A short run by default; KEYFALL_FUZZ_STARTS=3000 runs the long one by hand.
/// </summary>
public sealed class StartupFuzzTests : IDisposable
{
    private const int ShortRun = 40;
    private static readonly DateTime Today = new(2026, 7, 1, 12, 0, 0);
    private static readonly string[] ArrayKeys = { SongData.KEY_LIST_HIGHEST_SCORE, SongData.KEY_LIST_TIER, SongData.KEY_LIST_PLAY_COUNT, SongData.KEY_LIST_LOCK, SongData.KEY_LIST_LIKE, TileData.KEY_LIST_AD_COUNT };
    private static readonly string[] ValueKeys = { PlayerDataManager.KEY_TILE_INDEX, PlayerDataManager.KEY_PLAY_COUNT, QuestManager.KEY_DAILY_QUEST_DATE, QuestManager.KEY_DAILY_QUEST_PROGRESS, AppEventManager.KEY_UNLOCKED_SONGS_COUNT };
    private readonly string _real = AssetPaths.FindAssetsFolder();
    private readonly string _work = Directory.CreateTempSubdirectory("keyfall-fuzz-").FullName;
    private readonly ITestOutputHelper _output;

    public StartupFuzzTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose() => Directory.Delete(_work, recursive: true);

    [Fact]
    public void DamagedStartUpFilesNeverCrashTheGameNorLoseTheProgress()
    {
        var starts = int.TryParse(Environment.GetEnvironmentVariable("KEYFALL_FUZZ_STARTS"), out var wanted) && wanted > 0 ? wanted : ShortRun;
        var template = Path.Combine(_work, "template");
        var progress = WriteProgress(template);
        var targets = Targets();
        var fuzzer = new StartupFuzzer(11);
        var crashes = new List<string>();
        var losses = new List<string>();
        var movedAside = 0;
        for (var i = 0; i < starts; i++)
        {
            var assets = Mirror(Path.Combine(_work, "assets" + i));
            var data = Path.Combine(_work, "data" + i);
            CopyFolder(template, data);
            var target = targets[i % targets.Count];
            string what;
            string? storeKey = null;
            if (target == SqliteSettingsStore.FileName)
            {
                (what, storeKey) = fuzzer.DamageStore(Path.Combine(data, target), progress.Keys.ToList());
            }
            else if (target == PlayGamesProfileStore.FileName)
            {
                what = fuzzer.DamageJson(File.ReadAllText(Path.Combine(data, target)), Path.Combine(data, target), allowHuge: false);
            }
            else
            {
                var path = Path.Combine(assets, target);
                var original = File.ReadAllText(path);
                File.Delete(path);
                what = target.EndsWith(".json", StringComparison.Ordinal) || target.EndsWith(".android", StringComparison.Ordinal)
                    ? fuzzer.DamageJson(original, path, allowHuge: i % 500 == 7)
                    : fuzzer.DamageText(original, path);
            }
            var keep = Environment.GetEnvironmentVariable("KEYFALL_FUZZ_KEEP");
            if (keep != null)
            {
                // For a look at a failure afterwards: the data folder as the game found it.
                CopyFolder(data, Path.Combine(keep, "start" + i));
            }
            var damagedProfile = target == PlayGamesProfileStore.FileName ? File.ReadAllBytes(Path.Combine(data, target)) : null;
            var baseline = target == SqliteSettingsStore.FileName ? ReadRaw(Path.Combine(data, target)) : progress;
            var label = "start " + i + ", " + target + ": " + what;
            try
            {
                StartAndPlay(assets, data);
            }
            catch (Exception ex)
            {
                crashes.Add(label + ": " + ex.GetType().Name + " " + ex.Message + " at " + ex.StackTrace?.Split('\n').FirstOrDefault()?.Trim());
            }
            using (var store = SqliteSettingsStore.OpenInFolder(data))
            {
                if (Directory.GetFiles(data, SqliteSettingsStore.FileName + ".damaged-*").Length > 0)
                {
                    // A file that failed its integrity check is kept aside whole; only then may the store start afresh.
                    movedAside++;
                    if (storeKey != null)
                    {
                        losses.Add(label + ": an intact store with one bad value was moved aside");
                    }
                }
                else if (baseline != null)
                {
                    losses.AddRange(Lost(baseline, store, storeKey).Select(l => label + ": " + l));
                }
            }
            if (damagedProfile != null && !ProfileKept(data, damagedProfile))
            {
                losses.Add(label + ": the play-games profile's best score is gone and the damaged file was not kept");
            }
            Directory.Delete(assets, recursive: true);
            Directory.Delete(data, recursive: true);
        }
        _output.WriteLine("fuzzed start-ups " + starts + ", crashes " + crashes.Count + ", progress lost " + losses.Count + ", stores moved aside " + movedAside);
        Assert.True(crashes.Count == 0 && losses.Count == 0, "crashes " + crashes.Count + ", progress lost " + losses.Count + "\n" + string.Join("\n", crashes.Concat(losses).Take(30)));
    }

    public static TheoryData<string, string, string> KnownCrashes => new()
    {
        { "config.json.android", "\"AppVersion\": \"1.0.0\"", "\"AppVersion\": null" },
        { "publisher.json", "\"LeaderBoardID\": \"KFLOCAL_TOTALSCORE\"", "\"LeaderBoardID\": null" },
        { "publisher.json", "\"AchievementIDs\": []", "\"AchievementIDs\": null" },
        { "publisher.json", "\"StoreDetailsUrl\": \"\"", "\"StoreDetailsUrl\": null" },
        { "tables/SongSheet.json", "\"dataArray\": [", "\"dataArray\": [null," },
        { "tables/TileSheet.json", "\"dataArray\": [", "\"dataArray\": [null," },
        { "tables/QuestSheet.json", "\"dataArray\": [", "\"dataArray\": [null," },
        { "tables/DataSheet.json", "\"dataArray\": [", "\"dataArray\": [null," },
        { "tables/LangSheet.json", "\"dataArray\": [", "\"dataArray\": [null," },
    };

    /// <summary>The start-ups that crashed at every start until someone edited the file.</summary>
    [Theory]
    [MemberData(nameof(KnownCrashes))]
    public void A_null_where_a_value_belongs_takes_its_default_and_the_game_starts(string file, string text, string damaged)
    {
        var data = Path.Combine(_work, "data");
        WriteProgress(data);
        var assets = Mirror(Path.Combine(_work, "assets"));
        var path = Path.Combine(assets, file);
        var original = File.ReadAllText(path);
        Assert.Contains(text, original);
        File.WriteAllText(path, original.Replace(text, damaged, StringComparison.Ordinal));

        StartAndPlay(assets, data);

        using var store = SqliteSettingsStore.OpenInFolder(data);
        Assert.Equal(5001, store.GetInt(PlayerDataManager.KEY_JEWEL));
    }

    /// <summary>The files the game reads while it starts, relative to the assets folder or (the last two) to the data folder.</summary>
    private List<string> Targets()
    {
        var targets = new List<string>();
        foreach (var table in new[] { "SongSheet", "TileSheet", "QuestSheet", "DataSheet", "LangSheet" })
        {
            targets.Add(Path.Combine("tables", table + ".json"));
        }
        targets.Add(GlobalSetting.ConfigFileName);
        targets.Add(PublisherConfig.FileName);
        targets.Add("revision");
        targets.Add(Path.Combine("songs", Path.GetFileName(SongData.FindSongFiles(_real)[0])));
        targets.Add(SqliteSettingsStore.FileName);
        targets.Add(SqliteSettingsStore.FileName);
        targets.Add(PlayGamesProfileStore.FileName);
        return targets;
    }

    /// <summary>A player well into the game: many jewels, every song played, skins bought, today's quests half done.</summary>
    private Dictionary<string, string> WriteProgress(string folder)
    {
        Directory.CreateDirectory(folder);
        var songs = SongData.FindSongFiles(_real).Count;
        var skins = DataTable.Load<TileSheetData>("TileSheet", _real).Count;
        var quests = DataTable.Load<QuestSheetData>("QuestSheet", _real);
        var today = new TodayQuestData();
        for (var group = 1; group <= QuestManager.QuestCount; group++)
        {
            today.questDatas.Add(new QuestData { index = quests.First(q => q.Type == group).Index, progress = 1 });
        }
        using (var store = SqliteSettingsStore.OpenInFolder(folder))
        {
            store.SetInt(PlayerDataManager.KEY_JEWEL, 5000);
            store.SetInt(PlayerDataManager.KEY_CONVERTED_TILE_INDEX, 1);
            store.SetInt(PlayerDataManager.KEY_TILE_INDEX, 3);
            store.SetInt(PlayerDataManager.KEY_FIRST_PLAY, 0);
            store.SetInt(PlayerDataManager.KEY_PLAY_COUNT, 420);
            store.SetBool(PlayerDataManager.KEY_IS_TUTORIAL_SHOWN, true);
            store.SetInt(AppEventManager.KEY_UNLOCKED_SONGS_COUNT, 30);
            store.SetIntArray(SongData.KEY_LIST_HIGHEST_SCORE, Enumerable.Range(0, songs).Select(k => 100 + k).ToArray());
            store.SetIntArray(SongData.KEY_LIST_TIER, Enumerable.Range(0, songs).Select(k => k % 7 - 1).ToArray());
            store.SetIntArray(SongData.KEY_LIST_PLAY_COUNT, Enumerable.Range(0, songs).Select(k => k % 5 + 1).ToArray());
            store.SetBoolArray(SongData.KEY_LIST_LOCK, Enumerable.Range(0, songs).Select(k => k % 3 == 0).ToArray());
            store.SetBoolArray(SongData.KEY_LIST_LIKE, Enumerable.Range(0, songs).Select(k => k % 4 == 0).ToArray());
            store.SetIntArray(TileData.KEY_LIST_LOCK, Enumerable.Range(0, skins).Select(k => k < 6 ? 0 : -1).ToArray());
            store.SetIntArray(TileData.KEY_LIST_AD_COUNT, Enumerable.Range(0, skins).Select(k => k % 2 == 0 ? -1 : 1).ToArray());
            store.SetString(QuestManager.KEY_DAILY_QUEST_DATE, Utils.ToStoredText(Today.AddHours(-2)));
            store.SetString(QuestManager.KEY_DAILY_QUEST_PROGRESS, JsonSerializer.Serialize(today));
            store.SetString(PlayerDataManager.KEY_LAST_DAILY_BONUS, Utils.ToStoredText(Today.AddHours(-2)));
            store.SetInt(PlayerDataManager.KEY_REMAIN_DAILY_BONUS, 0);
        }
        var profile = new PlayGamesProfile { PlayerName = "Player" };
        profile.Leaderboards[PublisherConfig.Load(_real).LeaderBoardID] = new PlayGamesBoard { Best = 987654 };
        File.WriteAllText(Path.Combine(folder, PlayGamesProfileStore.FileName), JsonSerializer.Serialize(profile));
        var values = new Dictionary<string, string>();
        using (var store = SqliteSettingsStore.OpenInFolder(folder))
        {
            foreach (var key in ArrayKeys.Concat(ValueKeys).Append(PlayerDataManager.KEY_JEWEL).Append(TileData.KEY_LIST_LOCK).Append(PlayerDataManager.KEY_CONVERTED_TILE_INDEX))
            {
                values[key] = store.GetString(key);
            }
        }
        return values;
    }

    /// <summary>Starts the game as the window does, waits for the lobby, then stores a little of every kind of progress.</summary>
    private static void StartAndPlay(string assets, string data)
    {
        using var store = SqliteSettingsStore.OpenInFolder(data);
        var host = new HeadlessHost(store, new ManualClock(Today), 1, assets);
        try
        {
            PublisherConfig.Current = PublisherConfig.Load(assets);
            KeyfallApp.Boot(host.World, GameOptions.Parse(Array.Empty<string>(), out _)!, data);
            host.StepUntil(() => SceneControlManager.Inst.CurrentSceneType == SceneType.Lobby && !SceneControlManager.Inst.IsLoadingScene, 10);
            host.StepSeconds(1);
            PlayerDataManager.Inst.IncreaseJewel(1, AppEventManager.EarnedBy.ETC);
            var tiles = TileData.Inst;
            if (tiles.Count > 0)
            {
                tiles.SetUnlock(1);
                tiles.SetUnlockForAdCount(1, tiles.listTileSheetData[0].AdCount);
            }
            var songs = SongData.Inst;
            if (songs.listMusic.Count > 0)
            {
                var first = songs.listMusic[0];
                songs.SetPlayCount(1, first.playCount);
                songs.SetTier(1, first.Tier);
                songs.SetHighestScore(1, first.HighestScore);
                songs.SetLock(1, first.IsLocked);
                songs.SaveSongLike();
            }
            QuestManager.Inst.SaveQuestProgress();
            PlayServiceManager.Inst.UpdateScoreRank();
            host.StepSeconds(0.5);
        }
        finally
        {
            host.World.NotifyQuitting();
            host.World.Root.Destroy();
        }
    }

    /// <summary>
    /// What the player had and no longer has, against what the store held when the game started
    /// (a store damaged in place is judged by what was left of it), leaving out the value damaged on purpose.
    /// </summary>
    private static IEnumerable<string> Lost(Dictionary<string, string> before, ISettingsStore store, string? damagedKey)
    {
        // The jewel earned after the lobby must be stored too: a write that fails for good loses everything after it.
        if (damagedKey != PlayerDataManager.KEY_JEWEL && int.TryParse(before.GetValueOrDefault(PlayerDataManager.KEY_JEWEL), out var jewels) && store.GetInt(PlayerDataManager.KEY_JEWEL) != jewels + 1)
        {
            yield return "jewels " + store.GetString(PlayerDataManager.KEY_JEWEL) + ", not " + (jewels + 1);
        }
        // A damaged migration mark moves the selected skin on by one, as on an old profile; damaged
        // quests are drawn again, under a new date.
        var skipped = damagedKey switch
        {
            PlayerDataManager.KEY_CONVERTED_TILE_INDEX => PlayerDataManager.KEY_TILE_INDEX,
            QuestManager.KEY_DAILY_QUEST_PROGRESS => QuestManager.KEY_DAILY_QUEST_DATE,
            _ => null,
        };
        // Quests or a date that the damage left unreadable cannot be kept.
        var unreadable = new HashSet<string>();
        if (!QuestsReadable(before.GetValueOrDefault(QuestManager.KEY_DAILY_QUEST_PROGRESS)))
        {
            unreadable.Add(QuestManager.KEY_DAILY_QUEST_PROGRESS);
            unreadable.Add(QuestManager.KEY_DAILY_QUEST_DATE);
        }
        var drawn = Utils.ParseStoredText(before.GetValueOrDefault(QuestManager.KEY_DAILY_QUEST_DATE) ?? "", DateTime.MinValue);
        if (!before.ContainsKey(QuestManager.KEY_DAILY_QUEST_DATE))
        {
            // No date at all is a first start: a draw is right.
            unreadable.Add(QuestManager.KEY_DAILY_QUEST_PROGRESS);
        }
        if (drawn == DateTime.MinValue)
        {
            unreadable.Add(QuestManager.KEY_DAILY_QUEST_DATE);
        }
        else if (drawn.Date != Today.Date)
        {
            // Damage that made the date another day's rightly brings a new draw.
            unreadable.Add(QuestManager.KEY_DAILY_QUEST_PROGRESS);
            unreadable.Add(QuestManager.KEY_DAILY_QUEST_DATE);
        }
        foreach (var key in ValueKeys.Where(k => k != damagedKey && k != skipped && !unreadable.Contains(k) && before.ContainsKey(k) && !SameValue(k, before[k], store.GetString(k))))
        {
            yield return key + " was " + Short(before[key]) + ", is " + Short(store.GetString(key));
        }
        foreach (var key in ArrayKeys.Concat(new[] { TileData.KEY_LIST_LOCK }).Where(k => k != damagedKey && before.ContainsKey(k)))
        {
            var bools = key is SongData.KEY_LIST_LOCK or SongData.KEY_LIST_LIKE;
            var was = bools ? before[key].Select(c => c.ToString()).ToArray() : before[key].Split(',');
            var now = bools ? store.GetString(key).Select(c => c.ToString()).ToArray() : store.GetString(key).Split(',');
            if (now.Length < was.Length)
            {
                yield return key + " has " + now.Length + " entries of " + was.Length;
                continue;
            }
            for (var k = 0; k < was.Length; k++)
            {
                if (Kept(key, was[k], now[k]))
                {
                    continue;
                }
                yield return key + " entry " + (k + 1) + " was " + Short(was[k]) + ", is " + Short(now[k]);
                break;
            }
        }
    }

    /// <summary>
    /// Whether one stored entry survived: an unreadable one may take any value; a video count not yet
    /// stored (-1) may take the table's; a skin's lock type may change unless it was owned (0).
    /// </summary>
    private static bool Kept(string key, string was, string now)
    {
        if (key is SongData.KEY_LIST_LOCK or SongData.KEY_LIST_LIKE)
        {
            return was is not ("0" or "1") || was == now;
        }
        if (!int.TryParse(was, out var value))
        {
            return true;
        }
        return key switch
        {
            TileData.KEY_LIST_AD_COUNT => value == -1 || now == was,
            TileData.KEY_LIST_LOCK => value != 0 || now == was,
            _ => now == was,
        };
    }

    /// <summary>Quests are compared by what they say: a member name the damage garbled reads the same way before and after.</summary>
    private static bool SameValue(string key, string was, string now)
    {
        if (key != QuestManager.KEY_DAILY_QUEST_PROGRESS || was == now)
        {
            return was == now;
        }
        static string Said(string json)
        {
            var today = JsonSerializer.Deserialize<TodayQuestData>(json)!;
            return string.Join(";", today.questDatas.Select(q => q.index + "/" + q.progress + "/" + q.isRecvReward)) + ";" + today.isAllCompleteRecvReward;
        }
        try
        {
            return Said(was) == Said(now);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool QuestsReadable(string? json)
    {
        try
        {
            return json != null && JsonSerializer.Deserialize<TodayQuestData>(json) is { questDatas.Count: QuestManager.QuestCount } today && today.questDatas.All(q => q != null);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Every value of a settings file as it lies on disk, or null when it cannot be read at all.</summary>
    private static Dictionary<string, string>? ReadRaw(string path)
    {
        try
        {
            var values = new Dictionary<string, string>();
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly }.ToString());
            connection.Open();
            using var read = connection.CreateCommand();
            read.CommandText = "SELECT key, value FROM settings WHERE key IS NOT NULL AND value IS NOT NULL;";
            using var reader = read.ExecuteReader();
            while (reader.Read())
            {
                // Damaged pages can give NULLs whatever the query asked for.
                if (!reader.IsDBNull(0) && !reader.IsDBNull(1))
                {
                    values[reader.GetString(0)] = reader.GetString(1);
                }
            }
            return values;
        }
        catch (Exception ex) when (ex is Microsoft.Data.Sqlite.SqliteException or InvalidOperationException)
        {
            return null;
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        }
    }

    private static bool ProfileKept(string data, byte[] damaged)
    {
        var path = Path.Combine(data, PlayGamesProfileStore.FileName);
        if (File.Exists(path) && File.ReadAllText(path).Contains("987654", StringComparison.Ordinal))
        {
            return true;
        }
        return Directory.GetFiles(data, PlayGamesProfileStore.FileName + ".damaged-*").Any(f => File.ReadAllBytes(f).SequenceEqual(damaged))
            || (File.Exists(path) && File.ReadAllBytes(path).SequenceEqual(damaged));
    }

    private static string Short(string text) => text.Length > 200 ? text[..200] + "..." : text;

    /// <summary>The game's assets by links, with real files where a start may damage one.</summary>
    private string Mirror(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var entry in Directory.EnumerateFileSystemEntries(_real))
        {
            var name = Path.GetFileName(entry);
            var link = Path.Combine(folder, name);
            if (name is "tables" or "songs")
            {
                Directory.CreateDirectory(link);
                foreach (var file in Directory.EnumerateFiles(entry))
                {
                    File.Copy(file, Path.Combine(link, Path.GetFileName(file)));
                }
            }
            else if (Directory.Exists(entry))
            {
                Directory.CreateSymbolicLink(link, entry);
            }
            else
            {
                File.Copy(entry, link);
            }
        }
        return folder;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }
}
