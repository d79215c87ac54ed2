/*
 * Drives the developer panel in a running game and checks its effects through the managers
 * themselves instead of the panel's own display. The steps share one game and build on each other:
 * the jewels added first are counted again after the unlock, and the song unlocked is the one
 * locked again. Opening the daily bonus comes last because it closes the panel.
 */
using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Frame;
using Keyfall.Progress;
using Keyfall.Services;
using Keyfall.Tests.Support;
using Keyfall.Common;

namespace Keyfall.Tests.Frame;

public class DeveloperOptionsTests
{
    [Fact]
    public void F12_opens_the_panel_and_its_options_act_on_the_real_managers()
    {
        using var game = new FrameHost(new[] { new SongRow(), new SongRow(Price: 20, Locked: true) });
        GameFixture.EnterLobby(game);
        // The panel starts inactive, so the search has to include inactive nodes.
        var panel = game.World.OverlayLayer.FindInChildren<DeveloperOptionsPanel>(includeInactive: true)!;
        Assert.False(panel.ActiveSelf);
        game.Host.Press(Key.F12);
        game.Host.Step();
        Assert.True(panel.ActiveSelf);
        Assert.True(game.Host.IsTextVisible("Developer options"));

        panel.AddJewels();
        Assert.Equal(PlayerDataManager.DefaultJewelCount + DeveloperOptionsPanel.JewelsAdded, PlayerDataManager.Inst.JewelCount);

        panel.ToggleNoFill();
        Assert.True(AdNetworkManager.Inst.Service!.NoFill);
        panel.ToggleOffline();
        Assert.True(ReachabilityManager.Inst.IsOffline);
        Assert.True(AdNetworkManager.Inst.Service.Offline);
        panel.ToggleOffline();
        // Offline is a toggle: the second call undoes the first.
        Assert.False(ReachabilityManager.Inst.IsOffline);

        QuestManager.Inst.ClearQuest(QuestClearType.PLAY_SONG, 5);
        Assert.Equal(5, game.QuestProgress()[QuestClearType.PLAY_SONG]);
        panel.ResetQuests();
        Assert.Equal(0, game.QuestProgress()[QuestClearType.PLAY_SONG]);

        panel.TestUnlock();
        Assert.False(SongData.Inst.dicMusic[2].IsLocked);
        // The unlocked song is priced at 20, yet the jewel count is unchanged: the test unlock
        // charges nothing.
        Assert.Equal(PlayerDataManager.DefaultJewelCount + DeveloperOptionsPanel.JewelsAdded, PlayerDataManager.Inst.JewelCount);
        panel.RelockSongs();
        Assert.True(SongData.Inst.dicMusic[2].IsLocked);

        panel.OpenDailyBonus();
        Assert.Equal(PopupType.PopupDailyBonus, game.Popups.CurrentPopupType);
        Assert.False(panel.ActiveSelf);
    }
}
