/*
 * Runs the privacy consent check made at boot against one local server that plays both the
 * geolocation service and the common server. The country is asked first; only a country in the
 * consent area, or an unknown one, leads to the second request, whose status decides whether the
 * notice appears. Boot must receive its settings up front, because the check starts with the game.
 * WaitForCheck steps until the check has finished, and Paths shows which requests were made and in
 * what order. SavePPKey holds 1 once consent is settled, and from then on no request is sent.
 */
using System.Text;
using System.Text.Json;
using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Engine.Tests;
using Keyfall.Frame;
using Keyfall.Progress;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Frame;

public class ConsentScreenTests
{
    /// <summary>The geolocation service and the common server in one: /geo answers the location, /api/common/gdpr_info the status.</summary>
    private static LocalHttpServer Servers(string location, string status, int locationStatus = 200) => new(async (request, response) =>
    {
        var path = request.Url!.AbsolutePath;
        // AbsolutePath leaves out the query, so the location request matches whatever fields it
        // carries. Other paths, such as the age check's, get an empty 200.
        var (code, body) = path switch
        {
            "/geo/json" => (locationStatus, location),
            "/api/common/gdpr_info" => (200, status),
            _ => (200, ""),
        };
        response.StatusCode = code;
        await response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(body));
    });

    private static FrameHost Boot(LocalHttpServer servers, ISettingsStore? settings = null, bool returning = false, string? geolocation = null, string[]? texts = null)
    {
        settings ??= new MemorySettingsStore();
        if (returning)
        {
            // A stored 0 marks a player who has played before. It has to be written before the
            // host is built, since the check starts at boot.
            settings.SetInt(PlayerDataManager.KEY_FIRST_PLAY, 0);
        }
        var publisher = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["CommonServerUrl"] = servers.Url("/api"),
            ["GeolocationUrl"] = geolocation ?? servers.Url("/geo/json"),
            ["GeolocationKey"] = "AbCdEf123456789",
            ["PrivacyPolicyUrl"] = "https://example.org/privacy",
        });
        return new FrameHost(settings: settings, extraAssets: a =>
        {
            a.Write("publisher.json", publisher);
            if (texts != null)
            {
                LangFixture.Write(a, texts);
            }
        });
    }

    private static PopupNimbrelGDPR? Screen(FrameHost game) => game.World.Root.FindInChildren<PopupNimbrelGDPR>(includeInactive: true);

    /// <summary>Steps until the consent check (made at boot) has finished; what it logged is kept for a failure's message.</summary>
    private static PopupNimbrelGDPR? WaitForCheck(FrameHost game)
    {
        var screen = Screen(game);
        Assert.NotNull(screen);
        // The screen may finish in two ways: it stays alive with IsChecked set, whether or not the
        // notice is visible, or it is destroyed.
        Assert.True(game.StepUntilReal(() => screen.IsChecked || screen.IsDestroyed), "the consent check never finished");
        game.Host.Step();
        return screen.IsDestroyed ? null : screen;
    }

    /// <summary>The consent check's requests in order (the age check asks the same server).</summary>
    private static string[] Paths(LocalHttpServer servers)
    {
        // Requests can still arrive while the test reads the list, so the list is locked during
        // the enumeration. The query is cut off, which turns "/geo/json?fields=49155" into
        // "/geo/json".
        lock (servers.Received)
        {
            return servers.Received.Select(r => r.Path.Split('?')[0]).Where(p => !p.EndsWith("gg_family", StringComparison.Ordinal)).ToArray();
        }
    }

    /// <summary>
    /// The area is wider than the EU, as CH and GB show. The United Kingdom and Greece are accepted
    /// under the codes UK and EL too, and the lower-case "de" shows that case does not matter.
    /// </summary>
    [Theory]
    [InlineData("CH", true)]
    [InlineData("GB", true)]
    [InlineData("UK", true)]
    [InlineData("EL", true)]
    [InlineData("de", true)]
    [InlineData("US", false)]
    [InlineData("JP", false)]
    public void TheCountryDecidesWhetherTheServerIsAsked(string country, bool inArea)
    {
        using var servers = Servers("{\"countryCode\":\"" + country + "\"}", "{\"id\":1,\"status\":2}");
        using var game = Boot(servers);
        var screen = WaitForCheck(game)!;

        Assert.Equal(inArea ? new[] { "/geo/json", "/api/common/gdpr_info" } : new[] { "/geo/json" }, Paths(servers));
        Assert.Equal(inArea, screen.ObjView.ActiveSelf);
        // Outside the area consent counts as settled at once and 1 is stored without asking the
        // server. Inside it the key stays 0 until the player presses OK.
        Assert.Equal(inArea ? 0 : 1, game.World.Settings.GetInt(PopupNimbrelGDPR.SavePPKey, 0));
    }

    /// <summary>
    /// Status 1 shows the notice to new players only, 2 to everyone and 0 to nobody. A body that is
    /// not a status errs towards showing it, even to a returning player, but an empty body shows
    /// nothing. In no case is 1 stored, so the next start asks again.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":3,\"status\":1}", false, true)]
    [InlineData("{\"id\":3,\"status\":1}", true, false)]
    [InlineData("{\"id\":3,\"status\":2}", true, true)]
    [InlineData("{\"id\":3,\"status\":0}", false, false)]
    [InlineData("not a status", true, true)]
    [InlineData("{\"status\":\"2\"}", true, true)]
    [InlineData("", false, false)]
    public void TheStatusShowsTheNoticeToNewOrToAllPlayersAndStoresNothingOtherwise(string status, bool returning, bool shown)
    {
        using var servers = Servers("{\"countryCode\":\"FR\"}", status);
        using var game = Boot(servers, returning: returning);
        var screen = WaitForCheck(game)!;

        Assert.Equal(shown, screen.ObjView.ActiveSelf);
        Assert.Equal(0, game.World.Settings.GetInt(PopupNimbrelGDPR.SavePPKey, 0));
    }

    /// <summary>
    /// Failing to learn the country must not skip the consent question. In the "500" case the body
    /// still says US, which alone would end the check, so the case proves that a body with an error
    /// status is not believed.
    /// </summary>
    [Theory]
    [InlineData("refused")]
    [InlineData("500")]
    [InlineData("malformed")]
    [InlineData("no code")]
    public void AnUnknownLocationCountsAsInTheArea(string failure)
    {
        using var servers = Servers(failure switch { "malformed" => "{\"countryCode\":", "no code" => "{\"status\":\"fail\"}", _ => "{\"countryCode\":\"US\"}" }, "{\"status\":2}", failure == "500" ? 500 : 200);
        // Created before Boot so that lines logged during startup are caught; they are used only
        // in the failure message below.
        using var lines = new LogLines(line => line.Contains("location", StringComparison.Ordinal) || line.Contains("consent", StringComparison.Ordinal) || line.Contains("CountryCode", StringComparison.Ordinal));
        using var game = Boot(servers, geolocation: failure == "refused" ? "http://127.0.0.1:" + LocalHttpServer.RefusingPort + "/geo/json" : null);
        var screen = WaitForCheck(game)!;

        Assert.Contains("/api/common/gdpr_info", Paths(servers));
        Assert.True(screen.ObjView.ActiveSelf, string.Join(" | ", lines.Seen));
    }

    [Fact]
    public void TheRequestsCarryTheirFieldsAndTheKeyNeverTravelsInTheClear()
    {
        using var servers = Servers("{\"countryCode\":\"FR\"}", "{\"status\":0}");
        using var game = Boot(servers);
        WaitForCheck(game);

        var location = servers.Received.Single(r => r.Path.StartsWith("/geo/json", StringComparison.Ordinal));
        // The publisher settings do contain a key, yet it is missing here because the local server
        // is reached over plain http.
        Assert.Equal(("GET", "/geo/json?fields=49155"), (location.Method, location.Path));
        var consent = servers.Received.Single(r => r.Path == "/api/common/gdpr_info");
        Assert.Equal("deviceID=" + game.World.Device.UniqueIdentifier + "&storeMarket=GooglePlay&appVersion=1.0.0", consent.Body);
        // GeolocationAddress adds the key only to https addresses and escapes it, so "a/b c"
        // becomes a%2Fb%20c. If the address already has a query, the fields are joined with &
        // instead of a second question mark.
        Assert.Equal("https://geo.example/json?fields=49155&key=a%2Fb%20c", PopupNimbrelGDPR.GeolocationAddress("https://geo.example/json", "a/b c"));
        Assert.Equal("https://geo.example/json?lang=en&fields=49155&key=K1", PopupNimbrelGDPR.GeolocationAddress("https://geo.example/json?lang=en", "K1"));
        Assert.Equal("http://geo.example/json?fields=49155", PopupNimbrelGDPR.GeolocationAddress("http://geo.example/json", "K1"));
    }

    [Fact]
    public void OnceConsentIsSettledNothingIsAskedAtAll()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(PopupNimbrelGDPR.SavePPKey, 1);
        using var servers = Servers("{\"countryCode\":\"FR\"}", "{\"status\":2}");
        using var game = Boot(servers, settings);
        // The condition never holds, so this simply runs the game up to the limit and gives an
        // unwanted request time to arrive.
        game.StepUntilReal(() => false, 300);

        // With consent settled the screen is not there at all, not merely hidden.
        Assert.Null(Screen(game));
        Assert.DoesNotContain(Paths(servers), p => p.StartsWith("/geo", StringComparison.Ordinal) || p.EndsWith("gdpr_info", StringComparison.Ordinal));
    }

    [Fact]
    public void ThePlayerTicksTheLineThenOkSettlesConsentForGood()
    {
        using var servers = Servers("{\"countryCode\":\"NO\"}", "{\"id\":1,\"status\":2,\"text_1\":\"First words\",\"text_2\":\"\"}");
        using var game = Boot(servers, texts: new[] { "GDPR_DESC_1", "GDPR_DESC_2" });
        var screen = WaitForCheck(game)!;
        game.Host.StepFrames(2);

        Assert.Equal("First words", screen.TextDesc1.Text);
        // The server's text_2 is empty, so the second paragraph falls back to the game's language
        // entry, which the fixture wrote as "en:" plus the key.
        Assert.Equal("en:GDPR_DESC_2", screen.TextDesc2.Text);
        Assert.Equal("https://example.org/privacy", screen.TextOutLinkPP.Text);
        Assert.Equal((false, true), (screen.ObjButtonOKEnabled.ActiveSelf, screen.ObjButtonOKDisabled.ActiveSelf));

        screen.OnPressAccept();
        Assert.Equal((true, true, false), (screen.ToggleAccept.IsOn, screen.ObjButtonOKEnabled.ActiveSelf, screen.ObjButtonOKDisabled.ActiveSelf));
        // Clearing the toggle directly must update the OK button too, so the button follows the
        // toggle's value and not just the OnPressAccept handler.
        screen.ToggleAccept.IsOn = false;
        Assert.False(screen.ObjButtonOKEnabled.ActiveSelf);
        game.Host.Tap(screen.ToggleAccept);
        game.Host.Step();
        Assert.True(screen.ObjButtonOKEnabled.ActiveSelf);

        // Opening the policy link leaves the notice open and the tick in place, so OK can still be
        // tapped afterwards.
        screen.OnPressOutLinkPP();
        Assert.Equal(new[] { "https://example.org/privacy" }, game.Host.OpenedAddresses);
        game.Host.Tap(screen.ObjButtonOKEnabled);
        game.Host.Step();
        Assert.True(screen.IsDestroyed);
        // Only now is 1 stored, the same value that stops the check at the next start.
        Assert.Equal(1, game.World.Settings.GetInt(PopupNimbrelGDPR.SavePPKey, 0));
    }
}
