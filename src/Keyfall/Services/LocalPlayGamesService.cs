using System.Text.RegularExpressions;
using Keyfall.Engine;
using Keyfall.Frame;

namespace Keyfall.Services;

/// <summary>
/// The play-games service of this build, kept on this device. It behaves like a networked one: every
/// answer arrives after a short delay on a thread of its own, never on the game's main thread; it
/// can be set to have no network, so that sign-in fails. It knows the leaderboards and achievements
/// it was set up with and refuses reports to any other. The player's name, best scores and completed
/// achievements are kept in the profile store; who is signed in lasts for the run, as a session would.
/// </summary>
public sealed partial class LocalPlayGamesService
{
    public const string DefaultName = "Player";
    private const int MaxNameLength = 20;

    private readonly object _gate = new();
    private readonly ServiceCallbackThread _callbacks = new("play-games service");
    private readonly PlayGamesProfileStore _store;
    private readonly PlayGamesProfile _profile;
    private readonly HashSet<string> _leaderboards;
    private readonly List<string> _achievements;
    private readonly IClock _clock;
    private volatile bool _authenticated;
    private volatile bool _offline;

    public LocalPlayGamesService(PlayGamesProfileStore store, IEnumerable<string> leaderboardIds, IEnumerable<string> achievementIds, IClock clock, string defaultPlayerName)
    {
        _store = store;
        _profile = store.Load();
        _clock = clock;
        _leaderboards = new HashSet<string>(leaderboardIds.Where(IsValidLeaderboardId), StringComparer.Ordinal);
        _achievements = achievementIds.Where(static id => id.Length > 0).Distinct(StringComparer.Ordinal).ToList();
        DefaultPlayerName = CleanName(defaultPlayerName);
    }

    public string DefaultPlayerName { get; }

    public TimeSpan SignInDelay { get; set; } = TimeSpan.FromMilliseconds(700);

    public TimeSpan ReportDelay { get; set; } = TimeSpan.FromMilliseconds(150);

    /// <summary>The service cannot reach its servers: sign-in fails.</summary>
    public bool Offline
    {
        get => _offline;
        set => _offline = value;
    }

    public bool IsActivated { get; private set; }

    public bool IsAuthenticated => _authenticated;

    /// <summary>The signed-in player's name, or the empty text.</summary>
    public string PlayerName
    {
        get
        {
            lock (_gate)
            {
                return _authenticated ? _profile.PlayerName : "";
            }
        }
    }

    /// <summary>Where the main-thread screens of the service go; the game sets it to its overlay layer.</summary>
    public Node? ScreenLayer { get; set; }

    /// <summary>The service's leaderboard identifiers are 18 letters, digits or underscores.</summary>
    public static bool IsValidLeaderboardId(string id) => LeaderboardIdPattern().IsMatch(id);

    /// <summary>Makes the service the platform's social service; nothing else is reachable before.</summary>
    public void Activate()
    {
        if (!IsActivated)
        {
            IsActivated = true;
            Log.Info("play-games service activated");
        }
    }

    /// <summary>Signs in; the answer (success or not) comes on the service's thread.</summary>
    public void Authenticate(Action<bool> answer)
    {
        _callbacks.Post(SignInDelay, () =>
        {
            if (!IsActivated || _offline)
            {
                answer(false);
                return;
            }
            lock (_gate)
            {
                if (_profile.PlayerName.Length == 0)
                {
                    _profile.PlayerName = DefaultPlayerName;
                    _store.Save(_profile);
                }
                _authenticated = true;
            }
            answer(true);
        });
    }

    public void SignOut() => _authenticated = false;

    /// <summary>The player chose a name: kept (cleaned of control characters, at most 20 long) in the profile; false while nobody is signed in.</summary>
    public bool SetPlayerName(string name)
    {
        lock (_gate)
        {
            if (!_authenticated)
            {
                return false;
            }
            _profile.PlayerName = CleanName(name);
            _store.Save(_profile);
            return true;
        }
    }

    /// <summary>The achievements with whether each is complete, or null when nobody is signed in.</summary>
    public void LoadAchievements(Action<IReadOnlyList<(string Id, bool Completed)>?> answer)
    {
        _callbacks.Post(ReportDelay, () =>
        {
            if (!_authenticated)
            {
                answer(null);
                return;
            }
            var list = new List<(string Id, bool Completed)>();
            lock (_gate)
            {
                foreach (var id in _achievements)
                {
                    list.Add((id, _profile.CompletedAchievements.Contains(id)));
                }
            }
            answer(list);
        });
    }

    /// <summary>Reports an achievement's progress in percent; 100 completes it.</summary>
    public void ReportProgress(string achievementId, double percent, Action<bool> answer)
    {
        _callbacks.Post(ReportDelay, () =>
        {
            if (!_authenticated || !_achievements.Contains(achievementId))
            {
                answer(false);
                return;
            }
            var saved = true;
            lock (_gate)
            {
                if (percent >= 100d && !_profile.CompletedAchievements.Contains(achievementId))
                {
                    _profile.CompletedAchievements.Add(achievementId);
                    saved = _store.Save(_profile);
                }
            }
            answer(saved);
        });
    }

    /// <summary>Reports a score to a leaderboard; the leaderboard keeps the best one.</summary>
    public void ReportScore(long score, string leaderboardId, Action<bool> answer)
    {
        _callbacks.Post(ReportDelay, () =>
        {
            if (!_authenticated || !_leaderboards.Contains(leaderboardId) || score < 0 || score > int.MaxValue)
            {
                answer(false);
                return;
            }
            var saved = true;
            lock (_gate)
            {
                if (!_profile.Leaderboards.TryGetValue(leaderboardId, out var board))
                {
                    board = new PlayGamesBoard();
                    _profile.Leaderboards[leaderboardId] = board;
                }
                if (score > board.Best || board.History.Count == 0)
                {
                    board.Best = (int)score;
                    board.History.Add(new PlayGamesRecord { Score = (int)score, Time = (long)Utils.ConvertToTimestamp(_clock.UtcNow) });
                    if (board.History.Count > PlayGamesBoard.HistoryLength)
                    {
                        board.History.RemoveRange(0, board.History.Count - PlayGamesBoard.HistoryLength);
                    }
                    saved = _store.Save(_profile);
                }
            }
            answer(saved);
        });
    }

    /// <summary>A copy of the player's standing on a leaderboard, for the screen (null before any score).</summary>
    public PlayGamesBoard? GetBoard(string leaderboardId)
    {
        lock (_gate)
        {
            if (!_profile.Leaderboards.TryGetValue(leaderboardId, out var board))
            {
                return null;
            }
            return new PlayGamesBoard { Best = board.Best, History = board.History.Select(static r => new PlayGamesRecord { Score = r.Score, Time = r.Time }).ToList() };
        }
    }

    /// <summary>Every achievement of the game with whether it is complete, for the screen.</summary>
    public IReadOnlyList<(string Id, bool Completed)> GetAchievements()
    {
        lock (_gate)
        {
            return _achievements.Select(id => (id, _profile.CompletedAchievements.Contains(id))).ToList();
        }
    }

    /// <summary>Shows the leaderboard screen (main thread); false when nobody is signed in or there is nowhere to show it.</summary>
    public bool ShowLeaderboardUI(string leaderboardId) => Present(LeaderboardPage is { } page ? () => page(this, leaderboardId) : null);

    /// <summary>Shows the achievement screen (main thread); false when nobody is signed in or there is nowhere to show it.</summary>
    public bool ShowAchievementsUI() => Present(AchievementPage is { } page ? () => page(this) : null);

    /// <summary>Builds the leaderboard page (the application's screens set it at start); without it no page shows.</summary>
    public Func<LocalPlayGamesService, string, Node>? LeaderboardPage { get; set; }

    /// <summary>Builds the achievement page (the application's screens set it at start); without it no page shows.</summary>
    public Func<LocalPlayGamesService, Node>? AchievementPage { get; set; }

    /// <summary>The page of the service now showing, if any.</summary>
    public Node? OpenScreen { get; private set; }

    /// <summary>Closes the service's screen (the back key); false when none is showing.</summary>
    public bool CloseScreen()
    {
        if (OpenScreen is not { IsDestroyed: false } screen)
        {
            return false;
        }
        screen.Destroy();
        ScreenClosed(screen);
        return true;
    }

    /// <summary>Told by a page when it closes itself.</summary>
    public void ScreenClosed(Node screen)
    {
        if (OpenScreen == screen)
        {
            OpenScreen = null;
        }
    }

    private bool Present(Func<Node>? build)
    {
        if (build == null || !_authenticated || ScreenLayer is not { IsDestroyed: false } layer)
        {
            return false;
        }
        CloseScreen();
        OpenScreen = layer.Add(build());
        return true;
    }

    /// <summary>A name from the system account, cut to a length the screens can show; "Player" when there is none.</summary>
    public static string CleanName(string? name)
    {
        var clean = new string((name ?? "").Where(static c => !char.IsControl(c)).ToArray()).Trim();
        if (clean.Length > MaxNameLength)
        {
            clean = clean[..MaxNameLength].TrimEnd();
        }
        return clean.Length == 0 ? DefaultName : clean;
    }

    [GeneratedRegex("^[A-Za-z0-9_]{18}$")]
    private static partial Regex LeaderboardIdPattern();
}
