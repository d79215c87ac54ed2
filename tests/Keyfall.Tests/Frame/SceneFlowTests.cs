/*
 * Follows the game from title to lobby to game and back, checking what is on screen at each
 * change. Scene loads run over many frames, so the tests ask SceneControl for a scene and step the
 * host until it is current, sampling covers and opacity on the way. The lobby is kept and reused,
 * while each game gets a new scene that is destroyed on leaving. Other tests cover the fade
 * arithmetic, the dialogs the lobby opens on arrival, the launch funnel and the install time.
 */
using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Frame;
using Keyfall.Lobby;
using Keyfall.Tests.Support;
using Keyfall.Common;
using Keyfall.Game;

namespace Keyfall.Tests.Frame;

public class SceneFlowTests
{
    [Fact]
    public void Title_shows_for_three_seconds_then_the_lobby_opens_without_a_fade()
    {
        using var game = new FrameHost();
        // Registers a plain popup for the dialog the lobby opens on arrival, so the test depends
        // only on its type.
        game.Popups.popupList.Set(PopupType.PopupDailyQuest, () => new TestPopup());
        game.Host.Step();
        Assert.Equal(SceneType.FirstLoad, game.Scenes.CurrentSceneType);
        Assert.True(game.Scenes.ObjTitle!.ActiveSelf);
        var firstLoad = game.Scenes.CurrentScene!;
        var titleUpWhenContentIn = new List<bool>();
        // Notes whether the title still covers the screen when the new content comes in. The
        // single true expected below also proves that this happens exactly once.
        game.Scenes.ContentInUnderCover += () => titleUpWhenContentIn.Add(game.Scenes.ObjTitle.ActiveSelf);
        var fadeSeen = false;
        var lobbyAt = -1.0;
        // Runs on past the expected change at 3 s, so a fade that showed up late would be noticed
        // too.
        while (game.World.Frame.Time < 4)
        {
            game.Host.Step();
            fadeSeen |= game.Scenes.sceneChangeLoading!.ActiveSelf;
            // Keeps only the first frame on which the lobby is current.
            if (lobbyAt < 0 && game.Scenes.CurrentSceneType == SceneType.Lobby)
            {
                lobbyAt = game.World.Frame.Time;
            }
        }
        Assert.InRange(lobbyAt, 3.0, 3.1);
        Assert.Equal(new[] { true }, titleUpWhenContentIn);
        Assert.False(fadeSeen);
        Assert.False(game.Scenes.ObjTitle.ActiveSelf);
        Assert.True(firstLoad.IsDestroyed);
        Assert.IsType<SceneLobby>(game.Scenes.CurrentScene);
        Assert.Equal(SceneType.FirstLoad, game.Scenes.OldSceneType);
        Assert.Equal(PopupType.PopupDailyQuest, game.Popups.CurrentPopupType);
        Assert.Contains(game.Host.Sound.Played, p => p.Clip == UISound.Clip(UISound.LobbySignal));
    }

    [Fact]
    public void Lobby_to_game_hides_the_lobby_only_behind_an_opaque_fade_and_back_reuses_it()
    {
        using var game = new FrameHost();
        game.Popups.popupList.Set(PopupType.PopupDailyQuest, () => new TestPopup());
        game.StepUntilScene(SceneType.Lobby);
        game.Popups.Close();
        var lobby = (SceneLobby)game.Scenes.CurrentScene!;
        var screen = game.Scenes.sceneChangeLoading!;
        // No real opacity is negative, so if the lobby were never hidden the later comparison with
        // 1 would fail.
        var opacityWhenHidden = -1f;
        var lobbyWasActive = true;
        var cardOverHalfFadedCover = false;
        var coverWhenContentIn = new List<float>();
        game.Scenes.ContentInUnderCover += () => coverWhenContentIn.Add(screen.currentPanel!.Opacity);
        game.Scenes.LoadScene(SceneType.Game, SceneChangeEffect.Loading);
        Assert.True(game.Scenes.IsLoadingScene);
        var card = screen.currentPanel!.FindChild("Card")!;
        while (game.Scenes.IsLoadingScene)
        {
            game.Host.Step();
            // Catches the very frame on which the lobby goes inactive; the cover must be fully
            // opaque then, or the player would see the lobby vanish.
            if (lobbyWasActive && !lobby.ActiveSelf)
            {
                lobbyWasActive = false;
                opacityWhenHidden = screen.currentPanel!.Opacity;
            }
            // The loading card never shows through a cover still half see-through.
            cardOverHalfFadedCover |= screen.currentPanel!.Opacity < 0.75f && card.WorldOpacity > 0.01f;
        }
        Assert.Equal(1f, opacityWhenHidden);
        Assert.Equal(new[] { 1f }, coverWhenContentIn);
        Assert.False(cardOverHalfFadedCover);
        Assert.Equal(SceneType.Game, game.Scenes.CurrentSceneType);
        Assert.IsType<SceneGame>(game.Scenes.CurrentScene);
        Assert.False(screen.ActiveSelf);
        Assert.Equal(0f, screen.currentPanel!.Opacity);
        // The lobby is only deactivated. The way back relies on this, as it must find the same
        // object again.
        Assert.False(lobby.IsDestroyed);

        var gameScene = game.Scenes.CurrentScene!;
        // A first game opens the tutorial; the player reads it and closes it.
        Assert.Equal(PopupType.PopupTutorial, game.Popups.CurrentPopupType);
        game.Popups.Close();
        game.Popups.popupList.Set(PopupType.PopupDailyQuest, () => new TestPopup());
        // This flag is static, so it is reset here to make sure that a true value comes from the
        // return to the lobby.
        UIListMusic.likeMusicDirtyChanged = false;
        game.Scenes.LoadScene(SceneType.Lobby);
        game.StepUntilScene(SceneType.Lobby);
        Assert.Same(lobby, game.Scenes.CurrentScene);
        Assert.True(lobby.ActiveSelf);
        Assert.True(gameScene.IsDestroyed);
        Assert.False(game.World.Scenes.IsLoaded(SceneControlManager.GameSceneName));
        // Coming back from a game does not open the daily quest dialog again, unlike the first
        // arrival.
        Assert.Equal(PopupType.None, game.Popups.CurrentPopupType);
        // Either the list is marked as needing a refresh or it is already on show; one of the two
        // is enough.
        Assert.True(UIListMusic.likeMusicDirtyChanged || lobby.uiLobby.MusicList.ActiveInHierarchy);
    }

    [Fact]
    public void A_second_game_loads_a_fresh_game_scene()
    {
        using var game = new FrameHost();
        game.StepUntilScene(SceneType.Lobby);
        game.Scenes.LoadScene(SceneType.Game, SceneChangeEffect.Loading);
        game.StepUntilScene(SceneType.Game);
        var first = game.Scenes.CurrentScene;
        game.Scenes.LoadScene(SceneType.Lobby);
        game.StepUntilScene(SceneType.Lobby);
        game.Scenes.LoadScene(SceneType.Game, SceneChangeEffect.Loading);
        game.StepUntilScene(SceneType.Game);
        // The first game scene was dropped on the way to the lobby, so the second load must not
        // hand it out again.
        Assert.NotSame(first, game.Scenes.CurrentScene);
        Assert.False(game.Scenes.CurrentScene!.IsDestroyed);
    }

    /// <summary>
    /// Frame lengths of different sizes make the last step overshoot the end of the fade by
    /// different amounts. The result must still be exactly 1 or 0, so it is compared without a
    /// tolerance.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.07f)]
    [InlineData(0.033f)]
    public void Fades_end_exactly_on_full_and_no_opacity(float frame)
    {
        var fade = new FadeStepper();
        fade.Begin(FadeState.FadeIn);
        float opacity;
        bool ended;
        var frames = 0;
        do
        {
            opacity = fade.Step(frame, UISceneLoading.FadeInDefaultTimes, UISceneLoading.FadeOutDefaultTimes, out ended);
            // Counts frames only to end the loop if the fade never finishes.
            frames++;
        }
        while (!ended && frames < 1000);
        Assert.Equal(1f, opacity);
        Assert.Equal(FadeState.None, fade.State);
        // The same stepper is used again: a finished fade returns to None and can be started in
        // the other direction.
        fade.Begin(FadeState.FadeOut);
        do
        {
            opacity = fade.Step(frame, UISceneLoading.FadeInDefaultTimes, UISceneLoading.FadeOutDefaultTimes, out ended);
        }
        while (!ended);
        Assert.Equal(0f, opacity);
    }

    /// <summary>
    /// Row 1 has no update, and row 2 has one but no tagged song. Row 3 has both, and the count
    /// grew from 0 to 3, so the new song dialog opens. In row 4 the stored count is already 3, so
    /// nothing grew.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", "1.0.0", 0, false, false)]
    [InlineData("1.0.0", "1.1.0", 0, false, false)]
    [InlineData("1.0.0", "1.1.0", 0, true, true)]
    [InlineData("1.0.0", "1.1.0", 3, true, false)]
    public void New_song_dialog_opens_only_after_an_update_that_grew_the_catalogue(string previousVersion, string version, int previousSongCount, bool newSongInCatalogue, bool expectNewSong)
    {
        var store = new MemorySettingsStore();
        store.SetString(SceneLobby.KEY_PREV_APP_VERSION, previousVersion);
        store.SetInt(UIManager.KEY_PREV_SONG_COUNT, previousSongCount);
        var songs = new[] { new SongRow(), new SongRow(Tag: newSongInCatalogue ? 1 : 0), new SongRow() };
        using var game = new FrameHost(songs, version, store);
        // Both dialogs are replaced by plain popups, since only the choice between them matters:
        // the daily quest is what opens when the new song dialog does not.
        game.Popups.popupList.Set(PopupType.PopupDailyQuest, () => new TestPopup());
        game.Popups.popupList.Set(PopupType.PopupNewSong, () => new TestPopup());
        game.StepUntilScene(SceneType.Lobby);
        Assert.Equal(expectNewSong ? PopupType.PopupNewSong : PopupType.PopupDailyQuest, game.Popups.CurrentPopupType);
        Assert.Equal(version, store.GetString(SceneLobby.KEY_PREV_APP_VERSION));
        // The stored count moves up to 3 after any update with a smaller count, even when no
        // dialog announces it, as in row 2. Without an update it stays at 0. The version is stored
        // in every case.
        var grewCatalogue = previousVersion != version && previousSongCount < 3;
        Assert.Equal(grewCatalogue ? 3 : previousSongCount, store.GetInt(UIManager.KEY_PREV_SONG_COUNT));
    }

    [Fact]
    public void The_lobby_and_the_game_report_their_launch_funnel_steps()
    {
        using var game = new FrameHost();
        GameFixture.EnterLobby(game);
        // Two taps, yet the first touch step must be reported once; the comparison below keeps
        // duplicates and would fail on a second one.
        game.Host.Tap(new System.Numerics.Vector2(0f, -500f));
        game.Host.Step();
        game.Host.Tap(new System.Numerics.Vector2(0f, -500f));
        game.Host.Step();
        GameFixture.EnterGame(game);
        game.Scenes.LoadScene(SceneType.Lobby);
        game.StepUntilScene(SceneType.Lobby);
        var steps = game.Analytics.Named("INITIAL_LAUNCH_FUNNEL").Select(p => (string)p["STEP"]).ToList();
        Assert.Equal(new[] { "02. First Game Screen is Displayed", "03. First Time Touched", "04. Entered First Game Play Screen", "07. Back To Lobby" },
            steps.Where(s => s.StartsWith("02") || s.StartsWith("03") || s.StartsWith("04") || s.StartsWith("07")));
    }

    [Fact]
    public void With_a_daily_bonus_waiting_the_first_lobby_ends_with_it_over_the_quest_dialog()
    {
        using var game = new FrameHost(dailyBonusWaiting: true);
        game.StepUntilScene(SceneType.Lobby);
        // The list runs from bottom to top, so the bonus in last place is the popup the player
        // sees first.
        Assert.Equal(new[] { PopupType.PopupDailyQuest, PopupType.PopupDailyBonus }, game.Popups.OpenedPopups.Select(p => p.popupType));
    }

    [Fact]
    public void First_launch_stores_the_install_time_once()
    {
        var store = new MemorySettingsStore();
        // Starting the game and shutting it down is enough to store the time; no frame has to run.
        using (new FrameHost(settings: store, now: new DateTime(2026, 7, 1, 12, 0, 0)))
        {
        }
        var stamp = store.GetInt(SceneFirstLoad.KEY_WDATE);
        Assert.Equal((int)Utils.ConvertToTimestamp(new DateTime(2026, 7, 1, 12, 0, 0)), stamp);
        // The second launch uses the same store with a clock a month later, and the first stamp
        // must survive it.
        using (new FrameHost(settings: store, now: new DateTime(2026, 8, 1, 12, 0, 0)))
        {
        }
        Assert.Equal(stamp, store.GetInt(SceneFirstLoad.KEY_WDATE));
    }
}
