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
    /// Waits for something that may rightly never come (a banner only some games bring), giving up after
    /// the given seconds of game time. What the services answer on their own threads is waited for
    /// with <see cref="Wait.Until"/> and no limit: a busy machine answers late, never not at all.
    /// </summary>
    public static WaitUntil UntilOrGameSeconds(Func<bool> condition, float seconds)
    {
        var clock = World.Current.Frame;
        var end = clock.Time + seconds;
        return Wait.Until(() => condition() || clock.Time >= end);
    }

    /// <summary>Shows the age ("age") or the consent screen ("consent") as a server that asks for it would, answering nothing.</summary>
    public static Node ShowComplianceScreen(World world, string which)
    {
        var layer = world.FindActive<ComplianceLayer>() ?? world.OverlayLayer.Add(new ComplianceLayer());
        var config = PublisherConfig.Current;
        return layer.Add<Node>(which == "age"
            ? new PopupTevGoogleFamiliesPolicy { IsPreview = true, URLOutLinkForPP = config.PrivacyPolicyUrl, URLOutLinkForTS = config.TermsOfServiceUrl, CustomJapaneseFont = LocalizingStringManager.Inst.FontJapanese }
            : new PopupNimbrelGDPR { IsPreview = true, URLOutLinkForPP = config.PrivacyPolicyUrl });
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
