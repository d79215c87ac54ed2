// Frame/ is the top of the game: start-up and the application's own screens. It is the only folder
// that knows every scene, and no other folder uses it.
using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Progress;
using Keyfall.Services;
using Keyfall.Lobby;
using Keyfall.Common;
using Keyfall.Game;

namespace Keyfall.Frame;

/// <summary>Puts the game into a world: the long-lived managers, the first-load screens, the scenes, and the first scene.</summary>
public static class KeyfallApp
{
    public const string FirstLoadScene = "FirstLoad";
    public const string ManagersNodeName = "Managers";

    /// <summary>Boots the game; with a data folder, analytics events, the attribution start, the promotion's pictures and the player's own songs are kept there.</summary>
    public static void Boot(World world, GameOptions options, string? dataFolder = null)
    {
        // The command line's language (testers) comes first, then the player's choice in the options, then the device's.
        world.Device.SetLanguageOverride(DeviceLanguage.CultureTag(options.Language ?? GameLanguage.Stored(world.Settings)));
        SoundLevels.Apply(world);
        if (options.PublisherFile != null)
        {
            PublisherConfig.Current = PublisherConfig.LoadFile(options.PublisherFile);
        }
        // Before any manager: the first analytics event already carries the configured version.
        GlobalSetting.LoadConfigData(world.AssetsFolder);
        SoundSFX.PreloadEffects();
        var managers = world.Root.Add(new Node(ManagersNodeName));
        managers.SetAsFirstSibling();
        Func<bool>? openInstead = options.Song is { } song ? () => Game.DirectPlay.Start(world, song, options.Autoplay) : null;
        world.Scenes.Register(FirstLoadScene, () => new SceneFirstLoad { OpenInstead = openInstead });
        world.Scenes.Register(SceneControlManager.LobbySceneName, static () => new SceneLobby(new UILobby()));
        world.Scenes.Register(SceneControlManager.GameSceneName, static () => new SceneGame(Game.GameScene.Build));

        // Every long-lived manager, in this order and nowhere else (one made on first use logs a warning).
        // Localisation first: the song catalogue reads its titles while it is set up; the UI manager before
        // the managers that listen to it.
        managers.Add(new LocalizingStringManager());
        var scenes = managers.Add(new SceneControlManager());
        scenes.OldSceneClosed += static () => UIListMusic.likeMusicDirtyChanged = true;
        var popups = managers.Add(new PopupManager());
        RegisterDialogs(popups.popupList);
        var ui = managers.Add(new UIManager());
        managers.Add(new AppEventManager());
        managers.Add(new PlayerDataManager());
        managers.Add(new TileData());
        managers.Add(new KeyBindings());
        managers.Add(new TimingOffsets());
        managers.Add(new ComfortSettings());
        managers.Add(new OwnSongs { DataFolder = dataFolder });
        managers.Add(new SongData());
        managers.Add(new SongParser());
        managers.Add(new QuestManager());
        managers.Add(new ReachabilityManager { Monitor = new ReachabilityMonitor(world.MainThread) { ForcedOffline = options.Offline } });
        var ads = managers.Add(new AdNetworkManager { VideoCard = static (ad, song) => new SponsoredVideoCard(ad, song) });
        ads.Service = new LocalAdService(world) { NoFill = options.AdsNoFill, Offline = options.Offline, Presenter = static ad => AdNetworkManager.Inst.PresentVideo(ad) };
        var analytics = managers.Add(new AnalyticsServiceManager());
        if (dataFolder != null)
        {
            analytics.Attach(new LocalAnalyticsService(dataFolder));
        }
        managers.Add(new GameServerLogManager { Attribution = dataFolder == null ? null : new LocalAttributionRecorder(dataFolder, world.Clock) });
        managers.Add(new TevCrossPromotion { CacheFolder = dataFolder == null ? null : Path.Combine(dataFolder, TevCrossPromotion.CacheFolderName) });
        var playGames = managers.Add(new PlayServiceManager());
        playGames.Service = new LocalPlayGamesService(new PlayGamesProfileStore(dataFolder), new[] { PublisherConfig.Current.LeaderBoardID }, PublisherConfig.Current.AchievementIDs, world.Clock, FriendlyPlayerName.Make(new SeededRandom()))
        {
            Offline = options.Offline,
            ScreenLayer = world.OverlayLayer,
            LeaderboardPage = static (service, leaderboard) => new PlayGamesLeaderboardScreen(service, leaderboard),
            AchievementPage = static service => new PlayGamesAchievementScreen(service),
        };
        FirstLoadScreens.Build(world, scenes, popups, ui);
        managers.Add(new SimplePopupManager());
        managers.Add(new SaveFailureNotice());
        var ownSongImport = managers.Add(new OwnSongImport());
        if (options.ImportFile != null)
        {
            ownSongImport.Import(Path.GetFullPath(options.ImportFile));
        }
        world.OverlayLayer.Add(new DeveloperOptionsPanel()).SetActive(false);
        AddComplianceScreens(world, ads);

        if (options.Preview != null)
        {
            managers.Add(new ScreenPreview(options.Preview));
        }
        if (options.Exercise is { } seed)
        {
            managers.Add(new ProgressExerciser(seed));
        }
        if (options.TourFolder != null)
        {
            managers.Add(new ScreenTour(Path.GetFullPath(options.TourFolder), options.TourShort));
        }
        world.Scenes.LoadNow(FirstLoadScene);
    }

    /// <summary>Every subsystem's dialogs, each folder registering its own.</summary>
    public static void RegisterDialogs(PopupList list)
    {
        FrameDialogs.Register(list);
        ProgressDialogs.Register(list);
        GameDialogs.Register(list);
        LobbyDialogs.Register(list);
    }

    /// <summary>
    /// The age screen, whose answer starts the rewarded videos (the age decides their ad units and
    /// rating), and the consent screen, whose check runs at once.
    /// </summary>
    private static void AddComplianceScreens(World world, AdNetworkManager ads)
    {
        var config = PublisherConfig.Current;
        var layer = world.OverlayLayer.Add(new ComplianceLayer());
        var age = new PopupTevGoogleFamiliesPolicy
        {
            StudioID = config.FamiliesStudioId,
            ProjectID = config.FamiliesProjectId,
            URLOutLinkForPP = config.PrivacyPolicyUrl,
            URLOutLinkForTS = config.TermsOfServiceUrl,
            ServerUrl = config.CommonServerUrl,
            CustomJapaneseFont = LocalizingStringManager.Inst.FontJapanese,
        };
        age.acceptEvent.Add(() =>
        {
            ads.AgeScreenInForce = PopupTevGoogleFamiliesPolicy.ShowPopup;
            ads.AgeScreenAge = PopupTevGoogleFamiliesPolicy.Age;
            ads.Init();
        });
        layer.Add(age);
        var consent = layer.Add(new PopupNimbrelGDPR
        {
            URLOutLinkForPP = config.PrivacyPolicyUrl,
            ServerUrl = config.CommonServerUrl,
            GeolocationUrl = config.GeolocationUrl,
            GeolocationKey = config.GeolocationKey,
        });
        consent.CheckGDPR(PlayerDataManager.Inst.IsFirstPlayer, GlobalSetting.storeMarket.ToString(), GlobalSetting.ConfigData.AppVersion);
    }
}
