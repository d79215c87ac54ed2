/*
 * Builds a full-screen panel of option buttons, each wired to a public method that acts on the
 * game's managers. Awake remembers the world and subscribes to its key input, OnDestroy
 * unsubscribes from that same world, and F12 toggles the node in between. The ad and network
 * toggles only change service state; their captions follow because Update calls ShowStatus, which
 * reads the state back.
 */
using System.Globalization;
using System.Numerics;
using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Lobby;
using Keyfall.Progress;
using Keyfall.Services;
using Keyfall.Common;

namespace Keyfall.Frame;

/// <summary>
/// Testers' options, opened and closed with F12: show a rewarded video, add jewels, reset today's
/// quests, open the daily bonus, test a song unlock, and switch the ad service to no fill or offline.
/// It is a testers' tool, so its texts are English only.
/// </summary>
public sealed class DeveloperOptionsPanel : Node
{
    public const int JewelsAdded = 100;

    private readonly Label _status;
    private readonly Label _noFillText;
    private readonly Label _offlineText;
    /// <summary>
    /// The world whose KeyDown event Awake joined, kept so that OnDestroy leaves that same event;
    /// null when there was no world to join.
    /// </summary>
    private World? _subscribed;

    public DeveloperOptionsPanel() : base("DeveloperOptionsPanel")
    {
        FillParent = true;
        Add(new Image("Dim") { FillParent = true, Mode = ImageMode.Cover, HitTestable = true, FallbackColor = new Color(0f, 0f, 0f, 0.55f) });
        var panel = Add(new Image("Panel") { Size = new Vector2(640f, 1080f), FallbackColor = Color.FromHex("#1E1438"), CornerRadius = 36f, HitTestable = true });
        panel.Add(new Label("Title", "Developer options") { Size = new Vector2(580f, 70f), Position = new Vector2(0f, 480f), Font = "Display", FontSize = 44f, Color = Color.White });
        _status = panel.Add(new Label("Status") { Size = new Vector2(580f, 90f), Position = new Vector2(0f, 405f), FontSize = 24f, Color = new Color(1f, 1f, 1f, 0.75f) });
        var y = 320f;
        AddOption(panel, ref y, "Show a rewarded video", ShowVideo);
        AddOption(panel, ref y, "Add " + JewelsAdded + " jewels", AddJewels);
        AddOption(panel, ref y, "Reset today's quests", ResetQuests);
        AddOption(panel, ref y, "Open the daily bonus", OpenDailyBonus);
        AddOption(panel, ref y, "Unlock the next locked song", TestUnlock);
        AddOption(panel, ref y, "Lock the table's songs again", RelockSongs);
        // The two toggles start with empty captions; ShowStatus fills them through the labels kept
        // here.
        _noFillText = AddOption(panel, ref y, "", ToggleNoFill);
        _offlineText = AddOption(panel, ref y, "", ToggleOffline);
        var close = panel.Add(UiKit.TextButton("BtnClose", UiKit.ButtonStyle.Pink, "Close (F12)", new Vector2(300f, 84f), 32f));
        close.Position = new Vector2(0f, -470f);
        close.Clicked += () => SetActive(false);
    }

    protected override void Awake()
    {
        _subscribed = World;
        if (_subscribed != null)
        {
            _subscribed.Input.KeyDown += OnKeyDown;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
        {
            _subscribed.Input.KeyDown -= OnKeyDown;
        }
    }

    protected override void Update() => ShowStatus();

    private void OnKeyDown(Key key)
    {
        if (key != Key.F12)
        {
            return;
        }
        // The subscription lasts until OnDestroy and doesn't depend on the panel being shown, so
        // F12 also reopens a hidden panel.
        SetActive(!ActiveSelf);
        if (ActiveSelf)
        {
            // Moves behind any siblings added since the last opening in child order, and fills the
            // texts now instead of leaving them stale until the next Update.
            SetAsLastSibling();
            ShowStatus();
        }
    }

    public void ShowVideo()
    {
        SetActive(false);
        var ui = UIManager.Inst;
        AdNetworkManager.Inst.ShowRewardVideoAd(AppEventManager.AdPlacement.ETC, () => ui.ShowToast("Video watched: reward granted"), () => ui.ShowToast("Video closed early: no reward"));
    }

    public void AddJewels()
    {
        PlayerDataManager.Inst.IncreaseJewel(JewelsAdded, AppEventManager.EarnedBy.ETC);
        UIManager.Inst.ShowToast("+" + JewelsAdded + " jewels");
    }

    public void ResetQuests()
    {
        // The stored date is deleted first, so that the refresh check runs without a quest date on
        // record.
        World!.Settings.DeleteKey(QuestManager.KEY_DAILY_QUEST_DATE);
        QuestManager.Inst.CheckRefreshQuest(false);
        UIManager.Inst.ShowToast("New quests drawn for today");
    }

    public void OpenDailyBonus()
    {
        // The record of the last bonus is cleared before the popup opens, so the dialog doesn't
        // start from an already stored claim.
        World!.Settings.DeleteKey(PlayerDataManager.KEY_LAST_DAILY_BONUS);
        SetActive(false);
        PopupManager.Inst.Open(PopupType.PopupDailyBonus);
    }

    /// <summary>Runs the lobby's unlock (report, store, effect, then the song starts) on the first locked song row.</summary>
    public void TestUnlock()
    {
        if (SceneControlManager.Inst.CurrentScene is not SceneLobby lobby)
        {
            UIManager.Inst.ShowToast("Open the lobby first");
            return;
        }
        var list = lobby.uiLobby.MusicList;
        foreach (var song in list.SongOrder)
        {
            // A row qualifies only if the song's data is locked, the list has a row for it and
            // that row's lock badge is active. The first match is unlocked and ends the method, so
            // the toast after the loop appears only when no song qualified.
            if (SongData.Inst.dicMusic.TryGetValue(song, out var music) && music.IsLocked && list.RowOf(song) is { } row && row.LockBadge.ActiveSelf)
            {
                SetActive(false);
                row.UnlockMusic(false);
                return;
            }
        }
        UIManager.Inst.ShowToast("Every song is unlocked");
    }

    /// <summary>Gives every song the lock of the song table again, so the unlock flows can be tried again.</summary>
    public void RelockSongs()
    {
        var songs = SongData.Inst;
        var rows = songs.SongDatas.dataArray;
        // Songs and table rows are matched by index, stopping at the shorter list.
        for (var i = 0; i < songs.listMusic.Count && i < rows.Count; i++)
        {
            // Changes only songs that the table marks with 1 and that are now unlocked; songs the
            // table leaves open keep their present state.
            if (rows[i].locked == 1 && !songs.listMusic[i].IsLocked)
            {
                // SetLock takes song numbers counted from 1, so index 0 is passed as song 1.
                songs.SetLock(i + 1, true);
            }
        }
        // The flag is set whatever the scene, while the list is refreshed at once only if the
        // lobby is current.
        UIListMusic.likeMusicDirtyChanged = true;
        if (SceneControlManager.Inst.CurrentScene is SceneLobby lobby)
        {
            lobby.uiLobby.MusicList.Refresh();
        }
        UIManager.Inst.ShowToast("Songs locked as in the song table");
    }

    public void ToggleNoFill()
    {
        var service = AdNetworkManager.Inst.Service;
        if (service != null)
        {
            service.NoFill = !service.NoFill;
        }
    }

    public void ToggleOffline()
    {
        var service = AdNetworkManager.Inst.Service;
        var monitor = ReachabilityManager.Inst.Monitor;
        // The new state comes from the monitor alone and is then written to both objects, so they
        // end up equal even if they differed before: a monitor forced offline gives false, and
        // both go online.
        var offline = !(monitor?.ForcedOffline ?? false);
        if (monitor != null)
        {
            monitor.ForcedOffline = offline;
        }
        if (service != null)
        {
            service.Offline = offline;
        }
    }

    private void ShowStatus()
    {
        var ads = AdNetworkManager.Inst;
        var service = ads.Service;
        _status.Text = string.Format(CultureInfo.InvariantCulture, "jewels {0} · video {1} · network {2}",
            PlayerDataManager.Inst.JewelCount, ads.IsEnableFullAVIBanner() ? "ready" : "not loaded", ReachabilityManager.Inst.CurrentNetStatus);
        _noFillText.Text = "Ads: " + (service?.NoFill == true ? "no fill (touch to fill)" : "fill (touch for no fill)");
        _offlineText.Text = "Network: " + (ReachabilityManager.Inst.IsOffline ? "offline (touch for online)" : "online (touch for offline)");
    }

    /// <summary>
    /// Places a button at y, then lowers y by 96 for the next one, which leaves a gap of 12 between
    /// buttons 84 high: the first sits at 320, the second at 224, the eighth at -352. Returns the
    /// button's label so that its caption can be rewritten later.
    /// </summary>
    private static Label AddOption(Node panel, ref float y, string text, Action action)
    {
        // The child count is read before the button is added, so with the title and status already
        // there the first is named Option2, and the names stay distinct.
        var button = panel.Add(UiKit.TextButton("Option" + panel.ChildCount, UiKit.ButtonStyle.Grey, text, new Vector2(560f, 84f), 30f));
        button.Position = new Vector2(0f, y);
        button.Clicked += action;
        y -= 96f;
        // Relies on UiKit.TextButton naming its caption node "Text"; a rename there must be
        // repeated here.
        return (Label)button.FindChild("Text")!;
    }
}
