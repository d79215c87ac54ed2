/*
 * Plays one complete run through the real scenes and popups, from the title to the lobby, song 1,
 * a missed row, a free continue, the result and the lobby again. FrameHost drives the frames, taps
 * and keys stand in for the player, and an AutoPlayer touches the tiles. Each stage depends on the
 * state left by the one before, so the steps can't be reordered. At the end the session's tier,
 * score and jewels are compared with the stored settings, the quest progress, the analytics and
 * the refreshed song list.
 */
using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Frame;
using Keyfall.Game;
using Keyfall.Progress;
using Keyfall.Tests.Support;
using Keyfall.Common;
using Keyfall.Lobby;

namespace Keyfall.Tests.Frame;

public class WholeLoopTests
{
    [Fact]
    public void A_player_goes_from_the_lobby_through_a_failure_and_a_continue_to_the_result_and_back()
    {
        var store = new CountingStore();
        using var game = new FrameHost(settings: store);
        var host = game.Host;

        // The title, then the lobby with its first-day dialogs.
        game.Popups.popupList.Set(PopupType.PopupDailyQuest, () => new TestPopup());
        // The daily quest dialog is replaced by a TestPopup just above, before this step, because
        // the lobby opens that dialog as soon as it is first shown.
        game.StepUntilScene(SceneType.Lobby);
        Assert.Equal(PopupType.PopupDailyQuest, game.Popups.CurrentPopupType);
        host.Press(Key.Escape);
        host.StepFrames(2);
        Assert.Equal(PopupType.None, game.Popups.CurrentPopupType);

        // Song 1, by its play control.
        var lobby = ((SceneLobby)game.Scenes.CurrentScene!).uiLobby;
        var row = lobby.MusicList.Rows.First(r => r.Index == 1);
        Assert.True(row.IsPlayPulsing);
        host.Tap(row.BtnPlay);
        game.StepUntilScene(SceneType.Game);
        // The lobby is only hidden while the game runs. The same object is expected back after the
        // result, so the reference taken here stays usable to the end.
        Assert.False(lobby.ActiveInHierarchy);
        var session = GameManager.Inst;

        // The first game's tutorial: read, then closed.
        var tutorial = Assert.IsType<Keyfall.Lobby.UIPopupTutorial>(game.Popups.CurrentPopup);
        host.StepFrames(2);
        host.Tap(tutorial.Find("MainPanel/BtnClose")!);
        host.Step();
        Assert.True(SettingsOf(game).GetBool(PlayerDataManager.KEY_IS_TUTORIAL_SHOWN));

        // A miss early in the song: the continue dialog offers the free continue.
        var player = session.Parent!.Add(new AutoPlayer(session) { MissRow = 2 });
        // The AutoPlayer leaves row 2 alone, and that failure is what brings up the continue
        // dialog.
        Assert.True(host.StepUntil(() => game.Popups.CurrentPopup is UIPopupContinueGame, 30));
        var dialog = (UIPopupContinueGame)game.Popups.CurrentPopup!;
        host.Step();
        Assert.True(dialog.objReviveForFree.ActiveSelf);
        host.Tap(dialog.objReviveForFree);
        host.Step();
        Assert.True(dialog.IsDestroyed);
        Assert.Equal(1, session.retryCount);

        // Played to the end: the result over the lobby.
        player.Destroy();
        // The first player was told to miss a row, so it is destroyed and a new one without
        // MissRow plays the rest.
        session.Parent!.Add(new AutoPlayer(session));
        Assert.True(host.StepUntil(() => game.Popups.CurrentPopup is UIPopupGameResult, 60));
        var result = (UIPopupGameResult)game.Popups.CurrentPopup!;
        game.StepUntilScene(SceneType.Lobby);
        Assert.Same(lobby, ((SceneLobby)game.Scenes.CurrentScene!).uiLobby);
        host.StepSeconds(1.5);
        Assert.Equal(session.curScore.ToString(), result.textScore.Text);
        // The outcome is copied from the session before the result is closed, to be compared with
        // what was stored.
        var tier = session.tier;
        var score = session.curScore;
        var jewels = session.savedJewel;
        Assert.True(score > 0);
        host.Tap(result.Find("MainPanel/BtnLobby")!);
        host.StepFrames(2);
        Assert.Equal(PopupType.None, game.Popups.CurrentPopupType);
        Assert.True(lobby.ActiveInHierarchy);

        // What the player keeps.
        var settings = game.World.Settings;
        // Song 1 is kept at index 0 of each list. The stored tier is capped at 5, so a session
        // tier of 6 would be kept as 5.
        Assert.Equal(Math.Min(tier, 5), settings.GetIntArray(SongData.KEY_LIST_TIER)[0]);
        Assert.Equal(score, settings.GetIntArray(SongData.KEY_LIST_HIGHEST_SCORE)[0]);
        // The continue belongs to the same play, so both the song's count and the player's count
        // are 1.
        Assert.Equal(1, settings.GetIntArray(SongData.KEY_LIST_PLAY_COUNT)[0]);
        Assert.Equal(PlayerDataManager.DefaultJewelCount + jewels, settings.GetInt(PlayerDataManager.KEY_JEWEL));
        Assert.Equal(1, settings.GetInt(PlayerDataManager.KEY_PLAY_COUNT));
        Assert.Equal("1.0.0", settings.GetString(SceneLobby.KEY_PREV_APP_VERSION));
        Assert.NotEqual(0, settings.GetInt(SceneFirstLoad.KEY_WDATE));
        Assert.Equal(1, game.QuestProgress()[QuestClearType.PLAY_SONG]);
        Assert.Single(game.Analytics.Named("GAME_CONTINUED"));
        Assert.Single(game.Analytics.Named("GAME_ENDED"));

        // The lobby's list shows the new tier, and song 1 no longer carries the first-play hint.
        var refreshed = lobby.MusicList.Rows.First(r => r.Index == 1);
        Assert.Null(refreshed.objTouchThis);

        // Every manager of the run was made by the start-up, none on first use.
        Assert.Empty(Managers.MadeOnFirstUse(game.World));
        // Tiers 0 to 2 show as stars and higher ones as capital letters, padded to three
        // characters. Tier 1 gives "**.", tier 3 gives "Ccc" because 3 % 3 + 1 is 1, tier 5 gives
        // "CCC", and a negative tier gives "...".
        Assert.Equal(tier < 0 ? "..." : tier <= 2 ? new string('*', tier + 1).PadRight(3, '.') : new string('C', tier % 3 + 1).PadRight(3, 'c'), refreshed.TierIconsText);
    }

    private static ISettingsStore SettingsOf(FrameHost game) => game.World.Settings;
}
