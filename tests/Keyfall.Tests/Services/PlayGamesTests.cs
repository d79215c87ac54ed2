/*
 * Tests sign-in, leaderboard and achievements at two levels: through PlayServiceManager inside a
 * running game, and directly on LocalPlayGamesService with a profile folder. Game tests start with
 * WritePublisher's identifiers, and mostly from SignedOutStore so that no automatic sign-in
 * interferes. The service answers from its own thread, so game tests step frames until a state
 * appears, or for a fixed time with StepReal to show that nothing arrives, while direct calls
 * block in Answer.
 */
using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Frame;
using Keyfall.Game;
using Keyfall.Progress;
using Keyfall.Services;
using Keyfall.Tests.Support;
using Keyfall.Common;
using Keyfall.Engine.Tests;

namespace Keyfall.Tests.Services;

public class PlayGamesTests
{
    /// <summary>
    /// Eighteen characters long, as the service's identifier rule demands.
    /// </summary>
    private const string Board = "TEST_BOARD_0000001";
    private const string FirstSong = "ACH_FIRST_SONG";
    private const string Unknown = "ACH_NOT_ON_THE_SERVICE";

    /// <summary>
    /// Looked up again at each use, so a test that starts a second game does not hold on to the
    /// first one's manager.
    /// </summary>
    private static PlayServiceManager Play => PlayServiceManager.Inst;

    private static LocalPlayGamesService Service => PlayServiceManager.Inst.Service!;

    [Fact]
    public void The_first_start_signs_in_by_itself_and_later_starts_do_not()
    {
        // Both games share this store, and the flag written by the first start is what keeps the
        // second from signing in.
        var store = new MemorySettingsStore();
        using (var game = LobbyGame.Start(store, assets: WritePublisher))
        {
            Assert.True(game.StepUntilReal(() => Play.IsLogin), "no sign-in at the first start");
            game.Host.Step();
            Assert.Equal(1, store.GetInt(SceneFirstLoad.KEY_FIRST_GOOGLE_LOGIN));
            Assert.Equal(Service.DefaultPlayerName, Play.GetUserName());
            Assert.True(game.Host.IsTextVisible("Signed in as " + Service.DefaultPlayerName));
            // One is the number of achievements WritePublisher configures. They load after the
            // sign-in, so they need a wait of their own.
            Assert.True(game.StepUntilReal(() => Play.dicAchievementsCompleted.Count == 1), "achievements not loaded");
        }
        using (var game = LobbyGame.Start(store, assets: WritePublisher))
        {
            StepReal(game, 100);
            Assert.False(Play.IsLogin);
            Assert.False(Play.IsSignInPending);
            Assert.Equal("", Play.GetUserName());
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_rank_button_signs_in_first_and_shows_the_leaderboard_only_after_a_successful_sign_in(bool offline)
    {
        using var game = LobbyGame.Start(SignedOutStore(), assets: WritePublisher);
        // Set before the press, because the press itself starts the sign-in.
        Service.Offline = offline;
        LobbyGame.Press(game, UITopMenu.Inst.ButtonRank);
        Assert.True(Play.IsSignInPending);
        Assert.Null(Service.OpenScreen);
        Assert.True(game.StepUntilReal(() => !Play.IsSignInPending));
        game.Host.Step();
        Assert.Equal(!offline, Play.IsLogin);
        Assert.Equal(!offline, Service.OpenScreen is PlayGamesLeaderboardScreen);
        Assert.Equal(offline, game.Host.IsTextVisible("Couldn't sign in"));
        if (offline)
        {
            // The leaderboard waits for the next successful sign-in, whoever starts it.
            Assert.NotNull(Play.loginCallBack);
            Service.Offline = false;
            // This sign-in does not mention the leaderboard. The screen opens because the callback
            // left by the failed press is still held, and it is cleared once used.
            Play.Login();
            Assert.True(game.StepUntilReal(() => Service.OpenScreen is PlayGamesLeaderboardScreen), "leaderboard not shown after the later sign-in");
            Assert.Null(Play.loginCallBack);
        }
    }

    [Fact]
    public void A_result_submits_the_total_of_best_scores_only_while_signed_in()
    {
        using var game = new FrameHost(settings: SignedOutStore(), extraAssets: WritePublisher);
        GameFixture.EnterGame(game);
        // Signed out, so nothing is submitted, but the 300 is still kept as the song's local best
        // and counts in the later total.
        OpenResult(game, 300);
        StepReal(game, 100);
        Assert.Null(Service.GetBoard(Board));

        game.Popups.Close();
        Play.Login();
        Assert.True(game.StepUntilReal(() => Play.IsLogin));
        SongData.Inst.SetHighestScore(2, 50);
        // 120 is below the best of 300, so the submitted total is 300 + 50 = 350 and not 120 + 50
        // = 170.
        OpenResult(game, 120);
        Assert.True(game.StepUntilReal(() => Service.GetBoard(Board) != null), "no score submitted");
        // Song 1 keeps its best of 300; song 2 adds its 50.
        Assert.Equal(350, Service.GetBoard(Board)!.Best);

        Play.LogOut();
        game.Popups.Close();
        // 900 would raise the total to 950 if it were sent, so an unchanged 350 shows that signing
        // out stops submission.
        OpenResult(game, 900);
        StepReal(game, 100);
        Assert.Equal(350, Service.GetBoard(Board)!.Best);
    }

    [Fact]
    public void Only_achievements_the_service_reported_as_open_are_sent()
    {
        // Listens from before the game starts, so that every send is counted and the single line
        // expected below covers the whole test.
        using var results = new LogLines(line => line.StartsWith("DoAchievement result", StringComparison.Ordinal));
        using var game = LobbyGame.Start(SignedOutStore(), assets: WritePublisher);
        // Signed out, the list of achievements has not been read yet, so this call is dropped and
        // not kept for later: the achievement is still open after the sign-in.
        Play.DoAchievement(FirstSong);
        Play.Login();
        Assert.True(game.StepUntilReal(() => Play.dicAchievementsCompleted.ContainsKey(FirstSong)));
        Assert.False(Play.dicAchievementsCompleted[FirstSong]);

        Play.DoAchievement(FirstSong);
        Assert.True(game.StepUntilReal(() => Play.dicAchievementsCompleted[FirstSong]));
        // Neither call may reach the service: the first is already complete, and the second is not
        // in the list it reported.
        Play.DoAchievement(FirstSong);
        Play.DoAchievement(Unknown);
        StepReal(game, 100);
        Assert.Equal(new[] { "DoAchievement result : True" }, results.Seen);
        Assert.Contains((FirstSong, true), Service.GetAchievements());

        // A new sign-in reads the completion back from the service.
        Play.LogOut();
        Play.Login();
        Assert.True(game.StepUntilReal(() => Play.IsLogin && Play.dicAchievementsCompleted.GetValueOrDefault(FirstSong)));
    }

    [Fact]
    public void The_leaderboard_screen_shows_the_best_and_its_history_and_the_back_key_closes_it()
    {
        using var game = LobbyGame.Start(SignedOutStore(), assets: WritePublisher);
        Play.ShowLeaderBoard();
        Assert.True(game.StepUntilReal(() => Service.OpenScreen is PlayGamesLeaderboardScreen));
        var empty = (PlayGamesLeaderboardScreen)Service.OpenScreen!;
        Assert.NotNull(empty.Empty);
        Assert.Equal(0, empty.RowCount);
        // No score yet: an invitation and no stray dash where a best would be.
        game.Host.Step();
        Assert.Null(empty.BestScore);
        Assert.DoesNotContain("-", game.Host.VisibleTexts());

        // 100 and 300 each set a new best and 40 does not, so the history gets two rows from three
        // scores.
        foreach (var score in new[] { 100, 40, 300 })
        {
            // Goes straight to the service, past the manager, and waits for each answer so that
            // the scores arrive in this order.
            Answer<bool>(done => Service.ReportScore(score, Board, done));
        }
        // Already signed in, so the screen opens without waiting for a sign-in. It is a new screen
        // that replaces the empty one, which is why the old one must be destroyed.
        Play.ShowLeaderBoard();
        game.Host.Step();
        var screen = Assert.IsType<PlayGamesLeaderboardScreen>(Service.OpenScreen);
        Assert.True(empty.IsDestroyed);
        Assert.Equal("300", screen.BestScore!.Text);
        Assert.Equal(2, screen.RowCount);
        Assert.True(game.Host.IsTextVisible(Service.DefaultPlayerName));
        // The history box and the dialog end under the last record, with no empty band below it.
        var history = screen.Panel.Children.First(c => c.Name == "History");
        // The box's bottom edge is subtracted from the last row's, so zero or more means the row
        // stays inside the box, and at most 40 leaves only a margin.
        Assert.InRange(history.Children[^1].CanvasRect.Bottom - history.CanvasRect.Bottom, 0f, 40f);
        Assert.InRange(history.CanvasRect.Bottom - screen.Panel.CanvasRect.Bottom, 0f, 40f);

        game.Host.Press(Key.Escape);
        game.Host.Step();
        Assert.Null(Service.OpenScreen);
        Assert.True(screen.IsDestroyed);
        // The back key went to the service's page, not to the lobby's quit question.
        Assert.Equal(PopupType.None, game.Popups.CurrentPopupType);
    }

    [Fact]
    public void The_player_renames_themselves_on_the_leaderboard_and_the_profile_keeps_the_name()
    {
        using var game = LobbyGame.Start(SignedOutStore(), assets: WritePublisher);
        Play.ShowLeaderBoard();
        Assert.True(game.StepUntilReal(() => Service.OpenScreen is PlayGamesLeaderboardScreen));
        var screen = (PlayGamesLeaderboardScreen)Service.OpenScreen!;
        Assert.Equal(Service.DefaultPlayerName, screen.PlayerLabel.Text);
        // A first player is given a friendly name, never the computer's account.
        Assert.NotEqual(Environment.UserName, Service.DefaultPlayerName);

        LobbyGame.Press(game, screen.BtnEditName);
        Assert.True(screen.NameInput.IsFocused);
        // Clears the current name first, otherwise the typed characters would be added to it.
        screen.NameInput.SetText("");
        // The tab is pushed like a typed character, and the field has to drop it: "Nova", tab,
        // "Paws" becomes "NovaPaws".
        foreach (var c in "Nova\tPaws")
        {
            game.World.Input.PushText(c);
        }
        // The typed text needs a frame to reach the field before Enter confirms it.
        game.Host.Step();
        game.Host.Press(Key.Enter);
        game.Host.Step();

        Assert.Equal("NovaPaws", screen.PlayerLabel.Text);
        Assert.True(screen.PlayerLabel.ActiveInHierarchy);
        Assert.Equal("NovaPaws", Service.PlayerName);
    }

    [Fact]
    public void The_profile_outlives_the_run_and_the_service_refuses_what_it_does_not_know()
    {
        using var folder = new TempAssets();
        var first = NewService(folder.Folder, "Mina");
        // Before Activate even a sign-in is refused, and before a sign-in so is a score. The order
        // of these lines is what is tested.
        Assert.False(Answer<bool>(first.Authenticate));
        first.Activate();
        Assert.False(Answer<bool>(done => first.ReportScore(10, Board, done)));
        Assert.True(Answer<bool>(first.Authenticate));
        foreach (var score in new[] { 100, 50, 300 })
        {
            Assert.True(Answer<bool>(done => first.ReportScore(score, Board, done)));
        }
        // This identifier also has eighteen valid characters, so it is refused for not being
        // registered and not for its form.
        Assert.False(Answer<bool>(done => first.ReportScore(500, "OTHER_BOARD_000001", done)));
        Assert.True(Answer<bool>(done => first.ReportProgress(FirstSong, 100, done)));
        Assert.False(Answer<bool>(done => first.ReportProgress(Unknown, 100, done)));

        // A new service on the same folder plays the next run. It has its own store object, so
        // what it knows of the first run came from the file.
        var second = NewService(folder.Folder, "Someone else");
        second.Activate();
        Assert.Equal("", second.PlayerName);
        // Signed out gives null and not an empty list, so callers can tell "not known" from
        // "none".
        Assert.Null(Answer<IReadOnlyList<(string, bool)>?>(second.LoadAchievements));
        Assert.True(Answer<bool>(second.Authenticate));
        // The name in the profile wins over the account name passed to this run.
        Assert.Equal("Mina", second.PlayerName);
        // A chosen name is stored in the profile file for the next run.
        Assert.True(second.SetPlayerName("  Nova Paws\n"));
        var renamed = NewService(folder.Folder, "Someone else");
        renamed.Activate();
        Assert.True(Answer<bool>(renamed.Authenticate));
        Assert.Equal("Nova Paws", renamed.PlayerName);
        var board = second.GetBoard(Board)!;
        Assert.Equal(300, board.Best);
        // The 50 was accepted but did not beat 100, so it left no entry in the history.
        Assert.Equal(new[] { 100, 300 }, board.History.Select(r => r.Score));
        Assert.Equal(new[] { (FirstSong, true) }, Answer<IReadOnlyList<(string, bool)>?>(second.LoadAchievements));

        for (var score = 301; score <= 315; score++)
        {
            Answer<bool>(done => second.ReportScore(score, Board, done));
        }
        // Fifteen new records follow 100 and 300. Only the latest are kept, 306 to 315, and the
        // oldest drop out first.
        Assert.Equal(Enumerable.Range(306, PlayGamesBoard.HistoryLength), second.GetBoard(Board)!.History.Select(r => r.Score));

        // A file that cannot be parsed counts as no profile: sign-in still works and the old
        // scores are gone.
        File.WriteAllText(Path.Combine(folder.Folder, PlayGamesProfileStore.FileName), "{ broken");
        var third = NewService(folder.Folder, "Mina");
        third.Activate();
        Assert.True(Answer<bool>(third.Authenticate));
        Assert.Null(third.GetBoard(Board));
    }

    [Fact]
    public void A_profile_the_disk_cannot_read_is_left_as_it_is_and_the_run_plays_on_without_it()
    {
        using var folder = new TempAssets();
        var path = Path.Combine(folder.Folder, PlayGamesProfileStore.FileName);
        // Reading a process's memory from its start fails with an I/O error, as a failing disk does.
        File.CreateSymbolicLink(path, "/proc/self/mem");
        var service = NewService(folder.Folder, "Mina");
        service.Activate();

        Assert.True(Answer<bool>(service.Authenticate));
        // False reports that the score was not saved, yet it counts for this run, as the best
        // below shows.
        Assert.False(Answer<bool>(done => service.ReportScore(100, Board, done)));

        Assert.Equal(100, service.GetBoard(Board)!.Best);
        // An intact link means the unreadable file was not replaced by a new profile, and the
        // search below shows that no copy was put beside it.
        Assert.Equal("/proc/self/mem", new FileInfo(path).LinkTarget);
        Assert.Equal(new[] { path }, Directory.GetFiles(folder.Folder, PlayGamesProfileStore.FileName + "*"));
    }

    /// <summary>
    /// Valid rows have exactly eighteen characters in either case. The others fail on length, at
    /// nineteen or fewer than eighteen, or on a hyphen in an otherwise fitting name.
    /// </summary>
    [Theory]
    [InlineData("KFLOCAL_TOTALSCORE", true)]
    [InlineData("CgkI7Z3x_ABCDEFGHI", true)]
    [InlineData("SHORT_ID", false)]
    [InlineData("KFLOCAL_TOTALSCORE1", false)]
    [InlineData("KFLOCAL-TOTALSCORE", false)]
    [InlineData("", false)]
    public void Leaderboard_identifiers_are_eighteen_letters_digits_or_underscores(string id, bool valid)
    {
        Assert.Equal(valid, LocalPlayGamesService.IsValidLeaderboardId(id));
    }

    /// <summary>
    /// Surrounding white space goes first, so a name of only tabs and line breaks counts as empty
    /// and gets the default. The long name is cut to its first 20 characters.
    /// </summary>
    [Theory]
    [InlineData("  Mina  ", "Mina")]
    [InlineData("", LocalPlayGamesService.DefaultName)]
    [InlineData("\t\n", LocalPlayGamesService.DefaultName)]
    [InlineData("An unusually long account name", "An unusually long ac")]
    public void The_player_name_comes_from_the_account_cut_to_fit(string account, string expected)
    {
        Assert.Equal(expected, LocalPlayGamesService.CleanName(account));
    }

    /// <summary>
    /// The folder stands for the installation and the name for the computer's account. The 1 ms
    /// delays keep the many blocking calls in Answer short.
    /// </summary>
    private static LocalPlayGamesService NewService(string folder, string name) =>
        new(new PlayGamesProfileStore(folder), new[] { Board }, new[] { FirstSong }, new SystemClock(), name)
        {
            SignInDelay = TimeSpan.FromMilliseconds(1),
            ReportDelay = TimeSpan.FromMilliseconds(1),
        };

    /// <summary>An installation that already had its first start, so nothing signs in by itself.</summary>
    private static MemorySettingsStore SignedOutStore()
    {
        var store = new MemorySettingsStore();
        // The same value the first start writes after its own sign-in.
        store.SetInt(SceneFirstLoad.KEY_FIRST_GOOGLE_LOGIN, 1);
        return store;
    }

    /// <summary>
    /// Configures one board and one achievement; the tests' counts and their unknown identifier
    /// depend on that.
    /// </summary>
    private static void WritePublisher(TempAssets assets) => assets.Write("publisher.json",
        "{\"RewardVideoID\":\"local/rewarded-adult\",\"RewardVideoID_Child\":\"local/rewarded-family\",\"LeaderBoardID\":\"" + Board + "\",\"AchievementIDs\":[\"" + FirstSong + "\"]}");

    /// <summary>
    /// Stands in for a song played to its end by handing the result popup a score. Close the
    /// previous popup before opening another.
    /// </summary>
    private static void OpenResult(FrameHost game, int score)
    {
        var popup = (UIPopupGameResult)game.Popups.Open(PopupType.PopupGameResult)!;
        popup.SetData(-1, score, 0, 120, 0, GameManager.GameMode.Normal);
    }

    /// <summary>Lets the service's thread answer while frames run; for checks that nothing arrives.</summary>
    private static void StepReal(FrameHost game, int milliseconds)
    {
        // Runs for the full time by design, so use it only where nothing should happen; for an
        // expected change StepUntilReal ends sooner.
        var end = Environment.TickCount64 + milliseconds;
        while (Environment.TickCount64 < end)
        {
            game.Host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Calls the service and waits for its answer from the service's thread.</summary>
    private static T Answer<T>(Action<Action<T>> call)
    {
        // Blocks the test's thread without stepping frames, so it suits only calls answered by the
        // service's own thread. A second answer to one call would make SetResult throw.
        var answer = new TaskCompletionSource<T>();
        call(answer.SetResult);
        Assert.True(answer.Task.Wait(5000), "the service did not answer");
        return answer.Task.Result;
    }
}
