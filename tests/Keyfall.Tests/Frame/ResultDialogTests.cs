/*
 * Covers the dialog shown after a song: what it pays and stores, what it animates, which song it
 * recommends and where its buttons lead. The tests enter a game through GameFixture, then open the
 * dialog and call SetData, which does the bookkeeping at once and starts the effects that later
 * frames play out. Results are read from the PlayerDataManager, SongData and SongParser singletons
 * as well as from the dialog. Those hold the state of the running game, so a test that needs a
 * certain starting point sets it after entering the game and before opening the dialog.
 */
using Keyfall.Chart;
using Keyfall.Game;
using Keyfall.Progress;
using Keyfall.Tests.Support;
using Keyfall.Common;

namespace Keyfall.Tests.Frame;

public class ResultDialogTests
{
    [Fact]
    public void Bookkeeping_runs_in_order_before_the_player_touches_anything()
    {
        var store = new CountingStore();
        using var game = new FrameHost(settings: store, quests: new[] { ("PLAY_SONG", 1), ("GET_SONG_STAR_COUNT", 1000), ("GET_SONG_CROWN_COUNT", 1000) });
        GameFixture.EnterGame(game);
        // Entering the game may write settings too. Clearing here leaves only the writes made by
        // the dialog.
        store.Written.Clear();
        var result = Open(game, tier: 2, score: 300, jewels: 25);
        // Keeps the keys of interest and the first write of each, so the check is about the order
        // in which they are first stored; writing a key twice does not fail it.
        var order = store.Written.Where(k => k is QuestManager.KEY_DAILY_QUEST_PROGRESS or PlayerDataManager.KEY_JEWEL or SongData.KEY_LIST_TIER or SongData.KEY_LIST_HIGHEST_SCORE or PlayerDataManager.KEY_PLAY_COUNT).Distinct().ToList();
        Assert.Equal(new[] { QuestManager.KEY_DAILY_QUEST_PROGRESS, PlayerDataManager.KEY_JEWEL, SongData.KEY_LIST_TIER, SongData.KEY_LIST_HIGHEST_SCORE, PlayerDataManager.KEY_PLAY_COUNT }, order);
        // The analytics event is not part of SetData's immediate work: it goes out on the next
        // frame, after everything has been stored.
        Assert.Empty(game.Analytics.Named("GAME_ENDED"));
        game.Host.Step();
        Assert.Single(game.Analytics.Named("GAME_ENDED"));
        Assert.Equal(PlayerDataManager.DefaultJewelCount + 25, PlayerDataManager.Inst.JewelCount);
        Assert.Equal(2, SongData.Inst.dicMusic[1].Tier);
        Assert.Equal(300, SongData.Inst.dicMusic[1].HighestScore);
        Assert.True(result.iconNewBest.ActiveSelf);
    }

    /// <summary>
    /// The extra offered for a video matches the reward in the small case and stops at 10 in the
    /// large one: 4 offers +4, 25 offers +10. With no reward there is no offer.
    /// </summary>
    [Theory]
    [InlineData(0, "+0", false, "+0", 0)]
    [InlineData(4, "+4", true, "+4", 4)]
    [InlineData(25, "+25", true, "+10", 25)]
    public void Jewels_are_counted_up_paid_at_once_and_offered_again_for_a_video(int jewels, string shown, bool offer, string offered, int paid)
    {
        using var game = new FrameHost();
        GameFixture.EnterGame(game);
        var result = Open(game, tier: -1, score: 10, jewels: jewels);
        // The label starts at +0 and counts up over the following frames, reaching the full amount
        // within half a second. It is only a display; the wallet gets the whole sum regardless.
        Assert.Equal("+0", result.textRewardJewel.Text);
        game.Host.StepSeconds(0.5);
        Assert.Equal(shown, result.textRewardJewel.Text);
        Assert.Equal(offer, result.DoubleJewelPanel.ActiveSelf);
        if (offer)
        {
            Assert.Equal(offered, result.textRewardDoubleJewelByAD.Text);
        }
        Assert.Equal(PlayerDataManager.DefaultJewelCount + paid, PlayerDataManager.Inst.JewelCount);
    }

    [Fact]
    public void The_video_extra_is_paid_once_and_counted_on_top()
    {
        using var game = new FrameHost();
        GameFixture.EnterGame(game);
        var result = Open(game, tier: 0, score: 10, jewels: 25);
        game.WaitForVideo();
        result.OnPressDoubleJewelByAD();
        var card = game.WaitForCard();
        game.Host.StepSeconds(5.1);
        card.Close();
        // The reward is not there as soon as the card closes, so the host is stepped until the
        // offer panel hides, which marks the payment as done. Only then is the count-up given its
        // half second.
        Assert.True(game.StepUntilReal(() => !result.DoubleJewelPanel.ActiveSelf));
        game.Host.StepSeconds(0.5);
        // 25 from the game plus the video extra of 10 makes 35. The label goes on from the first
        // amount, and the wallet must agree with it.
        Assert.Equal("+35", result.textRewardJewel.Text);
        Assert.Equal(PlayerDataManager.DefaultJewelCount + 35, PlayerDataManager.Inst.JewelCount);
    }

    /// <summary>
    /// Tiers 0 to 2 give tier + 1 stars and tiers 3 to 5 give tier - 2 crowns, so tier 2 shows
    /// three stars and tier 3 a single crown. Tier 7 would make five crowns by that sum but stops
    /// at three. Tier -1 earns nothing and plays the default sound.
    /// </summary>
    [Theory]
    [InlineData(-1, new[] { "ResultPopupDefault" }, false, 0, 0, 0)]
    [InlineData(0, new[] { "ResultPopupStar1" }, false, 1, 1, 0)]
    [InlineData(2, new[] { "ResultPopupStar1", "ResultPopupStar2", "ResultPopupStar3" }, false, 3, 3, 0)]
    [InlineData(3, new[] { "ResultPopupCrown1" }, true, 1, 0, 1)]
    [InlineData(5, new[] { "ResultPopupCrown1", "ResultPopupCrown2", "ResultPopupCrown3" }, true, 3, 0, 3)]
    [InlineData(7, new[] { "ResultPopupCrown1", "ResultPopupCrown2", "ResultPopupCrown3" }, true, 3, 0, 3)]
    public void Stars_and_crowns_sound_0_3_s_apart_and_advance_their_quest(int tier, string[] sounds, bool crowns, int effects, int starQuest, int crownQuest)
    {
        using var game = new FrameHost();
        GameFixture.EnterGame(game);
        var before = QuestProgress(game);
        game.Host.Sound.Played.Clear();
        var start = game.World.Frame.Time;
        var result = Open(game, tier, 10, 0);
        // Long enough for three sounds 0.3 s apart to have started.
        game.Host.StepSeconds(1.2);
        // Other sounds may play in the meantime, so only clips of the result dialog are compared.
        var played = game.Host.Sound.Played.Where(p => p.Clip.Contains("result_popup", StringComparison.Ordinal)).ToList();
        Assert.Equal(sounds.Select(s => UISound.Clip(Enum.Parse<SFXIndex>(s))), played.Select(p => p.Clip));
        for (var i = 1; i < played.Count; i++)
        {
            // Sounds start on frame boundaries, so the gap can miss 0.3 s slightly; the range
            // leaves room for that.
            Assert.InRange(played[i].Time - played[i - 1].Time, 0.28, 0.33);
        }
        Assert.Equal(crowns, result.ObjIconsCrown.ActiveSelf);
        // Exactly one of the two icon rows is shown. A game without any tier still shows the star
        // row, with no effects on it.
        Assert.Equal(!crowns, result.ObjIconsStar.ActiveSelf);
        Assert.Equal(effects, result.TierEffectCount);
        var after = QuestProgress(game);
        // Compared as a difference, so progress made before the dialog opened does not matter. A
        // crown result adds nothing to the star quest.
        Assert.Equal(starQuest, after.Stars - before.Stars);
        Assert.Equal(crownQuest, after.Crowns - before.Crowns);
        Assert.True(game.World.Frame.Time > start);
    }

    [Fact]
    public void The_stored_tier_and_best_never_go_down_and_an_equal_score_is_no_new_best()
    {
        using var game = new FrameHost();
        GameFixture.EnterGame(game);
        // The stored values start at tier 4 and 500 points. The result brings a lower tier and the
        // same score, so neither may change, and a new best needs a strictly higher score.
        SongData.Inst.SetTier(1, 4);
        SongData.Inst.SetHighestScore(1, 500);
        var result = Open(game, tier: 1, score: 500, jewels: 0);
        Assert.False(result.iconNewBest.ActiveSelf);
        Assert.Equal(4, SongData.Inst.dicMusic[1].Tier);
        Assert.Equal(500, SongData.Inst.dicMusic[1].HighestScore);
        Assert.Equal("1. en:SONG_TITLE_1", result.textMusicName.Text);
    }

    /// <summary>
    /// A normal game counts towards PLAY_SONG_NORMAL and an endless one towards PLAY_SONG_HARD;
    /// both also count towards PLAY_SONG.
    /// </summary>
    [Theory]
    [InlineData(GameManager.GameMode.Normal, QuestClearType.PLAY_SONG_NORMAL)]
    [InlineData(GameManager.GameMode.Endless, QuestClearType.PLAY_SONG_HARD)]
    public void Each_game_advances_the_play_quest_and_its_mode_quest(GameManager.GameMode mode, QuestClearType modeQuest)
    {
        using var game = new FrameHost(quests: new[] { ("PLAY_SONG", 1000), ("PLAY_SONG_NORMAL", 1000), ("PLAY_SONG_HARD", 1000) });
        GameFixture.EnterGame(game);
        var before = game.QuestProgress();
        var popup = (UIPopupGameResult)game.Popups.Open(PopupType.PopupGameResult)!;
        // Calls SetData directly because the Open helper below always passes the normal mode.
        popup.SetData(-1, 10, 0, 120, 0, mode);
        var after = game.QuestProgress();
        var other = modeQuest == QuestClearType.PLAY_SONG_NORMAL ? QuestClearType.PLAY_SONG_HARD : QuestClearType.PLAY_SONG_NORMAL;
        Assert.Equal(0, after[other] - before[other]);
        Assert.Equal(1, after[QuestClearType.PLAY_SONG] - before[QuestClearType.PLAY_SONG]);
        Assert.Equal(1, after[modeQuest] - before[modeQuest]);
    }

    /// <summary>
    /// Row 1: song 3 costs 20 of the 25 jewels and wins. Row 2: at 30 it is too dear, so song 2,
    /// locked with price 0, is offered for a video. Row 3: song 2 is open but played, which leaves
    /// the unplayed song 4. Row 4: nothing fits, and the expected 0 means that any song will do.
    /// </summary>
    [Theory]
    // songs 2..4 as price/locked/played; 25 jewels in the wallet; song 1 was just played
    [InlineData("0/L/0", "20/L/0", "0/U/0", 3)]
    [InlineData("0/L/1", "30/L/0", "0/U/0", 2)]
    [InlineData("0/U/1", "30/L/0", "0/U/0", 4)]
    [InlineData("0/U/1", "30/L/0", "0/U/2", 0)]
    public void The_recommended_song_prefers_affordable_then_video_then_unplayed(string song2, string song3, string song4, int expected)
    {
        var specs = new[] { song2, song3, song4 }.Select(t => t.Split('/')).ToArray();
        // Song 1 takes the default row and the specs follow it, so specs[0] describes song 2. That
        // is why the play counts below are set at i + 2.
        var songs = new[] { new SongRow() }.Concat(specs.Select(p => new SongRow(int.Parse(p[0]), p[1] == "L"))).ToArray();
        using var game = new FrameHost(songs);
        GameFixture.EnterGame(game);
        for (var i = 0; i < specs.Length; i++)
        {
            SongData.Inst.SetPlayCount(i + 2, int.Parse(specs[i][2]));
        }
        // Pays no jewels, so the wallet the recommendation looks at is not changed by the result.
        var result = Open(game, tier: -1, score: 10, jewels: 0);
        if (expected == 0)
        {
            Assert.InRange(result.selectedRecommendSongIndex, 1, 4);
            return;
        }
        Assert.Equal(expected, result.selectedRecommendSongIndex);
        var song = SongData.Inst.dicMusic[expected];
        Assert.Equal(song.IsLocked, result.ObjRecommendSongBackUnlock.ActiveSelf);
        // One button fits each song: the video for a locked song without a price, the jewel unlock
        // for a locked one with a price, and play for an open one.
        Assert.Equal(song.IsLocked && song.price == 0, result.btnRecommedSongUnlockAd.ActiveSelf);
        Assert.Equal(song.IsLocked && song.price > 0, result.btnRecommedSongUnlock.ActiveSelf);
        Assert.Equal(!song.IsLocked, result.btnRecommedSongPlay.ActiveSelf);
    }

    [Fact]
    public void Retry_plays_the_same_song_in_a_fresh_game_scene_behind_the_loading_panel()
    {
        using var game = new FrameHost();
        var first = GameFixture.EnterGame(game);
        var result = Open(game, tier: 0, score: 10, jewels: 0);
        // Retry is pressed with the lobby already in place, so it has to load a game scene anew
        // and cannot fall back on the one just played.
        game.Scenes.LoadScene(Keyfall.Common.SceneType.Lobby);
        game.StepUntilScene(Keyfall.Common.SceneType.Lobby);
        result.OnPressButtonRetry();
        Assert.True(result.IsDestroyed);
        var fadeSeen = false;
        while (game.Scenes.IsLoadingScene)
        {
            game.Host.Step();
            // Sampled on every frame, because the panel is shown only while the scenes change.
            fadeSeen |= game.Scenes.sceneChangeLoading!.ActiveSelf;
        }
        Assert.True(fadeSeen);
        Assert.Equal(Keyfall.Common.SceneType.Game, game.Scenes.CurrentSceneType);
        Assert.NotSame(first, GameManager.Inst);
        Assert.Equal(1, SongParser.Inst.curMusic!.index);
    }

    [Fact]
    public void Lobby_closes_clears_the_song_and_a_liked_song_hides_the_like_toggle()
    {
        using var game = new FrameHost();
        GameFixture.EnterGame(game);
        var result = Open(game, tier: 0, score: 10, jewels: 0);
        // While the result is up, the jewel update and the time bonus in the top menu are switched
        // off. Leaving for the lobby must switch both on again.
        Assert.False(JewelUpdate.update);
        Assert.False(UITopMenu.Inst.objJewelTimeBonus.ActiveSelf);
        result.ToggleLikeSong.IsOn = true;
        Assert.True(SongData.Inst.dicMusic[1].IsLike);
        // Songs are numbered from 1 but the stored array starts at 0, so song 1 is element 0.
        Assert.True(game.World.Settings.GetBoolArray(SongData.KEY_LIST_LIKE)[0]);
        result.OnPressButtonGoToLobby();
        Assert.True(JewelUpdate.update);
        Assert.True(UITopMenu.Inst.objJewelTimeBonus.ActiveSelf);
        Assert.Null(SongParser.Inst.curMusic);
        Assert.True(result.IsDestroyed);
        // Going to the lobby cleared the current song, so it has to be set again before another
        // result can be opened.
        SongParser.Inst.curMusic = SongData.Inst.dicMusic[1];
        var again = Open(game, tier: 0, score: 10, jewels: 0);
        Assert.False(again.ToggleLikeSong.ActiveSelf);
    }

    /// <summary>
    /// Opens the dialog and fills it, in that order. SetData pays and stores straight away, so each
    /// call counts as one more finished game.
    /// </summary>
    private static UIPopupGameResult Open(FrameHost game, int tier, int score, int jewels)
    {
        var popup = (UIPopupGameResult)game.Popups.Open(PopupType.PopupGameResult)!;
        popup.SetData(tier, score, jewels, 120, 0, GameManager.GameMode.Normal);
        return popup;
    }

    private static (int Stars, int Crowns) QuestProgress(FrameHost game)
    {
        var counts = game.QuestProgress();
        return (counts[QuestClearType.GET_SONG_STAR_COUNT], counts[QuestClearType.GET_SONG_CROWN_COUNT]);
    }
}
