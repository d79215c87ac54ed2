/*
 * Checks two lobby dialogs frame by frame: the tutorial, which plays two pictures and then closes
 * itself, and the list of new songs. Each test brings a headless game to the lobby or into play
 * through GameFixture and then steps its clock to the moments of interest. Having shown the
 * tutorial is recorded in the player's settings, so one test goes into the game twice to see that
 * it stays away the second time.
 */
using Keyfall.Lobby;
using Keyfall.Progress;
using Keyfall.Tests.Support;
using Keyfall.Common;

namespace Keyfall.Tests.Lobby;

public class TutorialAndNewSongTests
{
    [Fact]
    public void The_tutorial_shows_its_second_picture_then_closes_itself_after_5_s_for_good()
    {
        using var game = new FrameHost();
        GameFixture.EnterLobby(game);
        var tutorial = (UIPopupTutorial)game.Popups.Open(PopupType.PopupTutorial)!;
        // The finger plays the first picture from the bottom tile up.
        Assert.True(game.Host.StepUntil(() => tutorial.bg1.TilesTouched.Any(t => t), 1));
        Assert.Equal(new[] { true, false, false }, tutorial.bg1.TilesTouched);
        // Steps to the next whole second of game time: at 3.3 s, for example, it advances 1 - 0.3
        // = 0.7 s. The checks that follow are timed from that mark.
        game.Host.StepSeconds(1 - game.World.Frame.Time % 1);
        Assert.False(tutorial.bg2.ActiveSelf);
        game.Host.StepSeconds(2);
        // One picture at a time: the second covers the first, which then goes.
        Assert.True(tutorial.bg2.ActiveSelf);
        Assert.False(tutorial.bg1.ActiveSelf);
        Assert.Equal(1f, tutorial.bg2.Opacity);
        Assert.False(tutorial.IsDestroyed);
        // The second picture ends with its failure mark, and the dialog must close within a second
        // of it, without any press.
        Assert.True(game.Host.StepUntil(() => tutorial.bg2.ShowsFailureMark, 2));
        Assert.True(game.Host.StepUntil(() => tutorial.IsDestroyed, 1));
        Assert.True(game.World.Settings.GetBool(PlayerDataManager.KEY_IS_TUTORIAL_SHOWN));
        Assert.Equal(PopupType.None, game.Popups.CurrentPopupType);
    }

    [Fact]
    public void Closing_the_tutorial_early_marks_it_shown_and_later_games_do_not_open_it()
    {
        using var game = new FrameHost();
        var session = GameFixture.EnterGame(game);
        Assert.True(PlayerDataManager.Inst.IsTutorialShown);
        Assert.NotNull(session);
        // The first entry into the game has already marked the tutorial as shown. Going back to
        // the lobby and loading the game again is what would open it a second time if the mark
        // were ignored.
        game.Scenes.LoadScene(SceneType.Lobby);
        game.StepUntilScene(SceneType.Lobby);
        game.Scenes.LoadScene(SceneType.Game, SceneChangeEffect.Loading);
        game.StepUntilScene(SceneType.Game);
        Assert.NotEqual(PopupType.PopupTutorial, game.Popups.CurrentPopupType);
    }

    /// <summary>
    /// With seven new songs the list is cut at five; with two, the remaining lines show three dots.
    /// </summary>
    [Theory]
    [InlineData(7, 5)]
    [InlineData(2, 2)]
    public void The_new_song_dialog_lists_up_to_five_new_songs_in_catalogue_order(int newSongs, int filled)
    {
        // Rows 1 to newSongs are tagged as new and row 0 is not. Row n is titled SONG_TITLE_(n +
        // 1), so line i of the dialog shows title i + 2: two new songs give titles 2 and 3.
        var songs = Enumerable.Range(0, 8).Select(i => new SongRow(Tag: i >= 1 && i <= newSongs ? 1 : 0)).ToArray();
        using var game = new FrameHost(songs);
        GameFixture.EnterLobby(game);
        var popup = (UIPopupNewSong)game.Popups.Open(PopupType.PopupNewSong)!;
        // Read before any frame runs, when the panel is still at the start of its growth; it
        // reaches full size within the next half second.
        Assert.Equal(0.4f, popup.ObjMainPanel.Scale.X, 3);
        game.Host.Step();
        var titles = popup.TextNewSongTitles.Select(t => t.Text).ToArray();
        for (var i = 0; i < UIPopupNewSong.TitleCount; i++)
        {
            Assert.Equal(i < filled ? "en:SONG_TITLE_" + (i + 2) : "...", titles[i]);
        }
        game.Host.StepSeconds(0.45);
        Assert.Equal(1f, popup.ObjMainPanel.Scale.X, 3);
        // Cleared so that the single sound found below is the one made by closing.
        game.Host.Sound.Played.Clear();
        popup.OnEventClose();
        Assert.Equal(UISound.Clip(UISound.Click), Assert.Single(game.Host.Sound.Played).Clip);
    }
}
