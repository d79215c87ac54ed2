using Keyfall.Engine;

namespace Keyfall.Services;

/// <summary>
/// The rewarded-video service of this build. It behaves like a networked one: it initialises after a
/// short delay, loads each video after a load delay, can have no fill or no network, and calls its
/// listeners back on timer threads of its own, never on the game's main thread. The video itself is
/// a full-screen sponsored card that the game shows on the main thread.
/// </summary>
public sealed class LocalAdService
{
    private readonly object _gate = new();
    private readonly ServiceCallbackThread _callbacks = new("rewarded video service");
    private volatile bool _initialized;
    private volatile bool _noFill;
    private volatile bool _offline;

    public LocalAdService(World world)
    {
        World = world;
    }

    public World World { get; }

    public TimeSpan InitDelay { get; set; } = TimeSpan.FromMilliseconds(400);

    public TimeSpan LoadDelay { get; set; } = TimeSpan.FromMilliseconds(1200);

    /// <summary>Delay between the card closing and the service's reward and close callbacks.</summary>
    public TimeSpan CallbackDelay { get; set; } = TimeSpan.FromMilliseconds(30);

    /// <summary>Seconds of a video before its reward is earned.</summary>
    public float VideoSeconds { get; set; } = 5f;

    /// <summary>No advertiser has a video: every load fails with "No fill".</summary>
    public bool NoFill
    {
        get => _noFill;
        set => _noFill = value;
    }

    /// <summary>The service cannot reach its servers: loads fail with a network error.</summary>
    public bool Offline
    {
        get => _offline;
        set => _offline = value;
    }

    public bool IsInitialized => _initialized;

    /// <summary>The main-thread side that presents a video (the sponsored card); the game sets it.</summary>
    public Action<LocalRewardedAd>? Presenter { get; set; }

    public void Initialize(Action onInitComplete)
    {
        Later(InitDelay, () =>
        {
            _initialized = true;
            onInitComplete();
        });
    }

    /// <summary>The mediation adapter for a second network: nothing to set up locally, but it must not fail.</summary>
    public void InitializeMediationAdapter()
    {
        Log.Info("rewarded video mediation adapter ready");
    }

    public LocalRewardedAd CreateRewardedAd(string adUnitId) => new(this, adUnitId);

    /// <summary>Runs work on the service's own thread after a delay, as a service's network answer would arrive.</summary>
    internal void Later(TimeSpan delay, Action work) => _callbacks.Post(delay, work);
}
