/*
 * Runs the lobby's entry sequence each time the scene is shown, branching on the scene the player
 * came from. On first load it compares the stored app version with the running one and may raise
 * the new-song flag, which is held by UIManager. A return from a game only sends a funnel event;
 * any other arrival also plays the lobby signal and opens the popups that are due. The base
 * routine runs last.
 */
using System.Collections;
using Keyfall.Lobby;
using Keyfall.Services;
using Keyfall.Common;

namespace Keyfall.Lobby;

/// <summary>The lobby scene's root: kept loaded while a game runs and shown again on return.</summary>
public sealed class SceneLobby : SceneClass
{
    public const string KEY_PREV_APP_VERSION = "PrevAppVersion";

    public SceneLobby(UILobby uiLobby) : base(SceneControlManager.LobbySceneName)
    {
        DontDestroyAtSceneChange = true;
        this.uiLobby = Add(uiLobby);
    }

    /// <summary>Set when this launch runs another version than the last one did; consumed by the new-song check.</summary>
    public static bool OpenPopupUpdatedSong
    {
        get => UIManager.Inst.OpenPopupUpdatedSong;
        set => UIManager.Inst.OpenPopupUpdatedSong = value;
    }

    public UILobby uiLobby { get; }

    public override IEnumerator OnSceneShow()
    {
        var scenes = SceneControlManager.Inst;
        var settings = World!.Settings;
        if (scenes.OldSceneType == SceneType.FirstLoad)
        {
            var previous = settings.GetString(KEY_PREV_APP_VERSION, "");
            var version = GlobalSetting.ConfigData.AppVersion;
            // With no stored version, a first launch counts as a version change too.
            if (previous.Length == 0 || previous != version)
            {
                OpenPopupUpdatedSong = true;
            }
            // Must follow the read above; the next launch of the same version then compares equal
            // and leaves the flag alone.
            settings.SetString(KEY_PREV_APP_VERSION, version);
        }
        var events = AppEventManager.Inst;
        if (scenes.OldSceneType == SceneType.Game)
        {
            events.SendAppEventInitialLaunchFunnel(6, -1, AppEventManager.NA, -1);
        }
        else
        {
            events.SendAppEventInitialLaunchFunnel(1, -1, AppEventManager.NA, -1);
            UISound.Play(UIManager.GetCurrentPeriodEvent() == PeriodEvent.Christmas ? UISound.LobbySignalChristmas : UISound.LobbySignal);
            // Needs the flag set above; the daily quest opens only when this check returns false.
            if (!UIManager.Inst.CheckNewSongUpdated())
            {
                PopupManager.Inst.Open(PopupType.PopupDailyQuest);
            }
            // Independent of the check above, so the bonus can be opened in addition to the quest.
            if (Progress.PlayerDataManager.Inst.GetDailyBonusRemainCount() > 0)
            {
                PopupManager.Inst.Open(PopupType.PopupDailyBonus);
            }
        }
        yield return base.OnSceneShow();
    }
}
