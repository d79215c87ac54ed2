using System.Collections;
using Keyfall.Engine;
using Keyfall.Game;

namespace Keyfall.Frame;

/// <summary>
/// Testers' walk to a dialog (the --preview option), the way a player gets there: the first-day
/// dialogs are closed, song 1 is played by the autoplayer, which touches an empty lane a few rows in; "continue"
/// stops at the continue dialog, "result" declines it and shows the result over the lobby; "video"
/// shows a rewarded video from the lobby instead; "leaderboard" closes the result and presses the ranking button;
/// "session" plays song 1 through to its result, closes it and stands in the lobby (a fresh player's first minute, for measuring).
/// </summary>
public sealed class ScreenPreview : Node
{
    private readonly string _target;

    public ScreenPreview(string target) : base("ScreenPreview")
    {
        _target = target;
    }

    protected override void Start() => StartRoutine(Walk());

    private IEnumerator Walk()
    {
        var scenes = SceneControlManager.Inst;
        var popups = PopupManager.Inst;
        yield return Wait.Until(() => scenes.CurrentSceneType == SceneType.Lobby && !scenes.IsLoadingScene);
        // The first-day dialogs: the daily bonus is claimed, the others closed.
        for (var guard = 0; popups.CurrentPopup != null && guard < 20; guard++)
        {
            if (popups.CurrentPopup is Progress.UIPopupDailyBonus bonus && bonus.ObjButtonClaim.ActiveInHierarchy)
            {
                bonus.OnPressClaim();
            }
            else
            {
                popups.CurrentPopup.OnEventClose();
            }
            yield return Wait.Seconds(0.3f);
        }
        if (_target == "video")
        {
            var ads = Services.AdNetworkManager.Inst;
            yield return Wait.Until(ads.IsEnableFullAVIBanner);
            ads.ShowRewardVideoAd(Services.AppEventManager.AdPlacement.ETC, null, null);
            Log.Info("preview reached : " + _target);
            yield break;
        }
        var lobby = (SceneLobby)scenes.CurrentScene!;
        foreach (var row in lobby.uiLobby.MusicList.Rows)
        {
            if (row.Index == 1)
            {
                row.OnPressButtonPlay();
                break;
            }
        }
        yield return Wait.Until(() => scenes.CurrentSceneType == SceneType.Game && !scenes.IsLoadingScene);
        while (popups.CurrentPopupType == PopupType.PopupTutorial)
        {
            popups.CurrentPopup!.OnEventClose();
        }
        var session = GameManager.Inst;
        var player = session.Parent!.Add(new AutoPlayer(session) { TouchLine = DirectPlay.WindowTouchLine });
        if (_target == "session")
        {
            yield return Wait.Until(() => popups.CurrentPopup is UIPopupGameResult);
            yield return Wait.Seconds(3f);
            popups.CurrentPopup!.OnEventClose();
            yield return Wait.Until(() => popups.CurrentPopup == null);
            yield return Wait.Seconds(3f);
            Log.Info("preview reached : " + _target);
            yield break;
        }
        // A few rows in, the player touches an empty lane of the row it must clear.
        yield return Wait.Until(() => session.clearRow >= 4);
        player.WrongRow = session.clearRow;
        yield return Wait.Until(() => popups.CurrentPopup is UIPopupContinueGame);
        if (_target is "result" or "leaderboard")
        {
            yield return Wait.Seconds(0.5f);
            ((UIPopupContinueGame)popups.CurrentPopup!).OnPressButtonGotoLobby();
        }
        if (_target == "leaderboard")
        {
            yield return Wait.Until(() => popups.CurrentPopup is UIPopupGameResult);
            yield return Wait.Seconds(1f);
            popups.CurrentPopup!.OnEventClose();
            yield return Wait.Seconds(0.5f);
            Progress.UITopMenu.Inst.OnPressButtonRank();
        }
        Log.Info("preview reached : " + _target);
    }
}
