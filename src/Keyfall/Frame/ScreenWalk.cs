using System.Collections;
using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Lobby;
using Keyfall.Progress;

namespace Keyfall.Frame;

/// <summary>Steps of the testers' walks through the game (the preview and the screenshot tour), each taken as a player would.</summary>
public static class ScreenWalk
{
    public static IEnumerator UntilLobby()
    {
        var scenes = SceneControlManager.Inst;
        yield return Wait.Until(() => scenes.CurrentSceneType == SceneType.Lobby && !scenes.IsLoadingScene);
    }

    public static IEnumerator UntilGame()
    {
        var scenes = SceneControlManager.Inst;
        yield return Wait.Until(() => scenes.CurrentSceneType == SceneType.Game && !scenes.IsLoadingScene);
    }

    /// <summary>
    /// Waits for a condition, giving up after the given seconds of game time and of real time both:
    /// the services answer on their own threads in real time, however fast a headless host steps.
    /// </summary>
    public static WaitUntil Until(Func<bool> condition, float seconds)
    {
        var clock = World.Current.Frame;
        var end = clock.Time + seconds;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        return Wait.Until(() => condition() || (clock.Time >= end && watch.Elapsed.TotalSeconds >= seconds));
    }

    /// <summary>
    /// The first-day dialogs, one by one from the top: the daily bonus is claimed, the others closed.
    /// <paramref name="look"/>, when given, is run on each dialog before it is answered.
    /// </summary>
    public static IEnumerator CloseFirstDayDialogs(Func<Popup, IEnumerator>? look)
    {
        var popups = PopupManager.Inst;
        Popup? last = null;
        for (var guard = 0; popups.CurrentPopup != null && guard < 20; guard++)
        {
            var popup = popups.CurrentPopup;
            // A dialog still busy with its entrance may ignore the first answer; it is looked at once.
            if (look != null && popup != last)
            {
                yield return look(popup);
            }
            if (popup is UIPopupDailyBonus bonus && bonus.ObjButtonClaim.ActiveInHierarchy)
            {
                bonus.OnPressClaim();
            }
            else
            {
                popup.OnEventClose();
            }
            last = popup;
            yield return Wait.Seconds(0.3f);
        }
    }

    /// <summary>Presses the play button of a song's row in the lobby's song list.</summary>
    public static IEnumerator PressPlay(int songNumber)
    {
        var lobby = (SceneLobby)SceneControlManager.Inst.CurrentScene!;
        lobby.uiLobby.MusicList.RowOf(songNumber)?.OnPressButtonPlay();
        yield return null;
    }

    public static IEnumerator CloseTutorial()
    {
        var popups = PopupManager.Inst;
        while (popups.CurrentPopup is UIPopupTutorial tutorial)
        {
            tutorial.OnEventClose();
        }
        yield return null;
    }
}
