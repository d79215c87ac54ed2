// Lobby/ sits above Game/: the lobby scene and its dialogs. It uses every folder but Frame/.
using System.Numerics;
using Keyfall.Engine;
using Keyfall.Chart;
using Keyfall.Progress;
using Keyfall.Common;

namespace Keyfall.Lobby;

/// <summary>The lobby screen: the top bar, the Music, Like and Mine tabs and their song lists.</summary>
public sealed class UILobby : Node
{
    private const float ListTop = 236f;
    private const float ListBottom = -640f;
    private const float SceneryHeight = 220f;
    /// <summary>How far the list's foot rises at Christmas, so its last row stays clear of the scenery.</summary>
    private const float SceneryClearance = 160f;
    private const float TabWidth = 224f;
    private const float TabGap = 8f;

    public UILobby() : base("UILobby")
    {
        FillParent = true;
        var background = Add(new Image("Background", "lobby/background") { FillParent = true, Mode = ImageMode.Cover, FallbackColor = Color.FromHex("#2A1C52") });
        background.Add(new UIReplaceSpriteByPeriodEvent("lobby/background_xmas"));
        var snow = Add(new Drift("Snow", "lobby/snowflake", 36, World.CanvasSize, 60f, 30f, seed: 11));
        snow.Add(new UIActivateByPeriodEvent(PeriodEvent.Christmas));
        TopMenu = Add(new UITopMenu());

        var tabs = Add(new Node("Tabs") { Position = new Vector2(0f, 280f) });
        ToggleTabMenu = new Toggle[(int)TabMenu.Max];
        ObjListMenus = new Node[(int)TabMenu.Max];
        var listArea = new Vector2(700f, ListTop - ListBottom);
        for (var i = 0; i < (int)TabMenu.Max; i++)
        {
            var tab = (TabMenu)i;
            var toggle = tabs.Add(new Toggle("Tab" + tab, "ui/tab_on", "ui/tab_off")
            {
                Size = new Vector2(TabWidth, 80f),
                Position = new Vector2((i - ((int)TabMenu.Max - 1) / 2f) * (TabWidth + TabGap), 0f),
                Mode = ImageMode.Sliced,
                // The tab picture is only 64 units tall: a smaller border leaves its middle rows to stretch.
                SliceBorder = 24f,
                CornerRadius = 30f,
                FallbackColor = Color.FromHex("#FF6FA8"),
            });
            var (key, english) = TabText(tab);
            var label = toggle.Add(UiKit.Text("Text", english, new Vector2(TabWidth - 24f, 70f), 36f, Color.White, "Display", key));
            label.OutlineWidth = 2f;
            toggle.ValueChanged += enabled => GroupTabs(tab, enabled);
            toggle.ValueChanged += OnPressToggleTabMenu;
            ToggleTabMenu[i] = toggle;
            var scroll = Add(new DynamicScrollRectVertical("List" + tab) { Size = listArea, Position = new Vector2(0f, (ListTop + ListBottom) / 2f) });
            var list = scroll.Add(new UIListMusic(tab, scroll));
            ObjListMenus[i] = scroll;
            switch (tab)
            {
                case TabMenu.Music:
                    MusicList = list;
                    break;
                case TabMenu.Like:
                    LikeList = list;
                    break;
                default:
                    MineList = list;
                    break;
            }
        }
        for (var i = 0; i < (int)TabMenu.Max; i++)
        {
            ToggleTabMenu[i].SetIsOnWithoutNotify(i == 0);
            ObjListMenus[i].SetActive(i == 0);
        }
        ShowTabColours();
        // In front of the list's foot: the hills, trees and snow cat of Christmas (the list ends above them then).
        var scenery = Add(new Image("ChristmasScenery", "lobby/xmas_scenery") { Size = new Vector2(World.CanvasSize.X, SceneryHeight), Position = new Vector2(0f, -World.CanvasSize.Y / 2f + SceneryHeight / 2f), FallbackColor = Color.Clear });
        scenery.Add(new UIActivateByPeriodEvent(PeriodEvent.Christmas));
        ObjCrossPromotionIcon = Add(CrossPromotionBanner());
        Add(new BannerManager());
        Preview = Add(new SongPreview(MusicList, LikeList, MineList));
    }

    /// <summary>Plays the opening of the song row the player rests on.</summary>
    public SongPreview Preview { get; }

    public Toggle[] ToggleTabMenu { get; }

    public Node[] ObjListMenus { get; }

    public UIListMusic MusicList { get; } = null!;

    public UIListMusic LikeList { get; } = null!;

    public UIListMusic MineList { get; } = null!;

    /// <summary>The bar at the top with the jewels, the cat selector and the menu buttons.</summary>
    public UITopMenu TopMenu { get; }

    /// <summary>The cross-promotion banner at the foot of the list: hidden until a promotion runs.</summary>
    public Node ObjCrossPromotionIcon { get; }

    /// <summary>Bound to every tab: when one turns on, each panel shows exactly when its tab is on.</summary>
    public void OnPressToggleTabMenu(bool enabled)
    {
        if (!enabled)
        {
            return;
        }
        for (var i = 0; i < ObjListMenus.Length; i++)
        {
            ObjListMenus[i].SetActive(ToggleTabMenu[i].IsOn);
        }
        ShowTabColours();
        UISound.Play(UISound.Click);
    }

    public TabMenu CurrentTab { get; private set; } = TabMenu.Music;

    protected override void Start()
    {
        if (UIManager.GetCurrentPeriodEvent() != PeriodEvent.Christmas)
        {
            return;
        }
        var bottom = ListBottom + SceneryClearance;
        foreach (var list in ObjListMenus)
        {
            list.Size = new Vector2(list.Size.X, ListTop - bottom);
            list.Position = new Vector2(list.Position.X, (ListTop + bottom) / 2f);
        }
    }

    public void SelectTab(TabMenu tab) => ToggleTabMenu[(int)tab].IsOn = true;

    /// <summary>Opens the Mine tab on a song just added, its row in view.</summary>
    public void ShowOwnSong(Music song)
    {
        SelectTab(TabMenu.Mine);
        MineList.Refresh();
        MineList.RowOf(song.index);
    }

    private static (string Key, string English) TabText(TabMenu tab) => tab switch
    {
        TabMenu.Music => ("LOBBY_TAB_MUSIC", "Music"),
        TabMenu.Like => ("LOBBY_TAB_LIKE", "Like"),
        _ => ("LOBBY_TAB_MINE", "Mine"),
    };

    public void QuitGame() => World?.RequestQuit();

    private bool _touchBegan;
    private World? _subscribed;

    protected override void OnEnable()
    {
        _subscribed = World;
        if (_subscribed != null)
        {
            _subscribed.Input.PointerPressed += OnPointerPressed;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed != null)
        {
            _subscribed.Input.PointerPressed -= OnPointerPressed;
            _subscribed = null;
        }
    }

    private void OnPointerPressed(PointerEvent e) => _touchBegan = true;

    /// <summary>The first touch in the lobby is a step of the launch funnel (reported once).</summary>
    protected override void Update()
    {
        if (_touchBegan)
        {
            _touchBegan = false;
            Services.AppEventManager.Inst.SendAppEventInitialLaunchFunnel(2, -1, Services.AppEventManager.NA, -1);
        }
    }

    /// <summary>The tabs act as one group: the tab turned on turns the others off, and the tab that is on stays on.</summary>
    private void GroupTabs(TabMenu tab, bool enabled)
    {
        var toggle = ToggleTabMenu[(int)tab];
        if (!enabled)
        {
            if (tab == CurrentTab)
            {
                toggle.SetIsOnWithoutNotify(true);
            }
            return;
        }
        CurrentTab = tab;
        for (var i = 0; i < ToggleTabMenu.Length; i++)
        {
            if (i != (int)tab)
            {
                ToggleTabMenu[i].SetIsOnWithoutNotify(false);
            }
        }
    }

    private static Services.TevCrossPromotionImage CrossPromotionBanner()
    {
        var picture = new Image("Picture") { Size = new Vector2(664f, 116f), FallbackColor = Color.FromHex("#4A3A78"), CornerRadius = 18f };
        var banner = new Services.TevCrossPromotionImage("CrossPromotionBanner", Services.TevXPMSource.Banner, picture)
        {
            Sprite = "ui/banner_frame",
            Mode = ImageMode.Sliced,
            SliceBorder = 24f,
            Size = new Vector2(690f, 134f),
            Position = new Vector2(0f, ListBottom + 80f),
            FallbackColor = Color.FromHex("#FFF6FB"),
            CornerRadius = 26f,
        };
        banner.Add(picture);
        return banner;
    }

    private void ShowTabColours()
    {
        foreach (var toggle in ToggleTabMenu)
        {
            toggle.FallbackColor = toggle.IsOn ? Color.FromHex("#FF6FA8") : Color.FromHex("#4A3A78");
            if (toggle.FindChild("Text") is Label label)
            {
                label.Color = toggle.IsOn ? Color.White : UiKit.SoftInk;
                label.OutlineColor = toggle.IsOn ? new Color(0.6f, 0.1f, 0.35f, 0.6f) : Color.Clear;
            }
        }
    }
}
