/*
 * Checks which tile skins a player owns, how they are unlocked by jewels or by videos, and what of
 * that is stored. Each test builds a ProgressWorld with its own settings and skin table, acts
 * through TileData.Inst, and calls Restart where it must show that state comes back from the store
 * and not from memory. Skin numbers start at 1, while the stored lock and video-count arrays start
 * at 0. After a restart TileData.Inst is read again, so that the checks see the reloaded data.
 */
using Keyfall.Progress;
using Keyfall.Services;
using Keyfall.Tests.Support;
using static Keyfall.Progress.TileData;

namespace Keyfall.Tests.Progress;

public class TileDataTests
{
    [Fact]
    public void Fresh_installation_owns_exactly_the_free_skins_and_stores_nothing()
    {
        using var world = new ProgressWorld();
        var tiles = TileData.Inst;
        Assert.Equal(new[] { TileLockType.Free, TileLockType.Free, TileLockType.Jewel, TileLockType.Ad }, tiles.listTileSheetData.Select(s => s.LockType));
        Assert.Equal(new[] { true, true, false, false }, Enumerable.Range(1, 4).Select(tiles.OwnedTile));
        Assert.False(tiles.OwnedTile(0));
        Assert.False(tiles.OwnedTile(5));
        Assert.Equal(3, tiles.dicTileSheetData[4].AdCount);
        Assert.Equal(50, tiles.dicTileSheetData[3].Price);
        Assert.Equal("skins/04_long", tiles.listLongTileSprite[3]);
        // Reading the skins must not write: a missing key leaves the table's own values in force.
        Assert.False(world.Settings.HasKey(KEY_LIST_LOCK));
        Assert.False(world.Settings.HasKey(KEY_LIST_AD_COUNT));
    }

    [Fact]
    public void Unlock_survives_a_restart_and_a_table_that_later_locks_the_skin()
    {
        using var world = new ProgressWorld();
        Assert.True(TileData.Inst.SetUnlock(3));
        // Entry 2 belongs to skin 3. Zero means unlocked, and the remaining 1 is the video skin,
        // which is still locked.
        Assert.Equal(new[] { 0, 0, 0, 1 }, world.Settings.GetIntArray(KEY_LIST_LOCK));
        world.Restart();
        Assert.True(TileData.Inst.OwnedTile(3));

        // The table now asks for videos for skin 3, yet the stored zero outranks it, so a player
        // keeps what was once unlocked.
        world.WriteTable("TileSheet", ProgressWorld.DefaultTiles.Replace("\"Index\":3,\"Locktype\":\"Jewel\"", "\"Index\":3,\"Locktype\":\"Ad\""));
        world.Restart();
        Assert.True(TileData.Inst.OwnedTile(3));
    }

    [Fact]
    public void Video_skin_counts_down_per_video_and_the_table_count_stays()
    {
        using var world = new ProgressWorld();
        var tiles = TileData.Inst;
        for (var watched = 1; watched <= 2; watched++)
        {
            // The caller passes the new remaining count, not a difference: 3 becomes 2, then 1.
            tiles.SetUnlockForAdCount(4, tiles.dicTileSheetData[4].AdCount - 1);
        }
        Assert.Equal(new[] { 0, 0, 0, 1 }, world.Settings.GetIntArray(KEY_LIST_AD_COUNT));
        world.Restart();
        tiles = TileData.Inst;
        Assert.Equal(1, tiles.dicTileSheetData[4].AdCount);
        // GetSheetAdCount gives the table's full count of 3, while AdCount holds the videos still
        // to watch, so progress such as 2 of 3 can be worked out from the two.
        Assert.Equal(3, tiles.GetSheetAdCount(4));
        Assert.False(tiles.OwnedTile(4));
    }

    [Fact]
    public void Stored_arrays_of_another_length_keep_what_fits()
    {
        using var world = new ProgressWorld();
        // Three entries for four skins: skin 3 reads its stored zero and is owned, while skin 4
        // has no entry and keeps the lock from the table.
        world.Settings.SetIntArray(KEY_LIST_LOCK, new[] { 0, 0, 0 });
        world.Settings.SetIntArray(KEY_LIST_AD_COUNT, new[] { -1, -1, -1, 2, 9, 9 });
        world.Restart();
        var tiles = TileData.Inst;
        Assert.True(tiles.OwnedTile(3));
        Assert.False(tiles.OwnedTile(4));
        Assert.Equal(2, tiles.dicTileSheetData[4].AdCount);

        // Writing keeps the entries of skins the table lacks today: they are there when it is whole again.
        world.Settings.SetIntArray(KEY_LIST_LOCK, new[] { 0, 0, 2, 2, 0, 0 });
        world.Restart();
        TileData.Inst.SetUnlock(3);
        TileData.Inst.SetUnlockForAdCount(4, 1);
        Assert.Equal(new[] { 0, 0, 0, 1, 0, 0 }, world.Settings.GetIntArray(KEY_LIST_LOCK));
        // Only entry 3 was set, to 1. The two trailing nines belong to no skin in the table and
        // survive the write, while the negative entries of the first three skins come back as 0.
        Assert.Equal(new[] { 0, 0, 0, 1, 9, 9 }, world.Settings.GetIntArray(KEY_LIST_AD_COUNT));

        // A table that grew keeps the new skins at their table values.
        world.Settings.SetIntArray(KEY_LIST_AD_COUNT, new[] { -1, -1 });
        world.Restart();
        // Two entries do not reach skin 4, so its count falls back to the 3 in the table.
        Assert.Equal(3, TileData.Inst.dicTileSheetData[4].AdCount);
    }

    [Fact]
    public void Numbers_outside_the_table_are_refused_and_unknown_lock_types_cannot_be_owned()
    {
        // The lower-case "free" does not match the lock type's name, so skin 2 ends up as None
        // just like skin 3, and only skin 1 counts as owned.
        using var world = new ProgressWorld(tiles: """
            [{"Index":1,"Locktype":"Free"},{"Index":2,"Locktype":"free"},{"Index":3,"Locktype":"None"}]
            """);
        var tiles = TileData.Inst;
        Assert.False(tiles.SetUnlock(0));
        Assert.False(tiles.SetUnlock(4));
        Assert.False(tiles.SetUnlockForAdCount(4, 1));
        Assert.Equal(0, tiles.GetSheetAdCount(9));
        // The refused calls must return before they write, otherwise the key would exist by now.
        Assert.False(world.Settings.HasKey(KEY_LIST_LOCK));
        Assert.Equal(TileLockType.None, tiles.dicTileSheetData[2].LockType);
        Assert.Equal(TileLockType.None, tiles.dicTileSheetData[3].LockType);
        Assert.Equal(1, tiles.OwnedCount());
    }

    [Fact]
    public void Jewel_skin_is_bought_selected_and_reported_only_when_the_balance_suffices()
    {
        using var world = new ProgressWorld();
        world.StartAnalytics();
        var tiles = TileData.Inst;
        // The skin costs 50 and a new player has 25, so the purchase must leave lock, balance and
        // reports untouched.
        Assert.False(tiles.UnlockByJewel(3));
        Assert.False(tiles.OwnedTile(3));
        Assert.Equal(25, PlayerDataManager.Inst.JewelCount);
        Assert.Empty(world.Events("TILE_UNLOCKED"));

        // 25 plus 25 is exactly the price, which shows that an equal balance suffices.
        PlayerDataManager.Inst.IncreaseJewel(25, AppEventManager.EarnedBy.ETC);
        Assert.True(tiles.UnlockByJewel(3));
        Assert.False(tiles.UnlockByJewel(3));
        Assert.Equal(0, PlayerDataManager.Inst.JewelCount);
        Assert.Equal(3, world.Settings.GetInt("TileIndex"));
        var unlocked = Assert.Single(world.Events("TILE_UNLOCKED")).GetProperty("parameters");
        Assert.Equal("Jewel", unlocked.GetProperty("COST_TYPE").GetString());
        Assert.Equal(50, unlocked.GetProperty("COST_IN_JEWELS").GetInt32());
        Assert.Equal(3, unlocked.GetProperty("TILE_NUMBER").GetInt32());
        // Two free skins plus the one just bought: the count is taken after the unlock.
        Assert.Equal(3, unlocked.GetProperty("COUNT_UNLOCKED_TILES").GetInt32());
        Assert.Equal("Unlock Tile", Assert.Single(world.Events("JEWEL_CONSUMED")).GetProperty("parameters").GetProperty("CATEGORY").GetString());
    }

    [Fact]
    public void Video_skin_is_owned_and_selected_at_its_last_video()
    {
        using var world = new ProgressWorld();
        world.StartAnalytics();
        var tiles = TileData.Inst;
        // The result tells whether this video completed the unlock. The count runs 3, 2, 1 with
        // false, and the third video returns true.
        Assert.False(tiles.CountVideoForUnlock(4));
        Assert.False(tiles.CountVideoForUnlock(4));
        Assert.Equal(1, tiles.dicTileSheetData[4].AdCount);
        // Skin 2 is still the selected one; the selection moves to skin 4 only with the last
        // video.
        Assert.Equal(2, PlayerDataManager.Inst.TileIndex);
        Assert.True(tiles.CountVideoForUnlock(4));
        Assert.True(tiles.OwnedTile(4));
        Assert.Equal(4, world.Settings.GetInt("TileIndex"));
        var reports = world.Events("TILE_UNLOCKED");
        // One report goes out per video, including the two that did not yet unlock the skin.
        Assert.Equal(3, reports.Count);
        Assert.All(reports, e => Assert.Equal("AD", e.GetProperty("parameters").GetProperty("COST_TYPE").GetString()));
        Assert.All(reports, e => Assert.Equal(0, e.GetProperty("parameters").GetProperty("COST_IN_JEWELS").GetInt32()));
        Assert.Equal(25, PlayerDataManager.Inst.JewelCount);
    }
}
