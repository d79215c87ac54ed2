/*
 * Checks what PlayerDataManager keeps across starts and what it holds for one run only: jewels,
 * the chosen tile skin, first-start flags, option values, the device identifier and the sound
 * switch. Each test builds a ProgressWorld, which sets up the managers over a settings store, and
 * often calls Restart to read the same store anew. PlayerDataManager.Inst has to be fetched again
 * after a restart. Values are checked in the manager and, where storage matters, under their
 * literal setting keys.
 */
using Keyfall.Engine;
using Keyfall.Progress;
using Keyfall.Services;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Progress;

public class PlayerDataManagerTests
{
    [Fact]
    public void Fresh_installation_starts_with_defaults_and_the_second_start_is_not_a_first_start()
    {
        // A folder name of its own keeps runs apart; this test uses a real SQLite store on disk,
        // so a leftover profile would spoil the fresh start.
        var folder = Path.Combine(Path.GetTempPath(), "keyfall-profile-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The world is disposed before the store it uses, and both before the block below
            // opens the same folder again.
            using (var store = SqliteSettingsStore.OpenInFolder(folder))
            using (var world = new ProgressWorld(settings: store))
            {
                var player = PlayerDataManager.Inst;
                Assert.Equal(25, player.JewelCount);
                Assert.Equal(2, player.TileIndex);
                Assert.Equal(0, player.TotalPlayCount);
                Assert.True(player.IsFirstPlayer);
                Assert.True(player.IsFirstSession);
                Assert.True(player.IsFirstPlayBySession);
                Assert.Equal(2, store.GetInt("TileIndex"));
                Assert.Equal(1, store.GetInt("ConvertedTileIndex"));
                // The fallback of 1 differs from the expected 0, so the check fails if the key was
                // not written.
                Assert.Equal(0, store.GetInt("FirstPlay", 1));
                // The starting 25 jewels are a default and are not stored until the balance
                // changes.
                Assert.False(store.HasKey("JewelCount"));
            }
            using (var store = SqliteSettingsStore.OpenInFolder(folder))
            using (var world = new ProgressWorld(settings: store))
            {
                var player = PlayerDataManager.Inst;
                Assert.False(player.IsFirstPlayer);
                Assert.False(player.IsFirstSession);
                Assert.Equal(2, player.TileIndex);
                Assert.Equal(25, player.JewelCount);
            }
        }
        finally
        {
            // Runs after both stores are closed, and also when a check fails, so no profile is
            // left behind.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Tile_number_migration_runs_once_on_an_old_profile()
    {
        var settings = new MemorySettingsStore();
        // An old profile is one that has been played but lacks the ConvertedTileIndex mark. Its
        // tile number is raised by one, from 5 to 6, and the mark is set.
        settings.SetInt("TileIndex", 5);
        settings.SetInt("FirstPlay", 0);
        using var world = new ProgressWorld(settings: settings);
        Assert.Equal(6, PlayerDataManager.Inst.TileIndex);
        Assert.Equal(6, settings.GetInt("TileIndex"));
        Assert.Equal(1, settings.GetInt("ConvertedTileIndex"));
        // Without the mark, this second start would raise the number again, to 7.
        world.Restart();
        Assert.Equal(6, PlayerDataManager.Inst.TileIndex);
        Assert.Equal(6, settings.GetInt("TileIndex"));
    }

    [Fact]
    public void Spending_the_whole_balance_succeeds_and_spending_more_changes_nothing()
    {
        using var world = new ProgressWorld();
        world.StartAnalytics();
        var player = PlayerDataManager.Inst;

        // One more than the balance of 25 is refused as a whole: no part is taken, nothing is
        // stored and no event is sent.
        Assert.False(player.DecreaseJewel(26, AppEventManager.Category.Unlock_Song));
        Assert.Equal(25, player.JewelCount);
        Assert.False(world.Settings.HasKey("JewelCount"));
        Assert.Empty(world.Events("JEWEL_CONSUMED"));
        Assert.Equal(-1, AppEventManager.m_TempBox.jewelBalanceBeforeEvent);

        Assert.True(player.DecreaseJewel(25, AppEventManager.Category.Unlock_Tile));
        Assert.Equal(0, player.JewelCount);
        // A missing key would give -1, so this proves that the 0 was really written.
        Assert.Equal(0, world.Settings.GetInt("JewelCount", -1));
        var consumed = Assert.Single(world.Events("JEWEL_CONSUMED"));
        var parameters = consumed.GetProperty("parameters");
        Assert.Equal("Unlock Tile", parameters.GetProperty("CATEGORY").GetString());
        Assert.Equal(25, parameters.GetProperty("HOW_MANY_JEWELS").GetInt32());
        Assert.Equal(25, parameters.GetProperty("PLAYER_JEWEL_BALANCE_BEFORE_EVENT").GetInt32());
        Assert.Equal(0, parameters.GetProperty("PLAYER_JEWEL_BALANCE_AFTER_EVENT").GetInt32());
        Assert.Equal(25, consumed.GetProperty("valueToSum").GetDouble());
    }

    /// <summary>
    /// The sign is the danger here: spending -10 would add 10 jewels and earning -1000 would take
    /// the balance below zero. Zero is refused too, so that no empty event or write results.
    /// </summary>
    [Theory]
    [InlineData("spend", -10)]
    [InlineData("spend", 0)]
    [InlineData("earn", -1000)]
    [InlineData("earn", 0)]
    public void Amounts_that_are_not_above_zero_are_refused_and_change_nothing(string kind, int amount)
    {
        using var world = new ProgressWorld();
        world.StartAnalytics();
        var player = PlayerDataManager.Inst;

        var done = kind == "spend" ? player.DecreaseJewel(amount, AppEventManager.Category.Unlock_Song) : player.IncreaseJewel(amount, AppEventManager.EarnedBy.ETC);

        Assert.False(done);
        Assert.Equal(25, player.JewelCount);
        Assert.False(world.Settings.HasKey("JewelCount"));
        Assert.Empty(world.Events("JEWEL_EARNED"));
        Assert.Empty(world.Events("JEWEL_CONSUMED"));
    }

    [Fact]
    public void A_skin_priced_below_zero_is_not_sold_and_a_huge_gain_stops_at_the_largest_balance()
    {
        // If the price of -100 were simply subtracted, the purchase would leave the player with
        // 125 jewels. The skin must stay locked and the balance at 25.
        using var world = new ProgressWorld(tiles: """
            [{"Index":1,"Locktype":"Free","Price":0,"Voice":0,"Tag":0,"Count":0},
             {"Index":2,"Locktype":"Jewel","Price":-100,"Voice":1,"Tag":0,"Count":0}]
            """);
        Assert.False(TileData.Inst.UnlockByJewel(2));
        Assert.False(TileData.Inst.OwnedTile(2));
        Assert.Equal(25, PlayerDataManager.Inst.JewelCount);

        // 25 plus the largest int would overflow to a negative number, so the sum is held at
        // int.MaxValue and the call still succeeds.
        Assert.True(PlayerDataManager.Inst.IncreaseJewel(int.MaxValue, AppEventManager.EarnedBy.ETC));
        Assert.Equal(int.MaxValue, PlayerDataManager.Inst.JewelCount);
        // A negative balance already in the store is read as 0 at the next start.
        world.Settings.SetInt("JewelCount", -865);
        world.Restart();
        Assert.Equal(0, PlayerDataManager.Inst.JewelCount);
    }

    [Fact]
    public void Earned_jewels_are_stored_at_once_and_survive_a_restart()
    {
        using var world = new ProgressWorld();
        PlayerDataManager.Inst.IncreaseJewel(10, AppEventManager.EarnedBy.Daily_Quest);
        Assert.Equal(35, world.Settings.GetInt("JewelCount"));
        world.Restart();
        Assert.Equal(35, PlayerDataManager.Inst.JewelCount);
    }

    /// <summary>
    /// Text that is not a whole number gives a reward of 0 and does not stop the other options from
    /// loading, as the rows with a word, a decimal fraction and a lone dash show.
    /// </summary>
    [Theory]
    [InlineData("10", "20", "30", 10, 20, 30)]
    [InlineData("10", "20", "thirty", 10, 20, 0)]
    [InlineData("", "2.5", "-", 0, 0, 0)]
    public void Option_table_sets_the_reward_sizes(string free, string ad, string allClear, int freeJewels, int adJewels, int allClearJewels)
    {
        var options = "[{\"Key\":\"DAILY_BONUS_REWARD_FREE_JEWEL_COUNT\",\"Variable\":\"" + free + "\"},"
            + "{\"Key\":\"DAILY_BONUS_REWARD_AD_JEWEL_COUNT_1\",\"Variable\":\"" + ad + "\"},"
            + "{\"Key\":\"DAILY_QUEST_ALL_CLEAR_REWARD_JEWEL_COUNT\",\"Variable\":\"" + allClear + "\"},"
            + "{\"Key\":\"OTHER\",\"Variable\":\"x\"}]";
        using var world = new ProgressWorld(options: options);
        var player = PlayerDataManager.Inst;
        // The array is ordered by bonus: the free one first, the video one second.
        Assert.Equal(new[] { freeJewels, adJewels }, player.dailyBonusRewardJewelCounts);
        Assert.Equal(allClearJewels, player.dailyQuestAllClearRewardJewelCount);
        // Options the manager has no field for are still kept in the dictionary with their text,
        // which makes four entries.
        Assert.Equal("x", player.dicOptions["OTHER"]);
        Assert.Equal(4, player.dicOptions.Count);
    }

    [Fact]
    public void Missing_option_table_leaves_every_reward_at_zero()
    {
        using var world = new ProgressWorld();
        // The table is removed from the world's own assets folder and the restart loads the tables
        // again, now without it. Rewards must fall to 0, not keep their earlier values.
        File.Delete(Path.Combine(world.AssetsFolder, "tables", "DataSheet.json"));
        world.Restart();
        Assert.Equal(new[] { 0, 0 }, PlayerDataManager.Inst.dailyBonusRewardJewelCounts);
        Assert.Equal(0, PlayerDataManager.Inst.dailyQuestAllClearRewardJewelCount);
        Assert.Empty(PlayerDataManager.Inst.dicOptions);
    }

    [Fact]
    public void Device_identifier_is_fixed_on_first_use()
    {
        using var world = new ProgressWorld();
        var first = PlayerDataManager.Inst.GetDeviceID();
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, world.Settings.GetString("Device"));
        // Clears the identifier that DeviceInfo keeps, to show that the player's own copy under
        // Device decides once it exists.
        world.Settings.SetString(DeviceInfo.IdentifierKey, "");
        world.Restart();
        Assert.Equal(first, PlayerDataManager.Inst.GetDeviceID());

        // A stored value is returned as it stands, even when it does not have the form of 32
        // hexadecimal digits.
        world.Settings.SetString("Device", "kept-from-an-older-version");
        world.Restart();
        Assert.Equal("kept-from-an-older-version", PlayerDataManager.Inst.GetDeviceID());
    }

    [Fact]
    public void Sound_switch_lasts_for_the_run_only()
    {
        using var world = new ProgressWorld();
        var player = PlayerDataManager.Inst;
        Assert.True(world.Host.World.Sound.EffectsOn);
        // Setting the property acts on the sound system at once, but the choice is not carried
        // over: after the restart effects are on again.
        player.IsOnSoundEffect = false;
        Assert.False(world.Host.World.Sound.EffectsOn);
        world.Restart();
        Assert.True(PlayerDataManager.Inst.IsOnSoundEffect);
        Assert.True(world.Host.World.Sound.EffectsOn);
    }

    [Fact]
    public void Tile_choice_for_the_run_is_not_stored_but_set_tile_index_is()
    {
        using var world = new ProgressWorld();
        var player = PlayerDataManager.Inst;
        // Assigning the property changes the skin for this run only, so the restart brings back 2.
        // SetTileIndex is the call that also stores it.
        player.TileIndex = 4;
        world.Restart();
        Assert.Equal(2, PlayerDataManager.Inst.TileIndex);
        PlayerDataManager.Inst.SetTileIndex(3);
        // The count is assigned first and SetPlayCount called after it, before the restart. The
        // tutorial flag needs no such second call to last.
        PlayerDataManager.Inst.TotalPlayCount = 7;
        PlayerDataManager.Inst.SetPlayCount();
        PlayerDataManager.Inst.IsTutorialShown = true;
        world.Restart();
        Assert.Equal(3, PlayerDataManager.Inst.TileIndex);
        Assert.Equal(7, PlayerDataManager.Inst.TotalPlayCount);
        Assert.True(PlayerDataManager.Inst.IsTutorialShown);
    }
}
