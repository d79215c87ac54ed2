using System.Collections;
using Keyfall.Engine;
using Keyfall.Game;
using Keyfall.Common;
using Keyfall.Lobby;
using Keyfall.Services;

namespace Keyfall.Frame;

/// <summary>
/// Testers' walk to a dialog (the --preview option), the way a player gets there: the first-day
/// dialogs are closed, song 1 is played by the autoplayer, which touches an empty lane a few rows in; "continue"
/// stops at the continue dialog, "result" declines it and shows the result over the lobby; "video"
/// shows a rewarded video from the lobby instead; "leaderboard" closes the result and presses the ranking button;
/// "session" plays song 1 through to its result, closes it and stands in the lobby (a fresh player's first minute, for measuring);
/// "age" and "consent" show the age or the consent screen over the lobby as a server that asks for them would.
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
        var popups = PopupManager.Inst;
        yield return ScreenWalk.UntilLobby();
        yield return ScreenWalk.CloseFirstDayDialogs(null);
        if (_target is "age" or "consent")
        {
            ScreenWalk.ShowComplianceScreen(World!, _target);
            yield return Wait.Frame;
            Log.Info("preview reached : " + _target);
            yield break;
        }
        if (_target == "video")
        {
            var ads = Services.AdNetworkManager.Inst;
            yield return Wait.Until(ads.IsEnableFullAVIBanner);
            ads.ShowRewardVideoAd(Services.AppEventManager.AdPlacement.ETC, null, null);
            Log.Info("preview reached : " + _target);
            yield break;
        }
        yield return ScreenWalk.PressPlay(1);
        yield return ScreenWalk.UntilGame();
        yield return ScreenWalk.CloseTutorial();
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
