using System.Numerics;
using Keyfall.Engine;
using Keyfall.Progress;
using Keyfall.Services;
using Keyfall.Common;

namespace Keyfall.Lobby;

/// <summary>
/// Opens the short notices that slide in at the top of the screen (a quest just completed, a newer
/// version in the store) on a layer of their own above every scene and dialog, drawn only while a
/// banner is open. Starting it starts the store version check.
/// </summary>
public sealed class BannerManager : ManagerSingleton<BannerManager>
{
    private BannerList? _bannerList;
    private Node? _bannerCamera;
    private Node? _parentPopupGroup;
    private QuestManager? _quests;

    /// <summary>The template the banner list is made from (the banner design data).</summary>
    public Func<BannerList> BannerListTemplate { get; set; } = BannerList.CreateDefault;

    public BannerList m_BannerList => _bannerList ??= Add(BannerListTemplate());

    /// <summary>The banner layer's switch: on exactly while a banner is open.</summary>
    public Node bannerCamera => _bannerCamera ??= MakeLayer();

    /// <summary>Where banners are placed: the top edge of the canvas.</summary>
    public Node ParentPopupGroup
    {
        get
        {
            _ = bannerCamera;
            return _parentPopupGroup!;
        }
    }

    public int OpenedBannerCount { get; private set; }

    /// <summary>The screen's size in canvas units, which decides the banner's width (a sideways screen narrows it).</summary>
    public Func<Vector2> ScreenSize { get; set; } = static () => World.CanvasSize;

    /// <summary>The running store version check, once started.</summary>
    public MarketVersionChecker? VersionChecker { get; private set; }

    protected override void Start()
    {
        _ = m_BannerList;
        bannerCamera.SetActive(false);
        _quests = QuestManager.Inst;
        _quests.QuestCompleted += OnQuestCompleted;
        UpdateStoreVersionCheck();
    }

    protected override void OnDestroy()
    {
        if (_quests != null)
        {
            _quests.QuestCompleted -= OnQuestCompleted;
            _quests = null;
        }
        VersionChecker?.Destroy();
    }

    /// <summary>Opens a banner of a type over everything; null, changing nothing, when the type has no template.</summary>
    public Banner? Open(BannerType type)
    {
        var template = m_BannerList.GetBanner(type);
        if (template == null)
        {
            Log.Warn("no banner template : " + type);
            return null;
        }
        var layer = bannerCamera;
        layer.SetActive(true);
        // Above dialogs and fades that were added after the layer was made.
        layer.SetAsLastSibling();
        OpenedBannerCount++;
        var banner = template();
        banner.Owner = this;
        banner.Position = Vector2.Zero;
        ParentPopupGroup.Add(banner);
        return banner;
    }

    /// <summary>A banner has gone; the layer switches off with the last one.</summary>
    public void Close()
    {
        if (OpenedBannerCount <= 0)
        {
            return;
        }
        OpenedBannerCount--;
        if (OpenedBannerCount == 0)
        {
            bannerCamera.SetActive(false);
        }
    }

    /// <summary>Starts a fresh store version check on an object of its own.</summary>
    public void UpdateStoreVersionCheck()
    {
        VersionChecker?.Destroy();
        VersionChecker = World!.Root.Add(new MarketVersionChecker());
        VersionChecker.OldVersionFound += () => Open(BannerType.BannerUpdate);
        VersionChecker.Initialize();
    }

    private void OnQuestCompleted(QuestSheetCustomData row, int progress)
    {
        if (Open(BannerType.QuestProgress) is BannerQuestProgress banner)
        {
            banner.SetQuestIndex(row, progress);
        }
    }

    private Node MakeLayer()
    {
        var layer = World!.OverlayLayer.Add(new Node("BannerCamera") { FillParent = true });
        _parentPopupGroup = layer.Add(new Node("Banners") { Position = new Vector2(0f, World.CanvasSize.Y / 2f) });
        return layer;
    }
}
