/*
 * Checks the analytics events: when they are sent, which parameters they carry and how the values
 * are worked out. Most tests take a world from ReturningPlayer, whose log is free of first-launch
 * steps, send an event through AppEventManager or cause one through the wallet, and read the
 * written log back as JSON. Tests of the first session build a ProgressWorld directly and start
 * analytics themselves. Values shared by events, such as the install age and the favourite song,
 * are also asked for directly from AppEventCommonParameters. The last test covers a service that
 * fails to start and is tried again later.
 */
using System.Text.Json;
using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Progress;
using Keyfall.Services;
using Keyfall.Tests.Support;
using Keyfall.Common;
using Keyfall.Engine.Tests;

namespace Keyfall.Tests.Services;

public class AppEventManagerTests
{
    private static JsonElement Params(JsonElement e) => e.GetProperty("parameters");

    /// <summary>
    /// GetString throws on a JSON number, so reading a value this way also checks that it was sent
    /// as text.
    /// </summary>
    private static string Text(JsonElement e, string key) => Params(e).GetProperty(key).GetString()!;

    /// <summary>
    /// Throws when the value was sent as text, so the numeric type is part of the check.
    /// </summary>
    private static int Number(JsonElement e, string key) => Params(e).GetProperty(key).GetInt32();

    /// <summary>A profile that has started before: no first-run funnel.</summary>
    private static ProgressWorld ReturningPlayer()
    {
        var world = new ProgressWorld();
        // The restart is what ends the first session. It has to come before analytics start, or
        // the launch step would already be in the log.
        world.Restart();
        world.StartAnalytics();
        return world;
    }

    [Fact]
    public void Events_before_the_service_is_up_are_dropped_and_its_start_reports_the_first_step()
    {
        using var world = new ProgressWorld();
        // Nothing is queued: the wallet changes, but the event is gone, and the log file is not
        // even created.
        PlayerDataManager.Inst.IncreaseJewel(5, AppEventManager.EarnedBy.ETC);
        Assert.False(File.Exists(world.AnalyticsFile));

        world.StartAnalytics();
        var lines = File.ReadAllLines(world.AnalyticsFile).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // The activation line comes before the first event, and the five jewels earned earlier do
        // not appear.
        Assert.Equal(new[] { "activate", "event" }, lines.Select(l => l.GetProperty("type").GetString()));
        var first = lines[1];
        Assert.Equal("INITIAL_LAUNCH_FUNNEL", first.GetProperty("name").GetString());
        Assert.Equal("01. App Launched", Text(first, "STEP"));
        Assert.Equal("1.0.0", Text(first, "VERSION_MOBILE_CLIENT"));
        // Times are written in UTC; 03:00 is noon at the nine-hour offset used for local times
        // further down.
        Assert.Equal("2026-07-01T03:00:00.000Z", first.GetProperty("time").GetString());
    }

    [Fact]
    public void The_first_event_of_a_booted_game_carries_the_configured_version()
    {
        // The folder belongs to the test and outlives the game, so the log can be read after the
        // game has been disposed of.
        using var data = new TempAssets();
        using (var game = new FrameHost(appVersion: "2.10.3", dataFolder: data.Folder))
        {
            game.Host.Step();
        }
        var first = File.ReadLines(Path.Combine(data.Folder, LocalAnalyticsService.FileName)).Select(l => JsonDocument.Parse(l).RootElement).First(l => l.GetProperty("type").GetString() == "event");
        Assert.Equal("01. App Launched", Text(first, "STEP"));
        // The third part of the version is left out: 2.10.3 is reported as 2.10. The 10 has to
        // survive as a whole number part and not shrink to 2.1.
        Assert.Equal("2.10", Text(first, "VERSION_MOBILE_CLIENT"));
    }

    [Fact]
    public void Funnel_reports_each_step_once_and_game_steps_from_the_second_game()
    {
        using var world = new ProgressWorld();
        world.StartAnalytics();
        var events = AppEventManager.Inst;
        var player = PlayerDataManager.Inst;
        // Half a second is included to show the difference between the whole-number parameter and
        // the exact sum checked below.
        world.Clock.Advance(TimeSpan.FromSeconds(90.5));
        // Five touches must leave a single step in the log.
        for (var touch = 0; touch < 5; touch++)
        {
            events.SendAppEventInitialLaunchFunnel(2, -1, "N/A", -1);
        }
        player.TotalPlayCount = 1;
        // During the first game steps 9 and 10 are swallowed, while 3, 4 and 5 are reported as 04,
        // 05 and 06.
        events.SendAppEventInitialLaunchFunnel(9, -1, "N/A", -1);
        events.SendAppEventInitialLaunchFunnel(3, -1, "N/A", -1);
        events.SendAppEventInitialLaunchFunnel(4, -1, "N/A", -1);
        events.SendAppEventInitialLaunchFunnel(5, -1, "N/A", -1);
        events.SendAppEventInitialLaunchFunnel(10, -1, "N/A", -1);
        player.TotalPlayCount = 2;
        // From the second game on, 9 and 10 come through as 98 and 99, whereas 3 and 4 have been
        // sent already and are dropped.
        events.SendAppEventInitialLaunchFunnel(9, -1, "N/A", -1);
        events.SendAppEventInitialLaunchFunnel(3, -1, "N/A", -1);
        events.SendAppEventInitialLaunchFunnel(4, -1, "N/A", -1);
        events.SendAppEventInitialLaunchFunnel(10, -1, "N/A", -1);
        events.SendAppEventInitialLaunchFunnel(7, 12, "Song Twelve", 12);
        // A number without a known step is sent with an empty name, and it too only once.
        events.SendAppEventInitialLaunchFunnel(42, -1, "N/A", -1);
        events.SendAppEventInitialLaunchFunnel(42, -1, "N/A", -1);

        var funnel = world.Events("INITIAL_LAUNCH_FUNNEL");
        Assert.Equal(new[]
        {
            "01. App Launched", "03. First Time Touched", "04. Entered First Game Play Screen", "05. Touched Start Tile",
            "06. First Play Finished", "98. Game Started", "99. Game Ended", "08. First Time Unlock Song", "",
        }, funnel.Select(e => Text(e, "STEP")));
        var touched = funnel[1];
        // The order of the names is compared as well, because both sides are sequences and not
        // sets.
        Assert.Equal(new[] { "PLAYER_TOTAL_PLAY_COUNT", "IS_SOUND_ON", "PLAYER_ID", "PLATFORM", "STEP", "PARAMETER", "TIME_ELAPSED_SINCE_LAUNCH_IN_SECONDS", "SONG_TITLE", "SONG_NUMBER", "VERSION_MOBILE_CLIENT" },
            Params(touched).EnumerateObject().Select(p => p.Name));
        // A parameter of -1 is sent as the text N/A, while the song number below keeps its -1 as a
        // number.
        Assert.Equal("N/A", Text(touched, "PARAMETER"));
        // 90.5 seconds are cut to 90 here; the exact figure goes into the event's sum.
        Assert.Equal(90, Number(touched, "TIME_ELAPSED_SINCE_LAUNCH_IN_SECONDS"));
        Assert.Equal(90.5, touched.GetProperty("valueToSum").GetDouble(), 3);
        Assert.Equal(-1, Number(touched, "SONG_NUMBER"));
        Assert.Equal("YES", Text(touched, "IS_SOUND_ON"));
        Assert.Equal("Mobile Android", Text(touched, "PLATFORM"));
        var unlock = funnel[7];
        // A real value is sent as a number, so PARAMETER changes its JSON type between events.
        Assert.Equal(12, Number(unlock, "PARAMETER"));
        Assert.Equal("Song Twelve", Text(unlock, "SONG_TITLE"));
    }

    [Fact]
    public void No_funnel_for_a_returning_player_or_after_the_first_session_ended()
    {
        using (var world = ReturningPlayer())
        {
            AppEventManager.Inst.SendAppEventInitialLaunchFunnel(2, -1, "N/A", -1);
            Assert.Empty(world.Events("INITIAL_LAUNCH_FUNNEL"));
        }
        using (var world = new ProgressWorld())
        {
            // Set before analytics start, so that even the launch step is held back.
            PlayerDataManager.Inst.IsFirstSession = false;
            world.StartAnalytics();
            AppEventManager.Inst.SendAppEventInitialLaunchFunnel(2, -1, "N/A", -1);
            Assert.Empty(world.Events("INITIAL_LAUNCH_FUNNEL"));
        }
    }

    [Theory]
    [InlineData(-1, "Failed", "NO")]
    [InlineData(0, "1 Star", "NO")]
    [InlineData(1, "2 Star", "NO")]
    [InlineData(2, "3 Star", "YES")]
    [InlineData(3, "Endless Mode", "YES")]
    [InlineData(7, "Endless Mode", "YES")]
    public void Game_end_state_follows_the_tier(int tier, string endState, string endless)
    {
        using var world = ReturningPlayer();
        // The positional values are tier, score, final tempo, retries, jewels, previous best,
        // title and song number. Tiers 0 to 2 give one to three stars, anything from 3 up reads as
        // endless mode, and the endless flag is already YES at tier 2.
        AppEventManager.Inst.SendAppEventGameEnded(tier, 1200, 140, 0, 3, 0, "Song", 4);
        var ended = Assert.Single(world.Events("GAME_ENDED"));
        Assert.Equal(endState, Text(ended, "END_STATE"));
        Assert.Equal(endless, Text(ended, "IS_ENDLESS_MODE"));
        // The score is also the event's sum, so the service can add it up.
        Assert.Equal(1200, ended.GetProperty("valueToSum").GetDouble());
    }

    [Theory]
    [InlineData(0, 500, 0, "N/A", "NO")]
    [InlineData(400, 500, 2, "YES", "YES")]
    [InlineData(500, 500, 1, "NO", "YES")]
    [InlineData(900, 500, 0, "NO", "NO")]
    public void High_score_and_continue_flags_of_a_game_end(int prevHighScore, int score, int retries, string highScore, string continued)
    {
        using var world = ReturningPlayer();
        // A previous best of 0 means there is nothing to beat and gives N/A. Otherwise only a
        // higher score counts: 500 against 400 is YES, 500 against 500 is NO. The continue flag is
        // YES as soon as there is one retry.
        AppEventManager.Inst.SendAppEventGameEnded(1, score, 150, retries, 7, prevHighScore, "Song", 4);
        var ended = Assert.Single(world.Events("GAME_ENDED"));
        Assert.Equal(highScore, Text(ended, "IS_HIGH_SCORE"));
        Assert.Equal(continued, Text(ended, "DID_COUNTINUE"));
        Assert.Equal(retries, Number(ended, "COUNT_CONTINUED"));
        Assert.Equal(7, Number(ended, "JEWEL_REWARDED"));
        Assert.Equal(150, Number(ended, "BPM_FINAL"));
    }

    [Theory]
    [InlineData(AppEventManager.AdRewardReachedStep.Popup_Opened, "1. Popup Opened", 0)]
    [InlineData(AppEventManager.AdRewardReachedStep.Clicked_ADWatching_Button, "2. Clicked ADWatching Button", 0)]
    [InlineData(AppEventManager.AdRewardReachedStep.Completed, "3. Completed", 1)]
    public void Ad_conversion_reports_the_furthest_step(AppEventManager.AdRewardReachedStep step, string text, double sum)
    {
        using var world = ReturningPlayer();
        AppEventManager.Inst.SendAppEventAdRewardConversionRate(AppEventManager.AdPlacement.Free_Jewel_Lobby, step);
        var conversion = Assert.Single(world.Events("AD_REWARD_CONVERSION_RATE"));
        Assert.Equal(text, Text(conversion, "AD_COMPLETED_STEP_REACHED"));
        Assert.Equal("Free Jewel Lobby", Text(conversion, "AD_PLACEMENT"));
        // Only a completed video adds 1, so the total of the sums is the number of completed
        // videos.
        Assert.Equal(sum, conversion.GetProperty("valueToSum").GetDouble());
    }

    [Theory]
    [InlineData("NULL", "N/A")]
    [InlineData("Free_Jewel_Lobby", "Free Jewel Lobby")]
    [InlineData("Clicked_ADWatching_Button", "Clicked ADWatching Button")]
    [InlineData("Game_Reward_WatchAD", "Game Reward WatchAD")]
    [InlineData("Ratio_x_Two_y_One_z_Bonus", "Ratio:Two-One+Bonus")]
    [InlineData("null", "null")]
    public void Enumeration_names_are_made_readable(string name, string readable) =>
        Assert.Equal(readable, AppEventManager.GetLogTypeString(name));

    [Fact]
    public void Balance_before_a_change_is_reported_once_then_the_current_balance()
    {
        using var world = ReturningPlayer();
        PlayerDataManager.Inst.IncreaseJewel(10, AppEventManager.EarnedBy.Game_Reward);
        var earned = Assert.Single(world.Events("JEWEL_EARNED"));
        // The wallet held 25, so the event shows 25 before and 35 after.
        Assert.Equal(25, Number(earned, "PLAYER_JEWEL_BALANCE_BEFORE_EVENT"));
        Assert.Equal(35, Number(earned, "PLAYER_JEWEL_BALANCE_AFTER_EVENT"));
        Assert.Equal("Game Reward", Text(earned, "EARNED_BY"));
        Assert.Equal(10, earned.GetProperty("valueToSum").GetDouble());

        // A later event does not see the old pending balance.
        PlayerDataManager.Inst.IncreaseJewel(5, AppEventManager.EarnedBy.ETC);
        // Sets a pending earlier balance by hand, although the wallet now holds 40. The first
        // event reports this 35 and uses it up; the second finds nothing pending and reports 40.
        AppEventManager.m_TempBox.jewelBalanceBeforeEvent = 35;
        AppEventManager.Inst.SendAppEventTileChanged(2, 3);
        AppEventManager.Inst.SendAppEventTileChanged(3, 1);
        var changed = world.Events("TILE_CHANGED");
        Assert.Equal(35, Number(changed[0], "PLAYER_JEWEL_BALANCE_BEFORE_EVENT"));
        Assert.Equal(40, Number(changed[1], "PLAYER_JEWEL_BALANCE_BEFORE_EVENT"));
        Assert.Equal(2, Number(changed[0], "TILE_TYPE_BEFORE"));
        Assert.Equal(3, Number(changed[0], "TILE_TYPE_NEW"));
    }

    [Theory]
    [InlineData(null, "2026-07-01 12:00:00", -1)]
    [InlineData("2026-07-01 08:00:00", "2026-07-01 23:59:00", 0)]
    [InlineData("2026-06-30 23:00:00", "2026-07-01 01:00:00", 0)]
    [InlineData("2026-06-30 06:00:00", "2026-07-01 12:00:00", 1)]
    [InlineData("2026-06-01 12:00:00", "2026-07-01 11:00:00", 29)]
    [InlineData("2026-07-03 12:00:00", "2026-07-01 12:00:00", 0)]
    public void Days_since_install_count_whole_days_in_local_time(string? installLocal, string nowLocal, int days)
    {
        // With no install time stored the answer is -1, and an install in the future gives 0.
        // Whole days are counted, not midnights: 23:00 to 01:00 is 0, 30 hours are 1, and an hour
        // short of 30 days is 29.
        using var world = ReturningPlayer();
        var offset = TimeSpan.FromHours(9);
        if (installLocal != null)
        {
            // The case gives local time; taking off nine hours turns it into UTC, which is how the
            // install time is stored, in seconds.
            var installUtc = DateTime.Parse(installLocal, System.Globalization.CultureInfo.InvariantCulture) - offset;
            world.Settings.SetInt("WDate", (int)Utils.ConvertToTimestamp(installUtc));
        }
        // The clock works in local time, so this value is used without the offset.
        world.Clock.Now = DateTime.Parse(nowLocal, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(days, AppEventCommonParameters.GetDurationAfterAccountCreated());
    }

    [Fact]
    public void Favourite_song_is_the_first_of_the_most_played()
    {
        using var world = ReturningPlayer();
        // Before anything has been played the title is empty, not null.
        Assert.Equal("", AppEventCommonParameters.GetFavoriteSongsTitle());
        var catalogue = SongData.Inst.dicMusic;
        // Songs 2 and 3 tie at three plays, and the one that comes first in the catalogue wins.
        catalogue[1] = new Music { index = 1, musicTitle = "One", playCount = 2 };
        catalogue[2] = new Music { index = 2, musicTitle = "Two", playCount = 3 };
        catalogue[3] = new Music { index = 3, musicTitle = "Three", playCount = 3 };
        Assert.Equal("Two", AppEventCommonParameters.GetFavoriteSongsTitle());
    }

    [Fact]
    public void Session_play_count_restarts_with_the_application_and_the_total_goes_on()
    {
        using var world = ReturningPlayer();
        SongParser.Inst.curMusic = new Music { index = 4, musicTitle = "Four", playCount = 1, HighestScore = 0 };
        SongParser.Inst.bpm = 120;
        PlayerDataManager.Inst.TotalPlayCount = 6;
        // The session count lives only in memory, so after the restart it reads 0, while the total
        // of 6 comes back from the store.
        AppEventManager.m_TempBox.sessionGamePlayCount = 2;
        // Stores the total; without this call the restart would have no 6 to load.
        PlayerDataManager.Inst.SetPlayCount();
        AppEventManager.Inst.SendAppEventGameStarted("Four", 4);
        world.Restart();
        world.StartAnalytics();
        // The song is set again because the restart begins a new state. The play count includes
        // the game now starting, so 2 is reported as one play before, and a best score above 0
        // counts as cleared.
        SongParser.Inst.curMusic = new Music { index = 4, musicTitle = "Four", playCount = 2, HighestScore = 10, IsLike = true };
        AppEventManager.Inst.SendAppEventGameStarted("Four", 4);

        var started = world.Events("GAME_STARTED");
        Assert.Equal(new[] { 2, 0 }, started.Select(e => Number(e, "SESSION_COUNT_PLAY")));
        Assert.Equal(new[] { 6, 6 }, started.Select(e => Number(e, "PLAYER_TOTAL_PLAY_COUNT")));
        Assert.Equal(new[] { 0, 1 }, started.Select(e => Number(e, "PLAY_COUNT_THIS_SONG_BEFORE")));
        Assert.Equal(new[] { "NO", "YES" }, started.Select(e => Text(e, "DID_EVER_CLEAR_BEFORE")));
        Assert.Equal(new[] { "NO", "YES" }, started.Select(e => Text(e, "SONG_LIKE")));
        Assert.Equal(120, Number(started[0], "BPM_BASE"));
    }

    [Fact]
    public void Song_unlocks_are_counted_stored_and_reported_with_the_new_count()
    {
        using var world = ReturningPlayer();
        world.Settings.SetInt("UnlockedSongsCount", 4);
        // The count is loaded at start, so the stored 4 takes effect only after a restart.
        world.Restart();
        world.StartAnalytics();
        AppEventManager.Inst.SendAppEventSongUnlocked("Jewel", 30, "Song Nine", 9, "Lobby");
        Assert.Equal(5, world.Settings.GetInt("UnlockedSongsCount"));
        var unlocked = Assert.Single(world.Events("SONG_UNLOCKED"));
        // The event carries the count after the unlock, 4 plus 1, the same value that is stored.
        Assert.Equal(5, Number(unlocked, "COUNT_UNLOCKED_SONGS"));
        Assert.Equal("Lobby", Text(unlocked, "WHERE"));
        Assert.Equal(30, Number(unlocked, "COST_IN_JEWELS"));
        // Leaving the sum out is different from sending a zero, so the property itself must be
        // missing.
        Assert.False(unlocked.TryGetProperty("valueToSum", out _));
    }

    [Fact]
    public void Every_event_carries_its_parameters_in_catalogue_order()
    {
        using var world = ReturningPlayer();
        SongParser.Inst.curMusic = new Music { index = 1, musicTitle = "One", playCount = 1 };
        var events = AppEventManager.Inst;
        // The four calls cause the four events listed below, one of each; the last goes through
        // the wallet, which reports the spending itself.
        events.SendAppEventAdRewardWatchingCompleted(AppEventManager.AdPlacement.Continue);
        events.SendAppEventGameContinued(1, 130, 1, "AD", 0, "One", 1);
        events.SendAppEventTileUnlocked("AD", 0, "Cat", 4);
        PlayerDataManager.Inst.DecreaseJewel(5, AppEventManager.Category.Continue);
        var expected = new Dictionary<string, string[]>
        {
            ["AD_REWARD_WATCHING_COMPLETED"] = new[] { "PLAYER_ID", "PLATFORM", "PLAYER_TOTAL_PLAY_COUNT", "SESSION_COUNT_PLAY", "PLAYER_DAYS_SINCE_INSTALL", "PLAYER_JEWEL_BALANCE_BEFORE_EVENT", "AD_PLACEMENT" },
            ["GAME_CONTINUED"] = new[] { "PLAY_COUNT_THIS_SONG_BEFORE", "PLAYER_TOTAL_PLAY_COUNT", "PLAYER_ID", "PLATFORM", "PLAYER_DAYS_SINCE_INSTALL", "IS_SOUND_ON", "TILE", "COUNT_UNLOCKED_SONGS", "DID_PLAYER_EVER_WATCH_REWARD_AD", "END_STATE", "IS_ENDLESS_MODE", "BPM_CURRENT", "BPM_BASE", "COUNT_CONTINUED_SO_FAR", "COST_TYPE", "COST_IN_JEWELS", "DID_EVER_CLEAR_BEFORE", "SONG_TITLE", "SONG_NUMBER" },
            ["TILE_UNLOCKED"] = new[] { "PLAYER_ID", "PLATFORM", "PLAYER_TOTAL_PLAY_COUNT", "PLAYER_DAYS_SINCE_INSTALL", "IS_SOUND_ON", "FAVORITE_SONG_TITLE", "COUNT_UNLOCKED_TILES", "DID_PLAYER_EVER_WATCH_REWARD_AD", "COST_TYPE", "COST_IN_JEWELS", "TILE_NAME", "TILE_NUMBER" },
            ["JEWEL_CONSUMED"] = new[] { "PLAYER_ID", "PLATFORM", "PLAYER_TOTAL_PLAY_COUNT", "PLAYER_DAYS_SINCE_INSTALL", "PLAYER_JEWEL_BALANCE_BEFORE_EVENT", "PLAYER_JEWEL_BALANCE_AFTER_EVENT", "IS_SOUND_ON", "TILE", "FAVORITE_SONG_TITLE", "COUNT_UNLOCKED_SONGS", "DID_PLAYER_EVER_WATCH_REWARD_AD", "CATEGORY", "HOW_MANY_JEWELS" },
        };
        foreach (var (name, keys) in expected)
        {
            var sent = Assert.Single(world.Events(name));
            // The client version is added at the end of each event, so it is appended here and not
            // repeated in the lists. A reordered parameter fails the test just like a missing one.
            Assert.Equal(keys.Append("VERSION_MOBILE_CLIENT"), Params(sent).EnumerateObject().Select(p => p.Name));
        }
        var jewel = Assert.Single(world.Events("JEWEL_CONSUMED"));
        // The kinds are checked because a consumer of the log sees a difference between 1 and "1";
        // the flag is sent as YES or NO, not as a JSON boolean.
        Assert.Equal(JsonValueKind.Number, Params(jewel).GetProperty("TILE").ValueKind);
        Assert.Equal(JsonValueKind.String, Params(jewel).GetProperty("DID_PLAYER_EVER_WATCH_REWARD_AD").ValueKind);
        Assert.Equal("NO", Text(jewel, "DID_PLAYER_EVER_WATCH_REWARD_AD"));
    }

    [Theory]
    [InlineData(StoreMarket.GooglePlay, true, "Mobile Android", "YES")]
    [InlineData(StoreMarket.GooglePlay, false, "Mobile Android", "NO")]
    [InlineData(StoreMarket.AppStore, true, "Mobile iOS", "N/A")]
    [InlineData(StoreMarket.Unknown, true, "N/A", null)]
    public void Platform_and_sound_values_follow_the_store(StoreMarket market, bool soundOn, string platform, string? sound)
    {
        Assert.Equal(platform, AppEventCommonParameters.GetPlatformName(market));
        // The App Store reports N/A whatever the setting, and an unknown store gives null instead
        // of a text.
        Assert.Equal(sound, AppEventCommonParameters.SoundOnText(market, soundOn));
    }

    [Fact]
    public void A_service_that_cannot_start_is_retried_on_the_next_return_from_the_background()
    {
        using var world = new ProgressWorld();
        // A plain file sits where the service wants its folder, so the folder cannot be created
        // and the start fails.
        var blocked = Path.Combine(world.AssetsFolder, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var service = new LocalAnalyticsService(blocked);
        using (var log = new LogLines())
        {
            AnalyticsServiceManager.Inst.Attach(service);
            // The failure is logged and not thrown, so the game goes on without analytics.
            Assert.Contains(log.Seen, l => l.Contains("analytics service failed to initialise"));
        }
        Assert.False(service.IsInitialized);

        File.Delete(blocked);
        // The obstacle is gone, but leaving the foreground must not start the service; only the
        // return does.
        world.Host.World.NotifyFocus(false);
        Assert.False(service.IsInitialized);
        world.Host.World.NotifyFocus(true);
        Assert.True(service.IsInitialized);
        PlayerDataManager.Inst.IncreaseJewel(1, AppEventManager.EarnedBy.ETC);
        var written = File.ReadAllLines(service.FilePath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("type").GetString());
        // The late start writes its activation first, and the jewel earned afterwards follows as
        // an ordinary event.
        Assert.Equal(new[] { "activate", "event" }, written);
    }
}
