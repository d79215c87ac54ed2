/*
 * Runs the age check made at boot against a local HTTP server and follows its result into the
 * stored settings and the choice of rewarded ad. Boot writes a publisher.json pointing at the
 * server, WaitForScreen steps the game until the screen is shown or destroyed, and AdsInUse then
 * reads the ad unit and content rating. The stored age and the year it was entered belong
 * together: a later start adds the years passed since. When the server gives no usable answer, the
 * stored pair is neither used nor changed. The last test covers the parsing of typed ages alone.
 */
using System.Net;
using System.Text.Json;
using Keyfall.Common;
using Keyfall.Engine;
using Keyfall.Engine.Tests;
using Keyfall.Frame;
using Keyfall.Services;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Frame;

public class AgeScreenTests
{
    /// <summary>
    /// Only the age check's path gets the chosen status and answer; other requests get a 404 with
    /// an empty body, so they cannot be mistaken for it. The answer is a delegate, evaluated when
    /// the request arrives.
    /// </summary>
    private static LocalHttpServer CommonServer(Func<string> ageAnswer, int status = 200) => new(async (request, response) =>
    {
        response.StatusCode = request.Url!.AbsolutePath == "/api/common/gg_family" ? status : 404;
        await response.OutputStream.WriteAsync(System.Text.Encoding.UTF8.GetBytes(request.Url.AbsolutePath == "/api/common/gg_family" ? ageAnswer() : ""));
    });

    private static string Publisher(string commonUrl) => JsonSerializer.Serialize(new Dictionary<string, string>
    {
        ["CommonServerUrl"] = commonUrl,
        ["FamiliesStudioId"] = "ST 01&x",
        ["FamiliesProjectId"] = "42",
        ["RewardVideoID"] = "local/rewarded-adult",
        ["RewardVideoID_Child"] = "local/rewarded-family",
    });

    private static FrameHost Boot(string commonUrl, DateTime? now = null, ISettingsStore? settings = null, string[]? args = null) =>
        new(now: now, settings: settings, args: args, extraAssets: a => a.Write("publisher.json", Publisher(commonUrl)));

    /// <summary>Steps until the age screen (made at boot) is shown, or is gone (answered at once); null when gone.</summary>
    private static PopupTevGoogleFamiliesPolicy? WaitForScreen(FrameHost game)
    {
        // The screen exists from boot but may still be inactive, so the search has to include
        // inactive objects.
        var screen = game.World.Root.FindInChildren<PopupTevGoogleFamiliesPolicy>(includeInactive: true);
        Assert.NotNull(screen);
        Assert.True(game.StepUntilReal(() => screen.IsDestroyed || (PopupTevGoogleFamiliesPolicy.ShowPopup && screen.ObjView.ActiveInHierarchy)), "the age check never finished");
        return screen.IsDestroyed ? null : screen;
    }

    /// <summary>
    /// The rewarded video is null until the age question is settled, so this waits for it before
    /// reading its unit and rating.
    /// </summary>
    private static (string Unit, string Rating) AdsInUse(FrameHost game)
    {
        game.WaitForVideo();
        var video = AdNetworkManager.Inst.rewardBasedVideo!;
        return (video.AdUnitId, video.ContentRating);
    }

    [Fact]
    public void TheCheckPostsTheStudioAndAppCodesAndANewPlayerTypesTheirAge()
    {
        using var server = CommonServer(() => "{\"popup_on_android\":1,\"popup_on_ios\":0,\"string_en\":\"\",\"string_kr\":\"\"}");
        using var game = Boot(server.Url("/api/"));
        var screen = WaitForScreen(game)!;

        var request = server.Received.Single(r => r.Path.EndsWith("gg_family", StringComparison.Ordinal));
        // The studio id "ST 01&x" must be form-encoded: the space becomes + and the ampersand %26,
        // otherwise the ampersand would split the field in two.
        Assert.Equal(("POST", "/api/common/gg_family", "studio_id=ST+01%26x&app_id=42"), (request.Method, request.Path, request.Body));
        Assert.True(PopupTevGoogleFamiliesPolicy.ShowPopup);
        // The server sent empty strings, so the description falls back to the built-in English
        // text.
        Assert.Equal(("Please enter your age.", "By choosing Accept, I agree with the Terms of Use and Privacy Policy.", "ACCEPT"), (screen.TextInputAge.Text, screen.TextDesc.Text, screen.TextButtonAccept.Text));
        Assert.False(screen.ButtonAccept.Enabled);
        // No ad is requested while the age is still unknown, because the age decides which unit
        // and rating to ask for.
        Assert.Null(AdNetworkManager.Inst.rewardBasedVideo);

        // One stray letter makes the whole entry invalid; the leading digit is not taken as an age
        // of 1.
        screen.InputAge.SetText("1a");
        Assert.False(screen.ButtonAccept.Enabled);
        screen.InputAge.SetText("12");
        Assert.True(screen.ButtonAccept.Enabled);
        game.Host.Tap(screen.ButtonAccept);
        game.Host.Step();

        Assert.True(screen.IsDestroyed);
        // The year is stored with the age so that later starts can work out how far the age has
        // grown.
        Assert.Equal((12, 2026), (game.World.Settings.GetInt(PopupTevGoogleFamiliesPolicy.KEY_AGES, 0), game.World.Settings.GetInt(PopupTevGoogleFamiliesPolicy.KEY_INPUTTED_YEAR, 0)));
        Assert.Equal(12, PopupTevGoogleFamiliesPolicy.Age);
        Assert.Equal(("local/rewarded-family", "G"), AdsInUse(game));
    }

    /// <summary>
    /// With the clock in 2026, 14 entered in 2024 becomes 14 + 2 = 16 and gets the adult unit. An
    /// entry from 2026 adds nothing. A stored year in the future, 2027, does not lower the age: it
    /// stays 14, and the stored year is set back to 2026.
    /// </summary>
    [Theory]
    [InlineData(14, 2024, 16, "local/rewarded-adult", "MA")]
    [InlineData(13, 2026, 13, "local/rewarded-family", "T")]
    [InlineData(14, 2027, 14, "local/rewarded-family", "T")]
    public void AKnownAgeGrowsWithTheCalendarYearsAndPicksTheAds(int stored, int storedYear, int expected, string unit, string rating)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(PopupTevGoogleFamiliesPolicy.KEY_AGES, stored);
        settings.SetInt(PopupTevGoogleFamiliesPolicy.KEY_INPUTTED_YEAR, storedYear);
        using var server = CommonServer(() => "{\"popup_on_android\":1}");
        using var game = Boot(server.Url("/api/"), new DateTime(2026, 1, 2, 9, 0, 0), settings);

        // A known age needs no typing, so the screen destroys itself even though the server asked
        // for the popup.
        Assert.Null(WaitForScreen(game));
        Assert.Equal(expected, PopupTevGoogleFamiliesPolicy.Age);
        Assert.Equal((expected, 2026), (settings.GetInt(PopupTevGoogleFamiliesPolicy.KEY_AGES, 0), settings.GetInt(PopupTevGoogleFamiliesPolicy.KEY_INPUTTED_YEAR, 0)));
        Assert.Equal((unit, rating), AdsInUse(game));
    }

    /// <summary>
    /// Only the number 1 in a successful answer puts the screen in force. The string "1" does not
    /// count, nor does a 1 sent with status 500. The value 2 also closes the screen but sets
    /// ShutDown, which the other cases leave false.
    /// </summary>
    [Theory]
    [InlineData("not asked", 200, "{\"popup_on_android\":0}")]
    [InlineData("shut down", 200, "{\"popup_on_android\":2}")]
    [InlineData("empty", 200, "")]
    [InlineData("malformed", 200, "{\"popup_on_android\":")]
    [InlineData("wrong kind", 200, "{\"popup_on_android\":\"1\"}")]
    [InlineData("server error", 500, "{\"popup_on_android\":1}")]
    [InlineData("refused", 0, "")]
    [InlineData("no address", -1, "")]
    public void WithoutTheServersWordTheScreenFinishesAtOnceAndNothingIsStored(string why, int status, string answer)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(PopupTevGoogleFamiliesPolicy.KEY_AGES, 20);
        settings.SetInt(PopupTevGoogleFamiliesPolicy.KEY_INPUTTED_YEAR, 2020);
        using var server = CommonServer(() => answer, status);
        // Status 0 and -1 are markers of this test, not HTTP codes: 0 selects a port that refuses
        // connections and -1 an empty server address.
        var url = status switch
        {
            0 => "http://127.0.0.1:" + LocalHttpServer.RefusingPort + "/api/",
            -1 => "",
            _ => server.Url("/api/"),
        };
        using var game = Boot(url, settings: settings);

        Assert.True(WaitForScreen(game) == null, why);
        Assert.False(PopupTevGoogleFamiliesPolicy.ShowPopup);
        Assert.Equal(why == "shut down", PopupTevGoogleFamiliesPolicy.ShutDown);
        // The pair must stay as it was: the age does not grow to the present year when the check
        // is not in force.
        Assert.Equal((20, 2020), (settings.GetInt(PopupTevGoogleFamiliesPolicy.KEY_AGES, 0), settings.GetInt(PopupTevGoogleFamiliesPolicy.KEY_INPUTTED_YEAR, 0)));
        // The stored age of 20 is not consulted here, so the player gets the family unit rated T,
        // not the adult one.
        Assert.Equal(("local/rewarded-family", "T"), AdsInUse(game));
    }

    [Fact]
    public void AnAnswerThatNeverComesLeavesTheScreenNotInForce()
    {
        using var server = new LocalHttpServer(async (_, response) => await Task.Delay(4000));
        using var game = Boot(server.Url("/api/"));
        // Set before WaitForScreen steps the game; 300 ms runs out long before the server's delay
        // of 4 s, so the check ends by timeout.
        game.World.Http.Timeout = TimeSpan.FromMilliseconds(300);

        Assert.Null(WaitForScreen(game));
        Assert.False(PopupTevGoogleFamiliesPolicy.ShowPopup);
        Assert.Equal(("local/rewarded-family", "T"), AdsInUse(game));
    }

    [Fact]
    public void AKoreanPlayerReadsTheKoreanScreenWithTheServersDescription()
    {
        using var server = CommonServer(() => "{\"popup_on_android\":1,\"string_en\":\"English words\",\"string_kr\":\"서버의 설명\"}");
        using var game = Boot(server.Url("/api/"), args: new[] { "--lang", "ko" });
        var screen = WaitForScreen(game)!;

        // The server's Korean description replaces the built-in one, while the title and button
        // come from the game's own Korean texts.
        Assert.Equal(("당신의 나이를 입력해주세요.", "서버의 설명", "확인"), (screen.TextInputAge.Text, screen.TextDesc.Text, screen.TextButtonAccept.Text));
    }

    /// <summary>
    /// ReadAge returns 0 for whatever is not an age, so 0 never means a real age. Both limits are
    /// covered: 120 passes and 121 does not. Signs and spaces are refused even around a valid
    /// number, and a value too large for an int gives 0 instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("1", 1)]
    [InlineData("120", 120)]
    [InlineData("0", 0)]
    [InlineData("121", 0)]
    [InlineData("-5", 0)]
    [InlineData("+5", 0)]
    [InlineData(" 12", 0)]
    [InlineData("1.5", 0)]
    [InlineData("abc", 0)]
    [InlineData("", 0)]
    [InlineData("99999999999", 0)]
    public void ATypedAgeIsAWholeNumberFromOneTo120(string text, int age)
    {
        Assert.Equal(age, PopupTevGoogleFamiliesPolicy.ReadAge(text));
    }
}
