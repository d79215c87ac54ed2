using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Common;

namespace Keyfall.Services;

/// <summary>
/// The game's side of the play-games service: sign-in with an action to run once it succeeds, the
/// leaderboard of the total score, and achievements with a cache of which are complete. The service
/// answers on its own thread; every answer is handed to the main thread before it touches the game.
/// </summary>
public sealed class PlayServiceManager : ManagerSingleton<PlayServiceManager>
{
    private bool _signInPending;

    protected override void Awake()
    {
        base.Awake();
        UIManager.Inst.AddBackKeyHandler(CloseServiceScreen);
    }

    protected override void OnDestroy()
    {
        if (UIManager.HasInstance)
        {
            UIManager.Inst.RemoveBackKeyHandler(CloseServiceScreen);
        }
    }

    public LocalPlayGamesService? Service { get; set; }

    /// <summary>Whether the last sign-in succeeded.</summary>
    public bool IsLogin { get; private set; }

    /// <summary>The achievements the service reported at the last sign-in, with whether each is complete.</summary>
    public Dictionary<string, bool> dicAchievementsCompleted { get; } = new(StringComparer.Ordinal);

    /// <summary>What to do once the pending sign-in succeeds; used once.</summary>
    public Action? loginCallBack { get; set; }

    public bool IsSignInPending => _signInPending;

    /// <summary>The game's one leaderboard, from the publisher's configuration.</summary>
    public static string LeaderBoardID => PublisherConfig.Current.LeaderBoardID;

    public void Init()
    {
        IsLogin = false;
        Service?.Activate();
    }

    public void Login()
    {
        if (!IsLogin)
        {
            Init();
        }
        var service = Service;
        if (service == null)
        {
            Log.Warn("play-games service not available");
            return;
        }
        if (service.IsAuthenticated)
        {
            // Still signed in with the service (a sign-in answered before): take it as the sign-in's
            // success, or the leaderboard would wait for an answer that never comes.
            if (!IsLogin)
            {
                OnLoginResult(true);
            }
            return;
        }
        if (_signInPending)
        {
            return;
        }
        _signInPending = true;
        var main = MainThreadOf();
        service.Authenticate(success => main.Post(() => OnLoginResult(success)));
    }

    public void LogOut()
    {
        if (!IsLogin)
        {
            return;
        }
        Service?.SignOut();
        IsLogin = false;
    }

    public void LoginOrLogout()
    {
        if (IsLogin)
        {
            LogOut();
        }
        else
        {
            Login();
        }
    }

    public string GetUserName() => IsLogin && Service != null ? Service.PlayerName : "";

    public void ShowLeaderBoard()
    {
        if (IsLogin && Service != null)
        {
            Service.ShowLeaderboardUI(LeaderBoardID);
            return;
        }
        loginCallBack = ShowLeaderBoard;
        Login();
    }

    /// <summary>Shows the achievements when signed in; otherwise only signs in.</summary>
    public void ShowAchievement()
    {
        if (IsLogin && Service != null)
        {
            Service.ShowAchievementsUI();
            return;
        }
        Login();
    }

    public void DoAchievement(string achievementID)
    {
        if (!IsLogin || Service == null || !dicAchievementsCompleted.TryGetValue(achievementID, out var completed) || completed)
        {
            return;
        }
        var main = MainThreadOf();
        Service.ReportProgress(achievementID, 100d, success => main.Post(() =>
        {
            Log.Info("DoAchievement result : " + success);
            if (success)
            {
                dicAchievementsCompleted[achievementID] = true;
            }
        }));
    }

    /// <summary>Submits the sum of the best scores of all songs to the leaderboard.</summary>
    public void UpdateScoreRank()
    {
        if (!IsLogin || Service == null)
        {
            return;
        }
        var total = SongData.Inst.GetTotalScore();
        Service.ReportScore(total, LeaderBoardID, static success => Log.Info("UpdateStarLeaderBoard result : " + success));
    }

    /// <summary>Closes a screen of the service that is showing (the back key); false when none is.</summary>
    public bool CloseServiceScreen() => Service?.CloseScreen() ?? false;

    private void OnLoginResult(bool success)
    {
        _signInPending = false;
        Log.Info("Login result : " + success);
        IsLogin = success;
        if (!success)
        {
            if (loginCallBack != null)
            {
                // The player asked for the leaderboard; say why it does not open.
                UIManager.Inst.ShowToast(Texts.Get("PLAYGAMES_SIGN_IN_FAILED", "Couldn't sign in to play games. Please try again later."));
            }
            return;
        }
        UIManager.Inst.ShowToast(Texts.Format("PLAYGAMES_SIGNED_IN", "Signed in as {0}", GetUserName()));
        var main = MainThreadOf();
        Service?.LoadAchievements(list => main.Post(() => OnAchievementsLoaded(list)));
        var callback = loginCallBack;
        loginCallBack = null;
        callback?.Invoke();
    }

    private void OnAchievementsLoaded(IReadOnlyList<(string Id, bool Completed)>? list)
    {
        if (list == null)
        {
            return;
        }
        dicAchievementsCompleted.Clear();
        foreach (var (id, completed) in list)
        {
            dicAchievementsCompleted[id] = completed;
        }
    }

    private MainThreadQueue MainThreadOf() => (World ?? Engine.World.Current).MainThread;
}
