/*
 * Tests what a song row shows and does in the lobby: lock badges, tier icons, unlocking with
 * jewels or a video, likes, and the hint on song 1. Saved state is put into a MemorySettingsStore
 * before the FrameHost starts, and LobbyRow or Lobby then brings the game to the lobby and clears
 * its popups. Actions go through taps or the row's own handlers, and results are read from the
 * row, SongData, the store, the sound log and the analytics. Songs are numbered from 1, while the
 * stored arrays count from 0.
 */
using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Lobby;
using Keyfall.Progress;
using Keyfall.Services;
using Keyfall.Tests.Support;
using Keyfall.Common;

namespace Keyfall.Tests.Lobby;

public class SongRowTests
{
    // Song:               1 (video lock)            2 (star step 3)  3 (crown step 5)  4 (jewel 20)               5 (new)  6 (hot)   7 (step 2)
    private static readonly SongRow[] Catalogue =
    {
        new(Price: 0, Locked: true, StepOpen: 3), new(StepOpen: 3), new(StepOpen: 5), new(Price: 20, Locked: true), new(Tag: 1), new(Tag: 2), new(StepOpen: 2),
    };

    /// <summary>
    /// A step lock opens when the previous song's tier is at least StepOpen - 1. Song 2 has step 3:
    /// song 1 at tier 1 keeps the badge, tier 2 removes it. Song 3 has step 5 and needs tier 4,
    /// song 7 has step 2 and needs tier 1. Icons go from "..." at -1 through "***" at 2 to "CCC" at
    /// 5. A locked song with a price offers jewels, one with price 0 a video.
    /// </summary>
    [Theory]
    // song, tiers of songs 1..7, lock badge, jewel button, video button, step badge, new, hot, icons
    [InlineData(1, "-1,-1,-1,-1,-1,-1,-1", true, false, true, false, false, false, "...")]
    [InlineData(2, "1,-1,-1,-1,-1,-1,-1", false, false, false, true, false, false, "...")]
    [InlineData(2, "2,2,-1,-1,-1,-1,-1", false, false, false, false, false, false, "***")]
    [InlineData(3, "2,3,3,-1,-1,-1,-1", false, false, false, true, false, false, "Ccc")]
    [InlineData(3, "2,4,5,-1,-1,-1,-1", false, false, false, false, false, false, "CCC")]
    [InlineData(4, "2,4,5,4,-1,-1,-1", true, true, false, false, false, false, "CCc")]
    [InlineData(5, "-1,-1,-1,-1,0,-1,-1", false, false, false, false, true, false, "*..")]
    [InlineData(6, "-1,-1,-1,-1,-1,1,-1", false, false, false, false, false, true, "**.")]
    [InlineData(7, "-1,-1,-1,-1,-1,0,-1", false, false, false, true, false, false, "...")]
    [InlineData(7, "-1,-1,-1,-1,-1,1,-1", false, false, false, false, false, false, "...")]
    public void Rows_show_lock_badges_and_tier_icons(int song, string tiers, bool lockBadge, bool jewelButton, bool videoButton, bool stepBadge, bool newBadge, bool hotBadge, string icons)
    {
        var store = new MemorySettingsStore();
        // Tiers are stored before the game starts, so the row is built from them like any saved
        // progress.
        store.SetIntArray(SongData.KEY_LIST_TIER, Array.ConvertAll(tiers.Split(','), int.Parse));
        using var game = new FrameHost(Catalogue, settings: store);
        var row = LobbyRow(game, song);
        Assert.Equal((lockBadge, jewelButton, videoButton, stepBadge, newBadge, hotBadge),
            (row.LockBadge.ActiveSelf, row.BtnUnlockJewel.ActiveSelf, row.BtnUnlockAd.ActiveSelf, row.LockStepOpenBadge.ActiveSelf, row.NewBadge.ActiveSelf, row.HotBadge.ActiveSelf));
        Assert.Equal(icons, row.TierIconsText);
        if (jewelButton)
        {
            Assert.Equal("20", row.textPrice.Text);
        }
    }

    [Fact]
    public void Step_texts_name_the_previous_song_and_the_stars_or_crowns_needed()
    {
        using var game = new FrameHost(Catalogue);
        // Step 3 asks for a star tier of the previous song and step 5 for a crown tier, so the two
        // texts end differently.
        Assert.Equal("'en:SONG_TITLE_1' en:MUSIC_UNLOCK_STEP_OPEN_BY_STAR", LobbyRow(game, 2).textStepOpenDesc.Text);
        Assert.Equal("'en:SONG_TITLE_2' en:MUSIC_UNLOCK_STEP_OPEN_BY_CROWN", LobbyRow(game, 3).textStepOpenDesc.Text);
    }

    [Fact]
    public void A_step_locked_song_opens_when_the_previous_song_reaches_its_tier()
    {
        using var game = new FrameHost(Catalogue);
        var row = LobbyRow(game, 3);
        Assert.True(row.LockStepOpenBadge.ActiveSelf);
        // A node's position is its centre, so half the width leads to the edge. While the badge
        // shows, title and composer must end before this point.
        var badgeLeft = row.LockStepOpenBadge.Position.X - row.LockStepOpenBadge.Size.X / 2f;
        Assert.True(RightEdge(row.musicTitle) <= badgeLeft && RightEdge(row.musicComposer) <= badgeLeft);
        // Tier 4 is just enough for song 3, whose step is 5. The row is then filled again through
        // SetData so that it reads the new tier.
        SongData.Inst.SetTier(2, 4);
        row.SetData(3, TabMenu.Music);
        Assert.False(row.LockStepOpenBadge.ActiveSelf);
        Assert.True(row.BtnPlay.ActiveSelf);
        Assert.True(RightEdge(row.musicTitle) > badgeLeft, "an open song's title has its full width again");
    }

    /// <summary>
    /// The position is the centre: a node at 100 with width 60 ends at 130.
    /// </summary>
    private static float RightEdge(Node node) => node.Position.X + node.Size.X / 2f;

    [Fact]
    public void Jewel_unlock_takes_the_price_reports_it_and_starts_the_song_a_second_later()
    {
        using var game = new FrameHost(Catalogue);
        var row = LobbyRow(game, 4);
        Assert.Equal(PlayerDataManager.DefaultJewelCount, PlayerDataManager.Inst.JewelCount);
        game.Host.Tap(row.BtnUnlockJewel);
        game.Host.Step();
        // The wallet starts with 25, as the 5 left after paying 20 shows.
        Assert.Equal(5, PlayerDataManager.Inst.JewelCount);
        Assert.False(SongData.Inst.dicMusic[4].IsLocked);
        // Song 4 sits at index 3 of the stored array.
        Assert.False(game.World.Settings.GetBoolArray(SongData.KEY_LIST_LOCK)[3]);
        var unlocked = Assert.Single(game.Analytics.Named("SONG_UNLOCKED"));
        Assert.Equal(("Jewel", 20, "Lobby"), (unlocked["COST_TYPE"], unlocked["COST_IN_JEWELS"], unlocked["WHERE"]));
        Assert.Equal(1, game.World.Settings.GetInt(AppEventManager.KEY_UNLOCKED_SONGS_COUNT));
        Assert.Contains(game.Host.Sound.Played, p => p.Clip == UISound.Clip(UISound.UseJewelInLobby));
        // 0.9 s and then 0.2 s more fall on either side of the one-second delay, so a start that
        // comes too early or too late fails.
        game.Host.StepSeconds(0.9);
        Assert.False(game.Scenes.IsLoadingScene);
        game.Host.StepSeconds(0.2);
        Assert.True(game.Scenes.IsLoadingScene);
        Assert.Same(SongData.Inst.dicMusic[4], SongParser.Inst.curMusic);
        game.StepUntilScene(SceneType.Game);
    }

    [Fact]
    public void Too_few_jewels_leave_the_song_locked_and_the_wallet_as_it_was()
    {
        // A price of 30 is more than the 25 jewels a new player has.
        var songs = new[] { new SongRow(), new SongRow(Price: 30, Locked: true) };
        using var game = new FrameHost(songs);
        var row = LobbyRow(game, 2);
        row.OnPressButtonUnlockJewel();
        // Runs past the one-second delay after which a paid song would start, so a late start
        // would be noticed too.
        game.Host.StepSeconds(1.5);
        Assert.True(SongData.Inst.dicMusic[2].IsLocked);
        Assert.Equal(PlayerDataManager.DefaultJewelCount, PlayerDataManager.Inst.JewelCount);
        Assert.False(game.Scenes.IsLoadingScene);
    }

    [Fact]
    public void Video_unlock_asks_for_the_network_then_unlocks_only_with_the_reward()
    {
        using var game = new FrameHost(Catalogue);
        var row = LobbyRow(game, 1);
        var monitor = ReachabilityManager.Inst.Monitor!;
        // While offline, the press must bring up the network popup instead of a video.
        monitor.ForcedOffline = true;
        row.OnPressButtonUnlockAd();
        Assert.Equal(PopupType.PopupNetworkOffline, game.Popups.CurrentPopupType);
        game.Popups.Close();
        monitor.ForcedOffline = false;
        game.WaitForVideo();
        row.OnPressButtonUnlockAd();
        // Closing the card at once gives up the reward, so the song has to stay locked.
        game.WaitForCard().Close();
        // The condition is never true, so this runs to its limit and gives a wrongly granted
        // unlock time to arrive before the check.
        game.StepUntilReal(() => false, 100);
        Assert.True(SongData.Inst.dicMusic[1].IsLocked);
        game.WaitForVideo();
        row.OnPressButtonUnlockAd();
        var card = game.WaitForCard();
        // After 5.1 s on the card, closing it brings the reward.
        game.Host.StepSeconds(5.1);
        card.Close();
        Assert.True(game.StepUntilReal(() => !SongData.Inst.dicMusic[1].IsLocked));
        // A single report also shows that the video given up earlier was not counted as an unlock.
        var unlocked = Assert.Single(game.Analytics.Named("SONG_UNLOCKED"));
        Assert.Equal(("AD", 0), (unlocked["COST_TYPE"], unlocked["COST_IN_JEWELS"]));
        Assert.True(game.StepUntilReal(() => game.Scenes.CurrentSceneType == SceneType.Game, 8000));
    }

    [Fact]
    public void Likes_set_by_the_row_stay_quiet_the_players_are_saved_and_the_like_list_follows()
    {
        var store = new MemorySettingsStore();
        store.SetBoolArray(SongData.KEY_LIST_LIKE, new[] { false, true, false });
        using var game = new FrameHost(settings: store);
        var lobby = Lobby(game);
        game.Host.Sound.Played.Clear();
        var rows = lobby.MusicList.Rows.ToList();
        Assert.True(rows[1].ToggleLike.IsOn);
        Assert.Empty(game.Host.Sound.Played);
        // The flag is static and may already be set, so it is cleared to make sure that the tap is
        // what raises it.
        UIListMusic.likeMusicDirtyChanged = false;
        game.Host.Tap(rows[2].ToggleLike);
        game.Host.Step();
        // The tap on song 3 sets index 2 and leaves song 2's saved like as it was.
        Assert.Equal(new[] { false, true, true }, store.GetBoolArray(SongData.KEY_LIST_LIKE));
        Assert.True(UIListMusic.likeMusicDirtyChanged);
        Assert.Contains(game.Host.Sound.Played, p => p.Clip == UISound.Clip(UISound.Click));

        lobby.SelectTab(TabMenu.Like);
        game.Host.StepFrames(2);
        Assert.False(lobby.ObjListMenus[0].ActiveSelf);
        var liked = lobby.LikeList.Rows.ToList();
        Assert.Equal(new[] { 2, 3 }, liked.Select(r => r.Index));
        // Taking back a like inside the like list removes the row on the next frame and saves
        // false for song 2.
        liked[0].ToggleLike.IsOn = false;
        game.Host.Step();
        Assert.Equal(new[] { 3 }, lobby.LikeList.Rows.Select(r => r.Index));
        Assert.Equal(new[] { false, false, true }, store.GetBoolArray(SongData.KEY_LIST_LIKE));
    }

    [Fact]
    public void After_a_game_both_lists_show_the_new_tier_whichever_is_shown_first()
    {
        var store = new MemorySettingsStore();
        store.SetBoolArray(SongData.KEY_LIST_LIKE, new[] { false, true, false });
        using var game = new FrameHost(settings: store);
        var lobby = Lobby(game);
        // Showing the like list once gives it rows with the old tier; without this it would be
        // filled for the first time later and could not be out of date.
        lobby.SelectTab(TabMenu.Like);
        game.Host.StepFrames(2);
        lobby.SelectTab(TabMenu.Music);
        game.Host.StepFrames(2);
        Assert.False(lobby.LikeList.Rows.Single().CrownBadge.ActiveSelf);

        // A game raised the liked song to a crown; the lobby shows the Music list again first.
        SongData.Inst.SetTier(2, 3);
        // Both lists depend on this one flag. The Music list is shown first, and its refresh must
        // not leave the like list with the old tier.
        UIListMusic.likeMusicDirtyChanged = true;
        lobby.SetActive(false);
        lobby.SetActive(true);
        game.Host.Step();
        Assert.True(lobby.MusicList.Rows.ElementAt(1).CrownBadge.ActiveSelf);
        lobby.SelectTab(TabMenu.Like);
        game.Host.StepFrames(2);

        // Tier 3 is the first crown tier, so the badge that was hidden above must now show here
        // too.
        Assert.True(lobby.LikeList.Rows.Single().CrownBadge.ActiveSelf);
    }

    [Fact]
    public void Song_one_pulses_with_a_hint_until_a_game_has_been_finished()
    {
        using var game = new FrameHost();
        var lobby = Lobby(game);
        var first = lobby.MusicList.Rows.First();
        Assert.True(first.IsPlayPulsing);
        Assert.NotNull(first.objTouchThis);
        game.Host.StepSeconds(0.5);
        // The pulse enlarges the button a little; half a second in, its scale should be near 1.05.
        Assert.InRange(first.BtnPlay.Scale.X, 1.03f, 1.07f);
        Assert.Null(lobby.MusicList.Rows.ElementAt(1).objTouchThis);
        // One finished game ends the hint, but the rows take notice when the list is refreshed.
        PlayerDataManager.Inst.TotalPlayCount = 1;
        lobby.MusicList.Refresh();
        Assert.Null(first.objTouchThis);
    }

    /// <summary>
    /// Closes up to two popups that may cover the lobby. LobbyRow can call this again for a game
    /// already in the lobby, so the closes must also work with nothing open.
    /// </summary>
    private static UILobby Lobby(FrameHost game)
    {
        game.StepUntilScene(SceneType.Lobby);
        game.Popups.Close();
        game.Popups.Close();
        game.Host.Step();
        return ((SceneLobby)game.Scenes.CurrentScene!).uiLobby;
    }

    /// <summary>
    /// Searches the live rows by song number without scrolling, so the song must be near the top of
    /// the list; First throws if no row shows it.
    /// </summary>
    private static ItemListMusic LobbyRow(FrameHost game, int song)
    {
        var lobby = Lobby(game);
        return lobby.MusicList.Rows.First(r => r.Index == song);
    }
}
