// Services/ sits above Chart/: videos, reachability, analytics, version check, play-games. It uses
// Common/ and Chart/; the player and the screens it needs come through its own interfaces and factories.
using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Frame;
using Keyfall.Common;

namespace Keyfall.Services;

/// <summary>
/// Keeps one rewarded video loaded, shows it for a placement and turns the service's callbacks,
/// which arrive on the service's threads and only set two flags, into the caller's reward or cancel
/// handler on the main thread on the next frame.
/// </summary>
public sealed class AdNetworkManager : ManagerSingleton<AdNetworkManager>
{
    private volatile bool readyRewardedVideoClosed;
    private volatile bool readyRewardedVideoReward;

    protected override void Awake()
    {
        base.Awake();
        UIManager.Inst.AddBackKeyHandler(TakeBackKeyDuringVideo);
    }

    protected override void OnDestroy()
    {
        if (UIManager.HasInstance)
        {
            UIManager.Inst.RemoveBackKeyHandler(TakeBackKeyDuringVideo);
        }
    }

    /// <summary>A video holds the screen until its own close control is used.</summary>
    private bool TakeBackKeyDuringVideo() => IsShowingVideo;

    public static AppEventManager.AdPlacement currentAdPlacement
    {
        get => AdPlacements.Value;
        private set => AdPlacements.Value = value;
    }

    private static readonly WorldLocal<AppEventManager.AdPlacement> AdPlacements = new(static () => AppEventManager.AdPlacement.ETC);

    public Action? eventAdClose { get; private set; }

    public Action? eventAdCancel { get; private set; }

    public LocalAdService? Service { get; set; }

    public LocalRewardedAd? rewardBasedVideo { get; private set; }

    public string RewardVideoID { get; set; } = PublisherConfig.Current.RewardVideoID;

    public string RewardVideoID_Child { get; set; } = PublisherConfig.Current.RewardVideoID_Child;

    /// <summary>Whether the families-policy age screen is in force, and the age it holds (the age screen fills these in).</summary>
    public bool AgeScreenInForce { get; set; }

    public int AgeScreenAge { get; set; }

    /// <summary>Requests made for a video so far (tests and the developer panel read it).</summary>
    public int RequestCount { get; private set; }

    public bool IsShowingVideo => rewardBasedVideo?.IsShowing ?? false;

    /// <summary>True from a video's show until the game has handled how it ended (reward or cancel), which the service reports from its own thread.</summary>
    public bool IsVideoOutcomePending { get; private set; }

    public void Init()
    {
        if (Service == null)
        {
            Log.Warn("no rewarded video service");
            return;
        }
        if (!AgeScreenInForce || AgeScreenAge <= 15)
        {
            RewardVideoID = RewardVideoID_Child;
        }
        var service = Service;
        var world = World!;
        service.Initialize(() => world.MainThread.Post(OnServiceInitialized));
        service.InitializeMediationAdapter();
    }

    private void OnServiceInitialized()
    {
        if (IsDestroyed || Service == null)
        {
            return;
        }
        var ad = Service.CreateRewardedAd(RewardVideoID);
        ad.OnAdLoaded += static () => Log.Info("HandleRewardBasedVideoLoaded event received");
        ad.OnAdFailedToLoad += message =>
        {
            Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + message);
            readyRewardedVideoClosed = true;
        };
        ad.OnAdOpening += static () =>
        {
            Log.Info("HandleRewardBasedVideoOpened event received");
            Log.Info("HandleRewardBasedVideoStarted event received");
        };
        ad.OnUserEarnedReward += () => readyRewardedVideoReward = true;
        ad.OnAdClosed += () =>
        {
            Log.Info("HandleRewardBasedVideoClosed event received");
            readyRewardedVideoClosed = true;
        };
        rewardBasedVideo = ad;
        RequestRewardBasedVideo();
    }

    public AdRequest CreateAdRequest()
    {
        var rating = !AgeScreenInForce ? "T" : AgeScreenAge <= 12 ? "G" : AgeScreenAge <= 15 ? "T" : "MA";
        return new AdRequest().AddExtra("max_ad_content_rating", rating);
    }

    public void RequestRewardBasedVideo()
    {
        if (rewardBasedVideo == null)
        {
            return;
        }
        RequestCount++;
        rewardBasedVideo.LoadAd(CreateAdRequest());
    }

    public bool IsEnableFullAVIBanner() => rewardBasedVideo != null && rewardBasedVideo.IsLoaded();

    public void ShowRewardVideoAd(AppEventManager.AdPlacement placement, Action? closeHandler, Action? cancelHandler)
    {
        if (!IsEnableFullAVIBanner())
        {
            Log.Info("ShowFullAVIBanner not loaded");
            PopupManager.Inst.Open(PopupType.PopupOutOfAds);
            return;
        }
        readyRewardedVideoClosed = false;
        readyRewardedVideoReward = false;
        Log.Info("ShowFullAVIBanner Loaded");
        currentAdPlacement = placement;
        rewardBasedVideo!.Show();
        IsVideoOutcomePending = true;
        eventAdClose = closeHandler;
        eventAdCancel = cancelHandler;
    }

    protected override void Update()
    {
        if (!readyRewardedVideoClosed)
        {
            return;
        }
        // One reward per show: the flag is taken with the close that ends it, or every later failed
        // load would count as another watched video. Both are cleared before the next load is asked
        // for: its answer comes on the service's thread and may come at once, and clearing after it
        // would lose that answer and with it every later retry.
        var rewarded = readyRewardedVideoReward;
        readyRewardedVideoReward = false;
        readyRewardedVideoClosed = false;
        RequestRewardBasedVideo();
        HandleShowResult(rewarded ? AdNetworkState.Rewarded : AdNetworkState.Closed);
        IsVideoOutcomePending = false;
    }

    public void HandleShowResult(AdNetworkState result)
    {
        var close = eventAdClose;
        var cancel = eventAdCancel;
        switch (result)
        {
            case AdNetworkState.Closed:
                Log.Info("HandleOnAdClosed event received.");
                eventAdClose = null;
                eventAdCancel = null;
                cancel?.Invoke();
                break;
            case AdNetworkState.Failed:
                Log.Info("The ad failed to be shown.");
                break;
            case AdNetworkState.Rewarded:
                Log.Info("The ad was successfully shown.");
                eventAdClose = null;
                eventAdCancel = null;
                var settings = World!.Settings;
                // What the video earned and the video counters are stored as one.
                settings.RunInTransaction(() =>
                {
                    close?.Invoke();
                    var box = AppEventManager.m_TempBox;
                    box.RewardAdCount++;
                    settings.SetInt(AppEventManager.KEY_PLAYER_TOTAL_REWARD_AD_COUNT, box.RewardAdCount);
                    AppEventManager.Inst.SendAppEventAdRewardWatchingCompleted(currentAdPlacement);
                    if (!settings.GetBool(AppEventManager.KEY_DID_PLAYER_EVER_WATCH_REWARD_AD, false))
                    {
                        settings.SetBool(AppEventManager.KEY_DID_PLAYER_EVER_WATCH_REWARD_AD, true);
                    }
                });
                break;
        }
    }

    /// <summary>Builds the card the local service shows a video on (the application's screens set it at start).</summary>
    public Func<LocalRewardedAd, Music?, Node>? VideoCard { get; set; }

    /// <summary>The card the local service shows a video on: above everything, with a song of the catalogue.</summary>
    public void PresentVideo(LocalRewardedAd ad)
    {
        if (VideoCard == null)
        {
            Log.Warn("no card to show a rewarded video on");
            return;
        }
        var songs = SongData.Inst.listMusic;
        var song = songs.Count > 0 ? songs[World!.Random.Range(0, songs.Count)] : null;
        World!.OverlayLayer.Add(VideoCard(ad, song));
    }
}
