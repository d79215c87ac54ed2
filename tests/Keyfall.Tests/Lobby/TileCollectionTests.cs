/*
 * Drives the tile skin collection dialog in a headless lobby. Most tests start a game through
 * LobbyGame, open the dialog from the lobby's selector with Open, and then press cell controls or
 * call their handlers. The results are checked in the cells, in the player and tile managers, and
 * often in the settings store, the analytics events and the lobby's own selector. The managers are
 * reached through static Inst members, so a test that starts two games disposes the first before
 * it starts the second. Animated results need game time, which passes only when a test steps the
 * host.
 */
using Keyfall.Engine;
using Keyfall.Game;
using Keyfall.Lobby;
using Keyfall.Progress;
using Keyfall.Services;
using Keyfall.Tests.Support;
using Keyfall.Common;

namespace Keyfall.Tests.Lobby;

public class TileCollectionTests
{
    /// <summary>
    /// Evaluated at each use instead of being kept in a field, because a test may start a second
    /// game and must then see the selector that UITopMenu.Inst holds at that moment.
    /// </summary>
    private static UITileSelector Selector => UITopMenu.Inst.uiTileSelector;

    /// <summary>Opens the collection from the lobby's selector, as the player does.</summary>
    private static UIPopupTileCollection Open(FrameHost game)
    {
        // The dialog is already the current popup when the press returns, so its type is checked
        // first. The half second of frames afterwards lets callers start from a dialog that has
        // been open for a while, not from its first frame.
        LobbyGame.Press(game, Selector.imgSelectedTile);
        var dialog = Assert.IsType<UIPopupTileCollection>(game.Popups.CurrentPopup);
        game.Host.StepSeconds(0.5);
        return dialog;
    }

    /// <summary>
    /// Checks the untouched starting state: skin 2 is selected, skins 1 and 2 carry no lock, skins
    /// 3 and 5 are locked by jewels and skin 4 by videos. The other tests build on these roles when
    /// they choose a cell.
    /// </summary>
    [Fact]
    public void Cells_show_each_skins_picture_badge_lock_and_the_selection_with_coming_soon_last()
    {
        using var game = LobbyGame.Start();
        Assert.Equal("skins/02_lobby", Selector.imgSelectedTile.Sprite);
        Assert.EndsWith("CAT_NAME_2", Selector.textSelectedTileName.Text);
        var dialog = Open(game);
        // The keys are skin numbers counted from 1, and they are sorted here because a dictionary
        // promises no order.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, dialog.dicItemListTiles.Keys.Order());
        Assert.EndsWith("CAT_NAME_2", dialog.TextCurrentTileName.Text);
        var cells = dialog.dicItemListTiles;
        Assert.Equal("skins/04_tile", cells[4].ImageTile.Sprite);
        // Position i - 1 of each expected array stands for skin i, so the single true in second
        // place is skin 2.
        Assert.Equal(new[] { false, true, false, false, false }, Enumerable.Range(1, 5).Select(i => cells[i].ObjSelectedFrame.ActiveSelf));
        // A true needs both the price button and the lock to be active; a false only tells that at
        // least one of the two is off.
        Assert.Equal(new[] { false, false, true, false, true }, Enumerable.Range(1, 5).Select(i => cells[i].ObjButtonJewel.ActiveSelf && cells[i].ObjLockByJewel.ActiveSelf));
        Assert.Equal(new[] { false, false, false, true, false }, Enumerable.Range(1, 5).Select(i => cells[i].ObjButtonAd.ActiveSelf && cells[i].ObjLockByAD.ActiveSelf));
        Assert.Equal("50", cells[3].TextJewelPrice.Text);
        Assert.Equal("3/3", cells[4].TextAdCount.Text);
        Assert.Equal(3, cells[4].ObjLockIcons.Count(i => i.ActiveSelf));
        Assert.Equal((true, false, false), (cells[5].NewBadge.ActiveSelf, cells[5].HotBadge.ActiveSelf, cells[5].PremiumBadge.ActiveSelf));
        Assert.True(cells[3].HotBadge.ActiveSelf);
        Assert.True(cells[4].PremiumBadge.ActiveSelf);
        var grid = dialog.ObjComingSoon.Parent!;
        // The coming-soon entry has to be the last child of the grid: five cells and this entry
        // make the six children counted below.
        Assert.Same(dialog.ObjComingSoon, grid.Children[^1]);
        Assert.Equal(6, grid.Children.Count);
    }

    [Fact]
    public void Skins_without_a_lobby_picture_get_no_cell()
    {
        using var game = LobbyGame.Start();
        // The list counts from 0, so index 4 is the picture of skin 5. It is removed before the
        // dialog opens, and the opened dialog then has cells for skins 1 to 4 only, still followed
        // by the coming-soon entry.
        TileData.Inst.listLobbyTileSprite.RemoveAt(4);
        var dialog = Open(game);
        Assert.Equal(new[] { 1, 2, 3, 4 }, dialog.dicItemListTiles.Keys.Order());
        Assert.Same(dialog.ObjComingSoon, dialog.ObjComingSoon.Parent!.Children[^1]);
    }

    [Fact]
    public void Touching_an_owned_skin_selects_and_stores_it_and_the_lobby_follows()
    {
        // One store serves both games, which is how the second can show that the choice was
        // written down and not just held in memory.
        var settings = new MemorySettingsStore();
        using (var game = LobbyGame.Start(settings))
        {
            var dialog = Open(game);
            // Taken before the press, so that sounds from opening the dialog are not mistaken for
            // those the press causes.
            var plays = game.Host.Sound.Played.Count;
            LobbyGame.Press(game, dialog.dicItemListTiles[1].ImageTile);
            // The voice number is one below the skin number, so skin 1 answers with
            // GameStartButton_0. The click sound comes on top of it for a real selection; a mere
            // preview leaves it out.
            Assert.True(LobbyGame.Played(game, SFXIndex.GameStartButton_0, plays));
            Assert.True(LobbyGame.Played(game, SFXIndex.Click, plays));
            Assert.Equal(1, PlayerDataManager.Inst.TileIndex);
            Assert.Equal(1, settings.GetInt(PlayerDataManager.KEY_TILE_INDEX));
            Assert.True(dialog.dicItemListTiles[1].ObjSelectedFrame.ActiveSelf);
            Assert.False(dialog.dicItemListTiles[2].ObjSelectedFrame.ActiveSelf);
            Assert.EndsWith("CAT_NAME_1", dialog.TextCurrentTileName.Text);
            Assert.Equal("skins/01_lobby", Selector.imgSelectedTile.Sprite);
            Assert.EndsWith("CAT_NAME_1", Selector.textSelectedTileName.Text);
            // Exactly one event is expected, carrying the old skin 2 and the new skin 1.
            var changed = Assert.Single(game.Analytics.Named("TILE_CHANGED"));
            Assert.Equal((2, 1), (changed["TILE_TYPE_BEFORE"], changed["TILE_TYPE_NEW"]));
        }
        // The first game has been disposed by the end of its block, so what is read here comes
        // from the store.
        using (LobbyGame.Start(settings))
        {
            Assert.Equal(1, PlayerDataManager.Inst.TileIndex);
            Assert.Equal("skins/01_lobby", Selector.imgSelectedTile.Sprite);
        }
    }

    /// <summary>
    /// The rows cover the three cases that must not change the selection: skin 2 is already
    /// selected, skin 3 is locked by jewels and skin 4 by videos.
    /// </summary>
    [Theory]
    [InlineData(2, SFXIndex.GameStartButton_1)]
    [InlineData(3, SFXIndex.GameStartButton_2)]
    [InlineData(4, SFXIndex.GameStartButton_3)]
    public void Touching_the_selected_or_a_locked_skin_only_previews_its_name_and_voice(int skin, SFXIndex voice)
    {
        using var game = LobbyGame.Start();
        var dialog = Open(game);
        // Opening the dialog makes sounds too, so the check that no click was played has to begin
        // from this count.
        var plays = game.Host.Sound.Played.Count;
        LobbyGame.Press(game, dialog.dicItemListTiles[skin].ImageTile);
        Assert.True(LobbyGame.Played(game, voice, plays));
        Assert.False(LobbyGame.Played(game, SFXIndex.Click, plays));
        Assert.EndsWith("CAT_NAME_" + skin, dialog.TextCurrentTileName.Text);
        Assert.Equal(2, PlayerDataManager.Inst.TileIndex);
        Assert.Equal(25, PlayerDataManager.Inst.JewelCount);
        // After 1.1 s the previewed name is partly faded. At 1.1 + 1.2 = 2.3 s the selected skin's
        // name is back at full opacity. For skin 2 both names are the same, so only the opacity
        // shows that the preview ran.
        game.Host.StepSeconds(1.1);
        Assert.InRange(dialog.TextCurrentTileName.Opacity, 0.05f, 0.95f);
        game.Host.StepSeconds(1.2);
        Assert.EndsWith("CAT_NAME_2", dialog.TextCurrentTileName.Text);
        Assert.Equal(1f, dialog.TextCurrentTileName.Opacity);
        Assert.Empty(game.Analytics.Named("TILE_CHANGED"));
    }

    [Fact]
    public void A_second_preview_restarts_the_fade_from_full()
    {
        using var game = LobbyGame.Start();
        var dialog = Open(game);
        // Both previews are started through the handler, without a press on the cell, so that
        // their start times are exact: the first at 0 s, the second at 1.5 s.
        dialog.OnPressSelectLockedTile(3);
        game.Host.StepSeconds(1.5);
        dialog.OnPressSelectLockedTile(4);
        Assert.Equal(1f, dialog.TextCurrentTileName.Opacity);
        // Now 3.0 s have passed since the first preview but only 1.5 s since the second. Had the
        // first fade kept running, it would have brought back CAT_NAME_2 by about 2.3 s, so seeing
        // CAT_NAME_4 proves that it was replaced.
        game.Host.StepSeconds(1.5);
        Assert.EndsWith("CAT_NAME_4", dialog.TextCurrentTileName.Text);
        // 1.5 + 0.8 = 2.3 s after the second preview, its own fade has ended and the selected name
        // returns.
        game.Host.StepSeconds(0.8);
        Assert.EndsWith("CAT_NAME_2", dialog.TextCurrentTileName.Text);
    }

    [Fact]
    public void Too_few_jewels_take_nothing_and_say_so()
    {
        using var game = LobbyGame.Start();
        var dialog = Open(game);
        // Skin 5 is locked by jewels and costs more than the starting balance of 25, so the
        // purchase is refused.
        var cell = dialog.dicItemListTiles[5];
        LobbyGame.Press(game, cell.ObjButtonJewel);
        game.Host.Step();
        Assert.Equal(25, PlayerDataManager.Inst.JewelCount);
        Assert.False(TileData.Inst.OwnedTile(5));
        Assert.True(cell.ObjButtonJewel.ActiveSelf);
        // The refusal comes before the unlock effect starts: the cell is not unlocking, the
        // lobby's jewel effect stays off and the button remains for another try.
        Assert.False(cell.IsUnlocking);
        Assert.True(game.Host.IsTextVisible("TILE_NOT_ENOUGH_JEWELS"));
        Assert.False(UITopMenu.Inst.effDecreaseJewel.ActiveSelf);
        Assert.Empty(game.Analytics.Named("TILE_UNLOCKED"));
    }

    [Fact]
    public void Jewels_unlock_and_select_the_skin_after_an_effect_that_holds_touches()
    {
        var settings = new MemorySettingsStore();
        // Written before the game starts, so that it starts with 60 jewels. Skin 3 costs 50, which
        // leaves the 10 checked below.
        settings.SetInt(PlayerDataManager.KEY_JEWEL, 60);
        using (var game = LobbyGame.Start(settings))
        {
            var dialog = Open(game);
            var cell = dialog.dicItemListTiles[3];
            LobbyGame.Press(game, cell.ObjButtonJewel);
            // Paid and stored at once; the cell shows it when the effect ends.
            Assert.Equal(10, PlayerDataManager.Inst.JewelCount);
            Assert.Equal(10, settings.GetInt(PlayerDataManager.KEY_JEWEL));
            Assert.True(TileData.Inst.OwnedTile(3));
            Assert.True(UITopMenu.Inst.effDecreaseJewel.ActiveSelf);
            // Touches are switched off while the effect runs, so the player cannot press another
            // control until it ends.
            Assert.False(game.World.Input.TouchEnabled);
            Assert.True(cell.ObjButtonJewel.ActiveSelf);
            // Counted after the payment, so the sound looked for below has to come from the effect
            // itself and not from the press.
            var plays = game.Host.Sound.Played.Count;
            // The extra 0.05 s carries the wait past the frame in which the effect ends; waiting
            // for exactly its length could stop just short of it.
            game.Host.StepSeconds(ItemListTile.UnlockEffectSeconds + 0.05);
            Assert.True(LobbyGame.Played(game, SFXIndex.UseJewelInLobby, plays));
            Assert.True(game.World.Input.TouchEnabled);
            Assert.False(cell.ObjButtonJewel.ActiveSelf);
            Assert.False(cell.ObjLockByJewel.ActiveSelf);
            Assert.True(cell.ObjSelectedFrame.ActiveSelf);
            Assert.False(dialog.dicItemListTiles[2].ObjSelectedFrame.ActiveSelf);
            Assert.Equal("skins/03_lobby", Selector.imgSelectedTile.Sprite);
            var unlocked = Assert.Single(game.Analytics.Named("TILE_UNLOCKED"));
            Assert.Equal(("Jewel", 50), (unlocked["COST_TYPE"], unlocked["COST_IN_JEWELS"]));
            Assert.Equal("Unlock Tile", (string)Assert.Single(game.Analytics.Named("JEWEL_CONSUMED"))["CATEGORY"]);
        }
        // Ownership and selection both have to be in the store, since this game shares nothing
        // else with the first.
        using (LobbyGame.Start(settings))
        {
            Assert.True(TileData.Inst.OwnedTile(3));
            Assert.Equal(3, PlayerDataManager.Inst.TileIndex);
        }
    }

    [Fact]
    public void Closing_the_collection_during_the_unlock_effect_gives_touches_back()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(PlayerDataManager.KEY_JEWEL, 60);
        using var game = LobbyGame.Start(settings);
        var dialog = Open(game);
        // The handler pays and starts the effect at once, so the dialog can be closed while
        // touches are still held.
        dialog.dicItemListTiles[3].OnPressBuyByJewel();
        Assert.False(game.World.Input.TouchEnabled);
        game.Host.Press(Key.Escape);
        game.Host.Step();
        // The dialog is destroyed before its effect has run its length. Touches must come back all
        // the same, or the lobby would stay dead to the player. The skin, already paid for, is
        // owned and shown by the lobby's selector.
        Assert.True(dialog.IsDestroyed);
        Assert.True(game.World.Input.TouchEnabled);
        Assert.True(TileData.Inst.OwnedTile(3));
        Assert.Equal("skins/03_lobby", Selector.imgSelectedTile.Sprite);
    }

    [Fact]
    public void Three_videos_count_down_the_locks_and_the_third_owns_and_selects_the_skin()
    {
        var settings = new MemorySettingsStore();
        using var game = LobbyGame.Start(settings);
        var dialog = Open(game);
        var cell = dialog.dicItemListTiles[4];
        for (var watched = 1; watched <= 3; watched++)
        {
            // The press is repeated for each video, and the wait ends when the cell begins its
            // unlock effect. By then the count has already gone down, from 3 to 2, 1 and 0 over
            // the three rounds.
            LobbyGame.WatchVideo(game, () => LobbyGame.Press(game, cell.ObjButtonAd), () => cell.IsUnlocking);
            Assert.Equal(new[] { 2, 1, 0 }[watched - 1], TileData.Inst.dicTileSheetData[4].AdCount);
            // The effect has to finish before the next round, because the ad button is pressed by
            // touch and touches are held until then.
            game.Host.StepSeconds(ItemListTile.UnlockEffectSeconds + 0.05);
            Assert.True(game.World.Input.TouchEnabled);
            if (watched < 3)
            {
                Assert.Equal((3 - watched) + "/3", cell.TextAdCount.Text);
                Assert.Equal(3 - watched, cell.ObjLockIcons.Count(i => i.ActiveSelf));
                // The stored array counts from 0, so index 3 belongs to skin 4. The count is
                // stored after each video, which keeps partial progress.
                Assert.Equal(3 - watched, settings.GetIntArray(TileData.KEY_LIST_AD_COUNT)[3]);
                Assert.False(TileData.Inst.OwnedTile(4));
                Assert.Equal(2, PlayerDataManager.Inst.TileIndex);
            }
        }
        Assert.True(TileData.Inst.OwnedTile(4));
        Assert.Equal(4, PlayerDataManager.Inst.TileIndex);
        Assert.False(cell.ObjButtonAd.ActiveSelf);
        Assert.True(cell.ObjSelectedFrame.ActiveSelf);
        Assert.Equal("skins/04_lobby", Selector.imgSelectedTile.Sprite);
        // Each of the three videos logs a TILE_UNLOCKED event, though only the third gives the
        // skin. The cost in jewels is 0 and the balance stays at 25.
        Assert.All(game.Analytics.Named("TILE_UNLOCKED"), e => Assert.Equal(("AD", 0), (e["COST_TYPE"], e["COST_IN_JEWELS"])));
        Assert.Equal(3, game.Analytics.Named("TILE_UNLOCKED").Count());
        Assert.Equal(25, PlayerDataManager.Inst.JewelCount);
    }

    [Fact]
    public void Offline_the_video_control_shows_the_offline_notice_and_asks_for_no_video()
    {
        // Builds the host directly so that it can pass the offline argument, and therefore writes
        // the tile table itself.
        using var game = new FrameHost(args: new[] { "--offline" }, extraAssets: a => a.Write("tables/TileSheet.json", "{\"dataArray\":" + LobbyGame.Tiles + "}"));
        game.StepUntilScene(SceneType.Lobby);
        // Closes whatever dialogs the lobby has open, so that the popup checked at the end can
        // only come from this test.
        while (game.Popups.CurrentPopupType != PopupType.None)
        {
            game.Popups.Close();
        }
        // The connection state becomes known only after some real time, so the test waits for it;
        // a press before that would not exercise the offline case.
        Assert.True(game.StepUntilReal(() => ReachabilityManager.Inst.IsOffline));
        var dialog = (UIPopupTileCollection)game.Popups.Open(PopupType.PopupTileCollection)!;
        dialog.dicItemListTiles[4].OnPressAD();
        Assert.Equal(PopupType.PopupNetworkOffline, game.Popups.CurrentPopupType);
        Assert.False(AdNetworkManager.Inst.IsShowingVideo);
        // The count stays at 3, since no video was watched.
        Assert.Equal(3, TileData.Inst.dicTileSheetData[4].AdCount);
    }
}
