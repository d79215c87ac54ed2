/*
 * Drives the lobby's top menu in a running game: the jewel counter, the dialog buttons, sharing,
 * ranking, the sound switch, the support mail and the spend effect. Tests start a lobby with
 * LobbyGame.Start, press controls or change the wallet, step frames so that the menu can react,
 * and then read labels, popups, sounds or opened addresses. The mail link builder is also checked
 * alone, without a game. Some state is static, such as the counter's freeze flag and the clipboard
 * hook, so the tests that change it put it back in a finally block.
 */
using Keyfall.Engine;
using Keyfall.Frame;
using Keyfall.Lobby;
using Keyfall.Progress;
using Keyfall.Services;
using Keyfall.Tests.Support;
using Keyfall.Common;

namespace Keyfall.Tests.Progress;

public class TopMenuTests
{
    /// <summary>
    /// Looked up at each use, because a test may start a second game and must then see that game's
    /// menu.
    /// </summary>
    private static UITopMenu Menu => UITopMenu.Inst;

    [Fact]
    public void Jewel_counter_follows_the_wallet_and_keeps_its_text_while_frozen()
    {
        using var game = LobbyGame.Start();
        var counter = (Label)Menu.jewelUpdate.Parent!;
        Assert.Equal("25", counter.Text);
        PlayerDataManager.Inst.IncreaseJewel(1000, AppEventManager.EarnedBy.ETC);
        // The counter takes over a new balance when a frame is stepped, not at the moment the
        // wallet changes.
        game.Host.Step();
        Assert.Equal("1025", counter.Text);
        Assert.True(game.Host.IsTextVisible("1025"));
        try
        {
            // With the flag off, frames no longer update the text, so 1030 jewels still show as
            // 1025.
            JewelUpdate.update = false;
            PlayerDataManager.Inst.IncreaseJewel(5, AppEventManager.EarnedBy.ETC);
            game.Host.StepFrames(3);
            Assert.Equal("1025", counter.Text);
            // An explicit refresh works despite the freeze, and the following frame does not lift
            // it: the text stays at 1030 after 30 jewels are spent.
            Menu.jewelUpdate.Refresh();
            Assert.Equal("1030", counter.Text);
            PlayerDataManager.Inst.DecreaseJewel(30, AppEventManager.Category.ETC);
            game.Host.Step();
            Assert.Equal("1030", counter.Text);
        }
        finally
        {
            // The flag is static, so a failed check that left it off would freeze the counter in
            // later tests too.
            JewelUpdate.update = true;
        }
        // One frame after the thaw the counter catches up with 1030 minus 30.
        game.Host.Step();
        Assert.Equal("1000", counter.Text);
    }

    public static TheoryData<string, PopupType> DialogButtons => new()
    {
        { nameof(UITopMenu.ButtonDailyQuest), PopupType.PopupDailyQuest },
        { nameof(UITopMenu.ButtonShare), PopupType.PopupShareWithFriends },
        { nameof(UITopMenu.ButtonOption), PopupType.PopupOption },
        { nameof(UITopMenu.ButtonCredits), PopupType.PopupCredit },
    };

    [Theory]
    [MemberData(nameof(DialogButtons))]
    public void Each_dialog_button_opens_its_dialog_with_a_click(string button, PopupType expected)
    {
        using var game = LobbyGame.Start();
        // The theory data carries property names, since the buttons exist only once a lobby has
        // been started; the name is resolved against the live menu here.
        var control = (Button)typeof(UITopMenu).GetProperty(button)!.GetValue(Menu)!;
        // Counted before the press, so that sounds played while the lobby opened do not pass for
        // the click.
        var plays = game.Host.Sound.Played.Count;
        LobbyGame.Press(game, control);
        Assert.Equal(expected, game.Popups.CurrentPopupType);
        Assert.True(LobbyGame.Played(game, SFXIndex.Click, plays));
    }

    [Fact]
    public void Share_copies_the_invitation_says_so_and_counts_the_share_quest()
    {
        // Group 2 draws between quest 3 and the share quest 4; store a day whose second quest is the share quest.
        var settings = new MemorySettingsStore();
        // The stored quests are used only while their date still counts as today; on another day a
        // new draw would replace them and the share quest might be missing.
        settings.SetString(QuestManager.KEY_DAILY_QUEST_DATE, "2026-07-01 09:00:00");
        settings.SetString(QuestManager.KEY_DAILY_QUEST_PROGRESS, "{\"questDatas\":[{\"index\":1,\"progress\":0,\"isRecvReward\":false},{\"index\":4,\"progress\":0,\"isRecvReward\":false},{\"index\":5,\"progress\":0,\"isRecvReward\":false}],\"isAllCompleteRecvReward\":false}");
        using var game = LobbyGame.Start(settings);
        string? clipboard = null;
        // Replaces the system clipboard with a capture. Returning true reports the copy as
        // successful, which leads to the SHARE_COPIED message.
        ShareSheet.Clipboard = text =>
        {
            clipboard = text;
            return true;
        };
        try
        {
            LobbyGame.Press(game, Menu.ButtonShare);
            var invitation = game.Popups.CurrentPopup!;
            invitation.OnEventOK();
            game.Host.Step();
            Assert.NotNull(clipboard);
            Assert.Contains("INVITE_FRIENDS_TEXT", clipboard);
            Assert.True(game.Host.IsTextVisible("SHARE_COPIED"));
            // Position 1 of the stored day holds quest 4, the share quest.
            Assert.Equal(1, QuestManager.Inst.TodayQuestData.questDatas[1].progress);
            Assert.True(Menu.ObjDailyQuestAlarm.ActiveSelf);
        }
        finally
        {
            ShareSheet.Clipboard = null;
        }
    }

    [Fact]
    public void Ranking_asks_the_play_games_service_and_says_so_when_there_is_none()
    {
        using var game = LobbyGame.Start();
        LobbyGame.Press(game, Menu.ButtonRank);
        // Opening the board needs the sign-in to finish in real time, so the test steps until the
        // screen is there.
        Assert.True(game.StepUntilReal(() => PlayServiceManager.Inst.Service!.OpenScreen is PlayGamesLeaderboardScreen));
        PlayServiceManager.Inst.CloseServiceScreen();
        // Without the manager there is no service to ask, and the same button must answer with a
        // message instead.
        PlayServiceManager.Inst.Destroy();
        game.Host.Step();
        LobbyGame.Press(game, Menu.ButtonRank);
        game.Host.Step();
        Assert.True(game.Host.IsTextVisible("TOP_MENU_RANK_NOT_SIGNED_IN"));
    }

    [Fact]
    public void Sound_off_mutes_effects_for_the_run_and_a_restart_turns_them_on_again()
    {
        // Both games share this store, so whatever the first one saved is there for the second,
        // and effects must still come back on.
        var settings = new MemorySettingsStore();
        using (var game = LobbyGame.Start(settings))
        {
            Assert.True(Menu.toggleSound.IsOn);
            LobbyGame.Press(game, Menu.toggleSound);
            Assert.False(Menu.toggleSound.IsOn);
            Assert.False(PlayerDataManager.Inst.IsOnSoundEffect);
            Assert.False(game.World.Sound.EffectsOn);
            var plays = game.Host.Sound.Played.Count;
            SoundSFX.Play(SFXIndex.Click);
            // A muted effect is not handed to the sound output at all, so the number of played
            // sounds stays the same.
            Assert.Equal(plays, game.Host.Sound.Played.Count);
        }
        using (var game = LobbyGame.Start(settings))
        {
            Assert.True(Menu.toggleSound.IsOn);
            Assert.True(game.World.Sound.EffectsOn);
        }
    }

    [Fact]
    public void Support_mail_shows_after_the_thirtieth_rewarded_video_and_opens_an_escaped_mail()
    {
        var settings = new MemorySettingsStore();
        // One below the threshold: the rewarded video reported next is the thirtieth.
        settings.SetInt(AppEventManager.KEY_PLAYER_TOTAL_REWARD_AD_COUNT, 29);
        using var game = LobbyGame.Start(settings, assets: a => a.Write("publisher.json", "{\"SupportMail\":\"help@keyfall.example\"}"));
        Assert.False(Menu.ButtonSupportMail.ActiveSelf);
        AdNetworkManager.Inst.HandleShowResult(AdNetworkState.Rewarded);
        Assert.False(Menu.ButtonSupportMail.ActiveSelf);
        // Shown the next time the lobby shows the menu.
        var lobby = SceneControlManager.Inst.CurrentScene!;
        // Hiding and showing the lobby makes the menu decide again whether the mail button is
        // visible.
        lobby.SetActive(false);
        lobby.SetActive(true);
        Assert.True(Menu.ButtonSupportMail.ActiveSelf);

        LobbyGame.Press(game, Menu.ButtonSupportMail);
        var link = Assert.Single(game.Host.OpenedAddresses);
        Assert.StartsWith("mailto:help@keyfall.example?subject=", link);
        // In a mail link a plus sign stands for itself, so a space encoded as plus would show up
        // as a plus in the subject.
        Assert.DoesNotContain("+", link);
        Assert.Contains("CS_TITLE", link);
        // The encoded line breaks end the message text and leave an empty line before the device
        // details.
        Assert.Contains("%0D%0A%0D%0ADevice%20Model%20%3A%20", link);
        Assert.EndsWith("Game%20Version%20%3A%201.0.0%0D%0A", link);
    }

    [Fact]
    public void Support_mail_stays_hidden_without_a_configured_address()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(AppEventManager.KEY_PLAYER_TOTAL_REWARD_AD_COUNT, 40);
        using var game = LobbyGame.Start(settings);
        Assert.False(Menu.ButtonSupportMail.ActiveSelf);
    }

    [Fact]
    public void Mail_link_escapes_spaces_as_percent_20_and_keeps_every_part_a_valid_address()
    {
        // The inputs contain what breaks a careless link: a plus sign, a question mark, a bare
        // line feed and a letter outside ASCII, which becomes the two UTF-8 bytes C3 and 89.
        var link = UITopMenu.BuildSupportMailLink("help@keyfall.example", "Keyfall support + help", "Was ist passiert?\nÉcrivez ici", "Acme Box 3", "Ubuntu 24.04.1 LTS", "1.2.3");
        Assert.Equal(
            "mailto:help@keyfall.example?subject=Keyfall%20support%20%2B%20help&body=Was%20ist%20passiert%3F%0A%C3%89crivez%20ici%0D%0A%0D%0A"
            + "Device%20Model%20%3A%20Acme%20Box%203%0D%0ADevice%20OS%20%3A%20Ubuntu%2024.04.1%20LTS%0D%0AGame%20Version%20%3A%201.2.3%0D%0A",
            link);
        Assert.True(UrlOpener.IsAllowed(link));
    }

    [Fact]
    public void Spending_jewels_on_a_song_plays_the_spend_effect_for_one_second()
    {
        using var game = LobbyGame.Start(songs: new[] { new SongRow(), new SongRow(Price: 10, Locked: true) });
        Assert.False(Menu.effDecreaseJewel.ActiveSelf);
        var row = game.World.Root.FindInChildren<ItemListMusic>()!;
        // The first row found need not be the locked song, so the row numbered 2 is picked out by
        // its index.
        foreach (var candidate in UILobbyRows(game))
        {
            if (candidate.Index == 2)
            {
                row = candidate;
            }
        }
        row.OnPressButtonUnlockJewel();
        // 25 jewels minus the price of 10.
        Assert.Equal(15, PlayerDataManager.Inst.JewelCount);
        game.Host.Step();
        Assert.True(Menu.effDecreaseJewel.ActiveSelf);
        // 0.9 seconds lies just inside the effect's second, and the further 0.2 takes the total
        // past it.
        game.Host.StepSeconds(0.9);
        Assert.True(Menu.effDecreaseJewel.ActiveSelf);
        game.Host.StepSeconds(0.2);
        Assert.False(Menu.effDecreaseJewel.ActiveSelf);
    }

    private static IEnumerable<ItemListMusic> UILobbyRows(FrameHost game)
    {
        return game.World.Root.FindInChildren<UILobby>()!.MusicList.Rows;
    }
}
