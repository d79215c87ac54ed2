using System.Collections;
using System.Numerics;
using Keyfall.Engine;
using Keyfall.Services;
using Keyfall.Game;
using Keyfall.Lobby;

namespace Keyfall.Common;

/// <summary>
/// What belongs to no single screen: the back key, going to the background and back, the loading
/// indicator, switching touches off during effects, the jewel effect, sharing, and the seasonal period.
/// </summary>
public sealed class UIManager : ManagerSingleton<UIManager>
{
    public const string KEY_PREV_SONG_COUNT = "PrevSongCount";

    private InputSystem? currentEventSystem;
    private World? _subscribed;

    public bool IsModalLoading { get; private set; }

    public UIModalLoading? modalLoading { get; set; }

    public UIToast? toast { get; set; }

    public DateTime appPauseLastTime { get; private set; } = Utils.UtcNow;

    public bool IsAppPause { get; private set; }

    /// <summary>The template of the jewel-received effect.</summary>
    public Func<Node> jewelEffectTemplate { get; set; } = () => new JewelGetEffect();

    protected override void Awake()
    {
        base.Awake();
        appPauseLastTime = Utils.UtcNow;
        _subscribed = World;
        if (_subscribed != null)
        {
            _subscribed.Input.KeyUp += OnKeyUp;
            _subscribed.Quitting += OnApplicationQuit;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
        {
            _subscribed.Input.KeyUp -= OnKeyUp;
            _subscribed.Quitting -= OnApplicationQuit;
        }
    }

    public static DateTime GetPeriodStartDateTime(PeriodEvent period)
    {
        var now = Utils.Now;
        return period == PeriodEvent.Christmas ? new DateTime(now.Year, 12, 11, 0, 0, 0) : now;
    }

    public static DateTime GetPeriodEndDateTime(PeriodEvent period)
    {
        var now = Utils.Now;
        return period == PeriodEvent.Christmas ? new DateTime(now.Year, 12, 30, 0, 0, 0).AddDays(1) : now;
    }

    /// <summary>The period each running world last wrote to the log: asked for on every tier-up, the log hears of a period once, when it changes.</summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, System.Runtime.CompilerServices.StrongBox<int>> LoggedPeriod = new();

    public static PeriodEvent GetCurrentPeriodEvent()
    {
        var start = GetPeriodStartDateTime(PeriodEvent.Christmas);
        var end = GetPeriodEndDateTime(PeriodEvent.Christmas);
        var now = Utils.Now;
        var period = start <= now && now < end ? PeriodEvent.Christmas : PeriodEvent.None;
        var logged = LoggedPeriod.GetValue(World.Current, static _ => new System.Runtime.CompilerServices.StrongBox<int>(int.MinValue));
        if (logged.Value != (int)period)
        {
            logged.Value = (int)period;
            Log.Info(string.Format("start : {0}, end : {1}", Utils.ToStoredText(start), Utils.ToStoredText(end)));
        }
        return period;
    }

    public void ShowLoading()
    {
        if (IsModalLoading)
        {
            return;
        }
        IsModalLoading = true;
        modalLoading?.FadeIn(null);
    }

    public void HideLoading()
    {
        if (!IsModalLoading)
        {
            return;
        }
        IsModalLoading = false;
        modalLoading?.FadeOut(null);
    }

    public void DisableEventSystem()
    {
        var input = World?.Input;
        if (input != null)
        {
            currentEventSystem = input;
            input.TouchEnabled = false;
        }
    }

    public void EnableEventSystem()
    {
        if (currentEventSystem != null)
        {
            currentEventSystem.TouchEnabled = true;
        }
    }

    public void ShowGetJewelEffect(Node parent, Vector2 localPosition)
    {
        var effect = jewelEffectTemplate();
        effect.Position = localPosition;
        parent.Add(effect);
        StartRoutine(DestroyLater(effect, 0.5f));
    }

    /// <summary>Counts the share quest, then puts the invitation on the clipboard and says so.</summary>
    public void OnShareWithFriends()
    {
        Progress.QuestManager.Inst.ClearQuest(Progress.QuestClearType.SHARE_WITH_FRIENDS, 1);
        var texts = LocalizingStringManager.Inst;
        var body = Texts.Format("SHARE_MESSAGE_BODY", "{0}", PublisherConfig.Current.InstallLink);
        var copied = ShareSheet.Share(body, texts.GetLangValue("INVITE_FRIENDS_TEXT"), texts.GetLangValue("SHARE_CHOOSER_TEXT"));
        ShowToast(copied ? Texts.Get("SHARE_COPIED", "Invitation copied to the clipboard") : Texts.Get("SHARE_NOT_COPIED", "Couldn't copy the invitation. Please try again."));
    }

    /// <summary>
    /// After an update that grew the catalogue, opens the new-song dialog once (at the first song
    /// marked new); returns whether it opened.
    /// </summary>
    public bool CheckNewSongUpdated()
    {
        if (!SceneLobby.OpenPopupUpdatedSong)
        {
            return false;
        }
        var settings = World!.Settings;
        var songs = Chart.SongData.Inst;
        var count = songs.listMusic.Count;
        if (settings.GetInt(KEY_PREV_SONG_COUNT, 0) >= count)
        {
            return false;
        }
        settings.SetInt(KEY_PREV_SONG_COUNT, count);
        SceneLobby.OpenPopupUpdatedSong = false;
        foreach (var music in songs.listMusic)
        {
            if (music.Tag == 1)
            {
                PopupManager.Inst.Open(PopupType.PopupNewSong);
                return true;
            }
        }
        return false;
    }

    public void ShowToast(string message) => toast?.Show(message);

    private void OnKeyUp(Key key)
    {
        if (KeyBindings.Inst.Is(KeyAction.Back, key))
        {
            OnBackKey();
        }
    }

    /// <summary>The back key: the top dialog closes (the continue dialog declines), otherwise the lobby asks to quit.</summary>
    public void OnBackKey()
    {
        if (AdNetworkManager.HasInstance && AdNetworkManager.Inst.IsShowingVideo)
        {
            // A video holds the screen until its own close control is used.
            return;
        }
        if (PlayServiceManager.HasInstance && PlayServiceManager.Inst.CloseServiceScreen())
        {
            // A page of the play-games service sits above every dialog.
            return;
        }
        var popups = PopupManager.Inst;
        if (popups.CurrentPopupType != PopupType.None && popups.CurrentPopup != null)
        {
            if (popups.CurrentPopup is UIPopupContinueGame continueGame)
            {
                continueGame.OnPressButtonGotoLobby();
            }
            else
            {
                popups.CurrentPopup.OnEventClose();
            }
            return;
        }
        var scenes = SceneControlManager.Inst;
        if (scenes.IsLoadingScene)
        {
            return;
        }
        if (scenes.CurrentSceneType == SceneType.Lobby)
        {
            var world = World;
            popups.Open(PopupType.PopupQuitGame, () => world?.RequestQuit());
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            OnResume();
        }
        else
        {
            OnPause();
        }
    }

    public void OnPause()
    {
        IsAppPause = true;
        appPauseLastTime = Utils.UtcNow;
        World?.Settings.Flush();
        if (SceneControlManager.Inst.CurrentSceneType == SceneType.Game && Game.GameManager.HasInstance && Game.GameManager.Inst.isPlaying)
        {
            Game.GameManager.Inst.PauseGame();
        }
    }

    public void OnResume()
    {
        if (!IsAppPause)
        {
            return;
        }
        IsAppPause = false;
        if ((Utils.UtcNow - appPauseLastTime).TotalMinutes >= Progress.PlayerDataManager.SessionTimeMinute)
        {
            Progress.PlayerDataManager.Inst.IsFirstSession = false;
        }
    }

    private void OnApplicationQuit() => World?.Settings.Flush();

    private IEnumerator DestroyLater(Node node, float seconds)
    {
        yield return Wait.Seconds(seconds);
        node.Destroy();
    }
}
