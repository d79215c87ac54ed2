using Keyfall.Engine;

namespace Keyfall.Services;

/// <summary>
/// One rewarded-video slot of the local service: load, ask whether loaded, show. Its events may
/// fire on any thread; listeners only set flags.
/// </summary>
public sealed class LocalRewardedAd
{
    private readonly LocalAdService _service;
    private readonly object _gate = new();
    private State _state = State.Empty;
    private bool _rewardEarned;

    internal LocalRewardedAd(LocalAdService service, string adUnitId)
    {
        _service = service;
        AdUnitId = adUnitId;
    }

    private enum State
    {
        Empty,
        Loading,
        Loaded,
        Showing,
    }

    public string AdUnitId { get; }

    /// <summary>The content rating of the video being shown or loaded ("G", "T", "MA").</summary>
    public string ContentRating { get; private set; } = "";

    public event Action? OnAdLoaded;

    public event Action<string>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action? OnUserEarnedReward;

    public event Action? OnAdClosed;

    public bool IsLoaded()
    {
        lock (_gate)
        {
            return _state == State.Loaded;
        }
    }

    public bool IsShowing
    {
        get
        {
            lock (_gate)
            {
                return _state == State.Showing;
            }
        }
    }

    public void LoadAd(AdRequest request)
    {
        lock (_gate)
        {
            if (_state is State.Loading or State.Showing)
            {
                return;
            }
            _state = State.Loading;
        }
        ContentRating = request.Extras.TryGetValue("max_ad_content_rating", out var rating) ? rating : "G";
        _service.Later(_service.LoadDelay, () =>
        {
            var failure = _service.Offline ? "Network error: the ad server cannot be reached"
                : _service.NoFill ? "No fill"
                : string.IsNullOrWhiteSpace(AdUnitId) ? "Invalid ad unit id"
                : null;
            lock (_gate)
            {
                _state = failure == null ? State.Loaded : State.Empty;
            }
            if (failure == null)
            {
                OnAdLoaded?.Invoke();
            }
            else
            {
                OnAdFailedToLoad?.Invoke(failure);
            }
        });
    }

    /// <summary>Shows the loaded video; the game's presenter puts the card on screen on the next frame.</summary>
    public void Show()
    {
        lock (_gate)
        {
            if (_state != State.Loaded)
            {
                return;
            }
            _state = State.Showing;
            _rewardEarned = false;
        }
        _service.Later(TimeSpan.Zero, () => OnAdOpening?.Invoke());
        var presenter = _service.Presenter;
        _service.World.MainThread.Post(() =>
        {
            if (presenter != null)
            {
                presenter(this);
            }
            else
            {
                Log.Warn("no screen to show the rewarded video on");
                Finish();
            }
        });
    }

    public float VideoSeconds => _service.VideoSeconds;

    /// <summary>Told by the card when its countdown has run out.</summary>
    public void MarkRewardEarned()
    {
        lock (_gate)
        {
            _rewardEarned = _state == State.Showing;
        }
    }

    /// <summary>Told by the card when the player closed it; the service calls back from its own thread.</summary>
    public void Finish()
    {
        bool earned;
        lock (_gate)
        {
            if (_state != State.Showing)
            {
                return;
            }
            earned = _rewardEarned;
            _state = State.Empty;
        }
        _service.Later(_service.CallbackDelay, () =>
        {
            if (earned)
            {
                OnUserEarnedReward?.Invoke();
            }
            OnAdClosed?.Invoke();
        });
    }
}
