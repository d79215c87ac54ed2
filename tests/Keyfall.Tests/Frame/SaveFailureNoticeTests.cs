/*
 * Runs the game on a real SQLite store whose disk is filled and then freed. The player must see
 * one notice for the whole outage, and the amounts earned meanwhile must reach the disk with the
 * next save that works.
 */
using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Engine.Tests;
using Keyfall.Frame;
using Keyfall.Progress;
using Keyfall.Services;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Frame;

public class SaveFailureNoticeTests
{
    [Fact]
    public void The_player_is_told_once_in_the_lobby_when_progress_cannot_be_saved_and_nothing_is_lost()
    {
        using var disk = ScratchDisk.Mount();
        var store = SqliteSettingsStore.OpenInFolder(disk.Folder);
        using (var game = new FrameHost(settings: store))
        {
            game.StepUntilScene(SceneType.Lobby);
            game.Host.StepSeconds(1);
            // Clears the lobby's own dialogs, so the popup found later can only be the notice.
            while (game.Popups.CurrentPopupType != PopupType.None)
            {
                game.Popups.Close();
            }

            disk.Fill();
            PlayerDataManager.Inst.IncreaseJewel(5, AppEventManager.EarnedBy.ETC);
            game.Host.Step();
            var message = Assert.IsType<UIPopupCommonMessage>(game.Popups.CurrentPopup);
            Assert.Contains("can't be saved", message.TextMessage.Text);
            game.Popups.Close();
            PlayerDataManager.Inst.IncreaseJewel(5, AppEventManager.EarnedBy.ETC);
            game.Host.StepFrames(3);
            // A second failed save stays silent.
            Assert.Equal(PopupType.None, game.Popups.CurrentPopupType);

            disk.Free();
            PlayerDataManager.Inst.IncreaseJewel(5, AppEventManager.EarnedBy.ETC);
            Assert.False(store.IsSaveFailing);
        }
        store.Dispose();
        using var reopened = SqliteSettingsStore.OpenInFolder(disk.Folder);
        // All three gains of 5 count, including the two made while the disk was full.
        Assert.Equal(PlayerDataManager.DefaultJewelCount + 15, reopened.GetInt(PlayerDataManager.KEY_JEWEL));
    }
}
