using System.Collections;
using System.Numerics;
using Keyfall.Engine;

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

    /// <summary>Set when this launch runs another version than the last one; the new-song check consumes it.</summary>
    public bool OpenPopupUpdatedSong { get; set; }

    /// <summary>Raised when the player shares the game, before the share sheet opens (the daily quests count it).</summary>
    public event Action? SharedWithFriends;

    /// <summary>Raised when the application goes to the background, after the store is flushed (a running game pauses).</summary>
    public event Action? ApplicationPaused;

    /// <summary>Raised when the application comes back, with how long it was away (the profile ends its first session).</summary>
    public event Action<TimeSpan>? ApplicationResumed;

    private readonly List<Func<bool>> _backKeyHandlers = new();

    /// <summary>
    /// Adds what a screen above every dialog does with the back key (a video, a play-games page): it is
    /// asked first, in the order added, and returns true when it took the key.
    /// </summary>
    public void AddBackKeyHandler(Func<bool> handler) => _backKeyHandlers.Add(handler);

    public void RemoveBackKeyHandler(Func<bool> handler) => _backKeyHandlers.Remove(handler);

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
    private static readonly WorldLocal<int> LoggedPeriod = new(static () => int.MinValue);

    public static PeriodEvent GetCurrentPeriodEvent()
    {
        var start = GetPeriodStartDateTime(PeriodEvent.Christmas);
        var end = GetPeriodEndDateTime(PeriodEvent.Christmas);
        var now = Utils.Now;
        var period = start <= now && now < end ? PeriodEvent.Christmas : PeriodEvent.None;
        if (LoggedPeriod.Value != (int)period)
        {
            LoggedPeriod.Value = (int)period;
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
        SharedWithFriends?.Invoke();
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
        if (!OpenPopupUpdatedSong || Managers.Offering<ISongCatalogue>() is not { } songs)
        {
            return false;
        }
        var settings = World!.Settings;
        var count = songs.SongCount;
        if (settings.GetInt(KEY_PREV_SONG_COUNT, 0) >= count)
        {
            return false;
        }
        settings.SetInt(KEY_PREV_SONG_COUNT, count);
        OpenPopupUpdatedSong = false;
        if (songs.HasSongMarkedNew)
        {
            PopupManager.Inst.Open(PopupType.PopupNewSong);
            return true;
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
        foreach (var handler in _backKeyHandlers)
        {
            if (handler())
            {
                return;
            }
        }
        var popups = PopupManager.Inst;
        if (popups.CurrentPopupType != PopupType.None && popups.CurrentPopup != null)
        {
            popups.CurrentPopup.OnBackKey();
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
        ApplicationPaused?.Invoke();
    }

    public void OnResume()
    {
        if (!IsAppPause)
        {
            return;
        }
        IsAppPause = false;
        ApplicationResumed?.Invoke(Utils.UtcNow - appPauseLastTime);
    }

    private void OnApplicationQuit() => World?.Settings.Flush();

    private IEnumerator DestroyLater(Node node, float seconds)
    {
        yield return Wait.Seconds(seconds);
        node.Destroy();
    }
}
