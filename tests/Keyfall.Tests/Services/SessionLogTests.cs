/*
 * Boots games against a local HTTP server and checks the session logs: "first" at start and
 * "resume" after a pause of more than thirty minutes. Publisher writes the settings that point the
 * game at the server, Boot starts it, Settle steps until the expected requests are in, and Logs
 * decodes them. Tests that count requests settle the first log before they pause, so that the
 * order is known. The other tests cover failed sends, a missing address, what the log lines must
 * hide, and the attribution record made from the same settings.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Keyfall.Engine;
using Keyfall.Engine.Tests;
using Keyfall.Services;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Services;

public class SessionLogTests
{
    private const string Token = "abc123def456";
    private const long SecretId = 7;
    /// <summary>
    /// Long enough that finding its digits in a log line or file is hardly chance. The one-digit
    /// SecretId would match by accident, so no test searches for it.
    /// </summary>
    private const long SecretPart = 918273645;

    /// <summary>
    /// Gives each request the same status and body. The delay holds back the answer, which lets a
    /// test make the game's own timeout expire first.
    /// </summary>
    private static LocalHttpServer LogServer(int status = 200, int delayMs = 0) => new(async (_, response) =>
    {
        if (delayMs > 0)
        {
            await Task.Delay(delayMs);
        }
        response.StatusCode = status;
        await response.OutputStream.WriteAsync("{\"result\":0}"u8.ToArray());
    });

    /// <summary>
    /// An empty url is allowed and stands for a game with no log server configured.
    /// </summary>
    private static string Publisher(string url) => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["GameLogServerUrl"] = url,
        ["GameLogProjectCode"] = "kf",
        ["AttributionAppToken"] = Token,
        ["AttributionSecretId"] = SecretId,
        ["AttributionSecretInfo1"] = SecretPart,
        ["AttributionSecretInfo2"] = SecretPart + 1,
        ["AttributionSecretInfo3"] = SecretPart + 2,
        ["AttributionSecretInfo4"] = SecretPart + 3,
    });

    /// <summary>
    /// A test passes its own data folder when it needs to read the files the game writes there.
    /// </summary>
    private static FrameHost Boot(string url, string? dataFolder = null) =>
        new(extraAssets: a => a.Write("publisher.json", Publisher(url)), dataFolder: dataFolder);

    /// <summary>The byEvent of every session log the server received, in order, and each one's JSON.</summary>
    private static List<JsonElement> Logs(LocalHttpServer server)
    {
        // The server adds to Received from its own threads, so reads take the same lock. ToList
        // runs inside it because Select is lazy and would otherwise read the list after the lock
        // is released.
        lock (server.Received)
        {
            return server.Received.Select(r =>
            {
                Assert.StartsWith("reqData=", r.Body);
                // A raw ampersand would begin a second form field, so this shows that the JSON is
                // escaped and is the only field.
                Assert.DoesNotContain("&", r.Body);
                return JsonDocument.Parse(WebUtility.UrlDecode(r.Body["reqData=".Length..])).RootElement.Clone();
            }).ToList();
        }
    }

    /// <summary>
    /// The order matters: the clock has to move between losing and regaining focus, with a step
    /// after each change so that the game takes notice. Only the game's clock moves, so a pause of
    /// hours costs no real time.
    /// </summary>
    private static void Pause(FrameHost game, TimeSpan length)
    {
        game.World.NotifyFocus(false);
        game.Host.Step();
        game.Clock.Advance(length);
        game.World.NotifyFocus(true);
        game.Host.Step();
    }

    /// <summary>Steps with real time passing until the server has seen this many requests, then a little longer for strays.</summary>
    private static void Settle(FrameHost game, LocalHttpServer server, int expected)
    {
        Assert.True(game.StepUntilReal(() => { lock (server.Received) { return server.Received.Count >= expected; } }), "the server saw fewer than " + expected + " logs");
        for (var i = 0; i < 20; i++)
        {
            game.Host.Step();
            Thread.Sleep(5);
        }
        // The wait above accepts more requests than expected, so the exact count is checked again
        // after twenty steps with 5 ms sleeps, about 100 ms in which a surplus log can arrive.
        lock (server.Received)
        {
            Assert.Equal(expected, server.Received.Count);
        }
    }

    [Fact]
    public void TheFirstLogIsACompactFormPostOfTheBodyFieldsInOrder()
    {
        using var server = LogServer();
        using var game = Boot(server.Url("/orvik_ng/"));
        Settle(game, server, 1);

        var request = server.Received.Single();
        Assert.Equal(("POST", "/orvik_ng/"), (request.Method, request.Path));
        Assert.StartsWith("application/x-www-form-urlencoded", request.ContentType);
        var json = WebUtility.UrlDecode(request.Body["reqData=".Length..]);
        // The identifier is usually not known yet at start; on a slow first frame it may be.
        var adId = JsonDocument.Parse(json).RootElement.GetProperty("COMMON").GetProperty("adId").GetString()!;
        Assert.True(adId.Length == 0 || adId == game.World.Settings.GetString(AdvertisingIdSource.IdentifierKey), adId);
        // Compared as text and not as parsed JSON, because the field order and the absence of
        // spaces are part of what is checked. The adId found in the request is put into the
        // expected text, so the comparison holds whether or not it was known.
        Assert.Equal("{\"COMMON\":{\"platform\":\"android\",\"project\":\"kf\",\"deviceId\":\"" + game.World.Device.UniqueIdentifier + "\",\"adId\":\"" + adId + "\",\"byEvent\":\"first\"}}", json);
    }

    /// <summary>
    /// The limit is exclusive: 30 minutes sends nothing and 31 sends one log. Each pause is judged
    /// alone, so 5, 240 and 20 give one resume for the 240, while 45 and 31 give two.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10 }, new string[0])]
    [InlineData(new[] { 30 }, new string[0])]
    [InlineData(new[] { 31 }, new[] { "resume" })]
    [InlineData(new[] { 31, 5 }, new[] { "resume" })]
    [InlineData(new[] { 5, 240, 20 }, new[] { "resume" })]
    [InlineData(new[] { 45, 31 }, new[] { "resume", "resume" })]
    public void APauseOfMoreThanThirtyMinutesSendsOneResumeLog(int[] pauseMinutes, string[] resumes)
    {
        using var server = LogServer();
        using var game = Boot(server.Url("/orvik_ng/"));
        Settle(game, server, 1);

        foreach (var minutes in pauseMinutes)
        {
            Pause(game, TimeSpan.FromMinutes(minutes));
            // Time between pauses while playing does not count.
            game.Clock.Advance(TimeSpan.FromHours(2));
        }
        Settle(game, server, 1 + resumes.Length);

        Assert.Equal(new[] { "first" }.Concat(resumes), Logs(server).Select(l => l.GetProperty("COMMON").GetProperty("byEvent").GetString()));
    }

    [Fact]
    public void AResumeLogCarriesTheAdvertisingIdentifierOnceItHasArrived()
    {
        using var server = LogServer();
        using var game = Boot(server.Url("/orvik_ng/"));
        Settle(game, server, 1);
        // The first log may have left with an empty adId, so the test waits for the identifier
        // before causing the log that must carry it.
        Assert.True(game.StepUntilReal(() => GameServerLogManager.AdvertisingID.Length > 0), "the identifier never came");

        Pause(game, TimeSpan.FromMinutes(31));
        Settle(game, server, 2);

        var resume = Logs(server)[1].GetProperty("COMMON");
        Assert.Equal(game.World.Settings.GetString(AdvertisingIdSource.IdentifierKey), resume.GetProperty("adId").GetString());
        Assert.True(Guid.TryParse(resume.GetProperty("adId").GetString(), out _));
    }

    [Fact]
    public void TheLogLinesCarryNeitherIdentifierNorAnySecret()
    {
        // The capture opens before the game boots, so that the lines written during startup are
        // searched too.
        using (var log = new LogLines())
        {
            using var server = LogServer();
            using var game = Boot(server.Url("/orvik_ng/"));
            Settle(game, server, 1);
            Assert.True(game.StepUntilReal(() => GameServerLogManager.AdvertisingID.Length > 0));
            Pause(game, TimeSpan.FromMinutes(31));
            Settle(game, server, 2);

            var seen = log.Seen;
            // The prefix stops inside adId because the first log may show it empty or hidden,
            // depending on when the identifier came. The resume line below is sent after it
            // arrived and must show it hidden.
            Assert.Contains(seen, l => l.StartsWith("session log : {\"COMMON\":{\"platform\":\"android\",\"project\":\"kf\",\"deviceId\":\"(hidden)\",\"adId\":\"", StringComparison.Ordinal));
            Assert.Contains(seen, l => l.StartsWith("session log : {\"COMMON\":{\"platform\":\"android\",\"project\":\"kf\",\"deviceId\":\"(hidden)\",\"adId\":\"(hidden)\",\"byEvent\":\"resume\"}}", StringComparison.Ordinal));
            Assert.Contains(seen, l => l.StartsWith("advertisingId (received) True ", StringComparison.Ordinal));
            // The server address is searched for along with the identifiers and secrets, so it may
            // not appear in a log line either.
            foreach (var secret in new[] { game.World.Device.UniqueIdentifier, GameServerLogManager.AdvertisingID, Token, SecretPart.ToString(), server.Url("/") })
            {
                Assert.DoesNotContain(seen, l => l.Contains(secret, StringComparison.Ordinal));
            }
        }
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("500")]
    [InlineData("never answers")]
    public void AFailedLogIsAWarningAndTheGameGoesOn(string failure)
    {
        using var warnings = new LogLines(line => line.StartsWith("WARN session log failed", StringComparison.Ordinal));
        // In the refused case this server runs but isn't used, since the address below leads to a
        // port that refuses connections.
        using var server = failure == "500" ? LogServer(500) : LogServer(delayMs: 3000);
        var url = failure == "refused" ? "http://127.0.0.1:" + LocalHttpServer.RefusingPort + "/orvik_ng/" : server.Url("/orvik_ng/");
        using var game = Boot(url);
        if (failure == "never answers")
        {
            // Far below the server's delay of 3000 ms, so the game gives up before the answer
            // comes.
            game.World.Http.Timeout = TimeSpan.FromMilliseconds(300);
        }
        Assert.True(game.StepUntilReal(() => warnings.Seen.Length > 0), "no warning");
        game.StepUntilScene(Keyfall.Common.SceneType.Lobby);
        // Checked only in the lobby: the failure neither stopped the game nor led to a second
        // warning on the way.
        Assert.Single(warnings.Seen);
    }

    [Fact]
    public void WithoutAnAddressNothingIsSentAndOneLineSaysSo()
    {
        using var lines = new LogLines(line => line.Contains("session log", StringComparison.Ordinal));
        using var game = Boot("");
        game.StepUntilScene(Keyfall.Common.SceneType.Lobby);
        Pause(game, TimeSpan.FromMinutes(31));
        // Two equal lines, one for the log at start and one for the resume after 31 minutes. The
        // filter would also let through a "session log :" line, so none was written.
        Assert.Equal(new[] { "WARN session log not sent : no game-log server configured", "WARN session log not sent : no game-log server configured" }, lines.Seen);
    }

    [Fact]
    public void AttributionStartsOnceAndRecordsItsSettingsWithoutTokenOrSecret()
    {
        using var data = new TempAssets();
        using var server = LogServer();
        using (var game = Boot(server.Url("/orvik_ng/"), data.Folder))
        {
            Settle(game, server, 1);
            var text = File.ReadAllText(Path.Combine(data.Folder, LocalAttributionRecorder.FileName));
            var line = JsonDocument.Parse(text.Trim()).RootElement;

            // The recorder's file must hold a single line, which is how the test sees that
            // attribution started only once.
            Assert.Single(text.Trim().Split('\n'));
            Assert.Equal("Production", line.GetProperty("environment").GetString());
            Assert.Equal("Info", line.GetProperty("logLevel").GetString());
            Assert.True(line.GetProperty("launchDeferredDeeplink").GetBoolean());
            Assert.False(line.GetProperty("eventBuffering").GetBoolean());
            Assert.False(line.GetProperty("sendInBackground").GetBoolean());
            // The record says only whether the token and the secret are set. The text searches at
            // the end check that their values are absent.
            Assert.True(line.GetProperty("appTokenSet").GetBoolean());
            Assert.True(line.GetProperty("appSecretSet").GetBoolean());
            Assert.Equal(game.World.Device.UniqueIdentifier, line.GetProperty("sessionParameters").GetProperty("user_id").GetString());
            Assert.DoesNotContain(Token, text);
            Assert.DoesNotContain(SecretPart.ToString(), text);
        }
    }
}
