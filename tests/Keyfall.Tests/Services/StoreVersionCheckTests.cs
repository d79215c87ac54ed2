/*
 * Checks MarketVersionChecker by taking a game into its lobby while a local HTTP server plays the
 * store. Run writes the store address and app id into publisher.json, enters the lobby, waits for
 * the checker to finish and steps once more, so a test can look at the state and the update banner
 * straight away. Only a newer version that can be read from the page may raise the banner.
 * Unreadable pages, errors, timeouts and redirects must all leave the state at None.
 */
using System.Text;
using Keyfall.Engine.Tests;
using Keyfall.Lobby;
using Keyfall.Services;
using Keyfall.Tests.Support;
using static Keyfall.Services.MarketVersionChecker;

namespace Keyfall.Tests.Services;

public class StoreVersionCheckTests
{
    private const string AppId = "com.example.keyfall";

    /// <summary>
    /// The Updated row comes first and has the same markup, so a reader that took the first value
    /// would get the date; the version has to be found by its label. The version goes in unescaped,
    /// which lets a case put tags inside it.
    /// </summary>
    private static string Page(string version) =>
        "<html><body><div class=\"row\"><div class=\"label\">Updated</div><span class=\"value\"><div><span class=\"value\">1 Dec 2026</span></div></span></div>"
        + "<div class=\"row\"><div class=\"label\">Current Version</div><span class=\"value\"><div><span class=\"value\">" + version + "</span></div></span></div></body></html>";

    /// <summary>
    /// The answer is awaited for each request, so a test can hold the reply back as well as choose
    /// its status and body.
    /// </summary>
    private static LocalHttpServer Store(Func<Task<(int Status, string Body)>> answer) => new(async (_, response) =>
    {
        var (status, body) = await answer();
        response.StatusCode = status;
        var bytes = Encoding.UTF8.GetBytes(body);
        response.ContentType = "text/html; charset=utf-8";
        await response.OutputStream.WriteAsync(bytes);
    });

    /// <summary>The game in its lobby, pointed at the local store; returns once the check has finished.</summary>
    private static (FrameHost Game, MarketVersionChecker Checker) Run(string running, LocalHttpServer? store, TimeSpan? timeout = null)
    {
        // Without a store the settings are an empty object, so the game has neither address nor
        // app id.
        var publisher = store == null ? "{}" : "{\"StoreDetailsUrl\":\"" + store.Url("/store/apps/details?id=") + "\",\"StoreAppId\":\"" + AppId + "\"}";
        var game = new FrameHost(appVersion: running, extraAssets: a => a.Write("publisher.json", publisher));
        if (timeout != null)
        {
            // Set before the lobby is entered, so that the version request is made under this
            // limit.
            game.World.Http.Timeout = timeout.Value;
        }
        GameFixture.EnterLobby(game);
        var checker = BannerManager.Inst.VersionChecker!;
        Assert.True(game.StepUntilReal(() => checker.IsFinished), "the check did not finish");
        // One more frame, so that the game can act on the finished result and show its banner.
        game.Host.Step();
        return (game, checker);
    }

    /// <summary>
    /// The parts are compared as numbers: 1.10.0 is newer than 1.2.3 because 10 exceeds 2, though
    /// as text it would sort first. Spaces are ignored, even between the parts. None covers a
    /// running version newer than the store's as well as text that isn't three plain numbers, so
    /// 1.3 raises no banner against 1.2.3.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.10.0", VersionState.OldVersion)]
    [InlineData("1.2.3", "2.0.0", VersionState.OldVersion)]
    [InlineData("1.3.0", "1.2.9", VersionState.None)]
    [InlineData("2.0.0", "1.9.9", VersionState.None)]
    [InlineData("1.2.3", "1.2.3", VersionState.EqualMarketVersion)]
    [InlineData("1.2.3", " 1.2.4 ", VersionState.OldVersion)]
    [InlineData("1.2.3", "1 . 2 . 3", VersionState.EqualMarketVersion)]
    [InlineData("1.2.3", "1.3", VersionState.None)]
    [InlineData("1.2.3", "Varies with device", VersionState.None)]
    [InlineData("1.2.3", "1.x.9", VersionState.None)]
    [InlineData("1.2.3", "1.2.3<b>4</b>", VersionState.None)]
    public void The_store_page_version_decides_the_state_and_the_update_banner(string running, string onStore, VersionState expected)
    {
        using var store = Store(() => Task.FromResult((200, Page(onStore))));
        var (game, checker) = Run(running, store);
        // Run hands the game over still running, and the test has to dispose it.
        using (game)
        {
            Assert.Equal(expected, checker.CurrentVersionState);
            Assert.Equal(expected == VersionState.OldVersion, game.World.FindActive<BannerUpdateNotification>() != null);
            // Also checks that the store was asked only once, with the app id and the language
            // added to the configured address.
            Assert.Equal("/store/apps/details?id=" + AppId + "&hl=en", Assert.Single(store.Received).Path);
        }
    }

    [Fact]
    public void A_store_version_that_is_read_is_kept_without_its_spaces()
    {
        using var store = Store(() => Task.FromResult((200, Page(" 1.4.0 "))));
        var (game, checker) = Run("1.2.3", store);
        using (game)
        {
            Assert.Equal("1.4.0", checker.GetStoreVersion());
        }
    }

    [Theory]
    [InlineData(500, "1.9.0")]
    [InlineData(200, "<html>a page of another layout</html>")]
    public void A_failed_or_changed_page_leaves_the_state_at_none(int status, string body)
    {
        // The 500 answer carries a well-formed page with a newer version, so only its status can
        // be the reason for None.
        using var store = Store(() => Task.FromResult((status, status == 200 ? body : Page(body))));
        var (game, checker) = Run("1.2.3", store);
        using (game)
        {
            Assert.Equal(VersionState.None, checker.CurrentVersionState);
            Assert.Null(checker.GetStoreVersion());
            Assert.Null(game.World.FindActive<BannerUpdateNotification>());
        }
    }

    [Fact]
    public void A_store_that_does_not_answer_in_time_leaves_the_state_at_none()
    {
        using var release = new SemaphoreSlim(0);
        using var store = Store(async () =>
        {
            // Held until released, and for 5 seconds at most, so the handler ends even if the test
            // fails first. The game's limit of 300 ms runs out well before that.
            await release.WaitAsync(TimeSpan.FromSeconds(5));
            return (200, Page("9.0.0"));
        });
        var (game, checker) = Run("1.2.3", store, TimeSpan.FromMilliseconds(300));
        using (game)
        {
            // The check is already over by now; this only lets the waiting server handler finish.
            release.Release();
            Assert.Equal(VersionState.None, checker.CurrentVersionState);
            Assert.Null(game.World.FindActive<BannerUpdateNotification>());
        }
    }

    [Fact]
    public void Without_a_configured_store_page_nothing_is_asked_and_the_state_stays_none()
    {
        var (game, checker) = Run("1.2.3", null);
        using (game)
        {
            Assert.Equal(VersionState.None, checker.CurrentVersionState);
            Assert.Null(checker.GetStoreVersion());
            Assert.Null(game.World.FindActive<BannerUpdateNotification>());
        }
    }

    [Fact]
    public void A_store_page_that_sends_the_game_to_another_host_is_not_believed()
    {
        // Offers a version that would raise the banner if it were read, so following the redirect
        // would show in the state.
        using var elsewhere = Store(() => Task.FromResult((200, Page("9.0.0"))));
        using var store = new LocalHttpServer((_, response) =>
        {
            response.StatusCode = 302;
            response.RedirectLocation = elsewhere.Url("/store/apps/details?id=" + AppId);
            return Task.CompletedTask;
        });
        var (game, checker) = Run("1.2.3", store);
        using (game)
        {
            Assert.Equal(VersionState.None, checker.CurrentVersionState);
            // No request may arrive here at all: the redirect is not followed, as opposed to being
            // followed and its page thrown away.
            Assert.Empty(elsewhere.Received);
            Assert.Null(game.World.FindActive<BannerUpdateNotification>());
        }
    }
}
