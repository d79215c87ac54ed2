/*
 * Runs the configuration checks on files written to a temporary folder and compares the fault
 * count and the report text. One pair of good files must pass without faults; each theory then
 * breaks one of the two files and keeps the other good, so the expected fault comes from the
 * broken one. The publisher cases also require that the good file's access key and app token stay
 * out of the report.
 */
using Keyfall.Tests.Support;
using Keyfall.Tools.Check;

namespace Keyfall.Tests.Tools;

public class ConfigChecksTests
{
    private const string GoodConfig = "{\"AppContentVersion\":\"1.0\",\"AppVersion\":\"1.2.3\",\"AppVersionCode\":100000,\"AppVersionNumber\":100203}";

    /// <summary>
    /// Each value keeps the form that a row below breaks: a 15-character key, a 12-character token,
    /// a 2-letter project code. Changing one here can make the unrelated cases fail.
    /// </summary>
    private const string GoodPublisher = """
        {"PrivacyPolicyUrl":"https://example.org/privacy","GameLogServerUrl":"https://log.example/orvik_ng/","GameLogProjectCode":"kf",
         "AttributionAppToken":"abc123def456","AttributionSecretId":7,"GeolocationUrl":"https://geo.example/json","GeolocationKey":"AbC123dEf456GhI",
         "CrossPromotionAppKey":"KFL","CrossPromotionTitles":{"Birds":"https://games.example/birds"},"AchievementIDs":["A1"]}
        """;

    /// <summary>
    /// An empty config text means that the file is not written at all, which is how the "missing"
    /// case arises. The folder is gone on return, so only the count and the text leave this method.
    /// </summary>
    private static (int Faults, string Output) Check(string config, string publisher)
    {
        using var assets = new TempAssets();
        if (config.Length > 0)
        {
            assets.Write("config.json.android", config);
        }
        assets.Write("publisher.json", publisher);
        var output = new StringWriter();
        var report = new CheckReport(output);
        new ConfigChecks().Check(assets.Folder, report);
        return (report.FaultCount, output.ToString());
    }

    [Fact]
    public void AGoodConfigurationAndPublisherFilePass()
    {
        var (faults, output) = Check(GoodConfig, GoodPublisher);
        // The report is the failure message, so a failing run shows which faults were found.
        Assert.True(faults == 0, output);
    }

    [Theory]
    [InlineData("{\"AppVersion\":\"1.2\"}", "config.json.android: AppVersion '1.2' is not three whole numbers such as 1.2.3")]
    [InlineData("{\"AppVersion\":\"1.2.x\"}", "config.json.android: AppVersion '1.2.x' is not three whole numbers such as 1.2.3")]
    [InlineData("{\"AppVersion\":\"1.2.3.4\"}", "config.json.android: AppVersion '1.2.3.4' is not three whole numbers such as 1.2.3")]
    [InlineData("{\"AppVersion\":\" 1.2.3\"}", "config.json.android: AppVersion ' 1.2.3' is not three whole numbers such as 1.2.3")]
    [InlineData("{\"AppVersion\":123}", "config.json.android: has no AppVersion text")]
    [InlineData("{\"AppVersion\":\"1.2.3\",\"FPS\":60}", "config.json.android: has field FPS, which the game does not read")]
    [InlineData("{\"AppVersion\":", "config.json.android: is not JSON")]
    [InlineData("", "config.json.android: missing")]
    public void ABrokenConfigurationFailsTheCheck(string config, string expected)
    {
        // One broken file may give several faults, so the count is only a lower bound and the text
        // identifies the expected one.
        var (faults, output) = Check(config, GoodPublisher);
        Assert.True(faults >= 1);
        Assert.Contains("config: " + expected, output);
    }

    [Theory]
    [InlineData("\"GameLogServer\":\"https://log.example/orvik_ng/\"", "has key GameLogServer, which the game does not know")]
    [InlineData("\"AttributionSecretId\":\"7\"", "AttributionSecretId must be a whole number")]
    [InlineData("\"CrossPromotionTitles\":[\"x\"]", "CrossPromotionTitles must be an object of texts")]
    [InlineData("\"CommonServerUrl\":\"ftp://common.example/\"", "CommonServerUrl is not an http or https address")]
    [InlineData("\"GeolocationUrl\":\"http://geo.example/json\"", "GeolocationUrl must be https: the access key travels in it")]
    [InlineData("\"GameLogServerUrl\":\"https://log.example/other/\"", "GameLogServerUrl must end in orvik_ng/")]
    [InlineData("\"GameLogProjectCode\":\"KF\"", "GameLogProjectCode must be 2 lower-case letters")]
    [InlineData("\"CrossPromotionAppKey\":\"kfl\"", "CrossPromotionAppKey must be 3 capital letters")]
    [InlineData("\"GeolocationKey\":\"short\"", "GeolocationKey must be 15 letters and digits")]
    [InlineData("\"AttributionAppToken\":\"ABC123DEF456\"", "AttributionAppToken must be 12 lower-case letters and digits")]
    [InlineData("\"CrossPromotionTitles\":{\"Birds\":\"mailto:x@example.org\"}", "CrossPromotionTitles Birds is not an http or https address")]
    public void APublisherValueOfTheWrongFormFailsTheCheckWithoutShowingIt(string change, string expected)
    {
        // Takes the name between the first two quotes: a change starting with "KeyName": gives
        // KeyName.
        var key = change[1..change.IndexOf('"', 1)];
        // Swaps the whole member for the change. The value may be a text, digits, or an object or
        // array without nesting. The closing quote in the pattern keeps GameLogServer from
        // matching GameLogServerUrl. The change serves as a replacement pattern, so a dollar sign
        // in a new row could be read as a group reference.
        var publisher = System.Text.RegularExpressions.Regex.Replace(GoodPublisher, "\"" + key + "\":(\"[^\"]*\"|[0-9]+|\\{[^}]*\\}|\\[[^\\]]*\\])", change);
        if (!publisher.Contains(change, StringComparison.Ordinal))
        {
            // A key that the good file lacks, such as CommonServerUrl, had nothing to replace and
            // is put in front of the first member. This relies on PrivacyPolicyUrl staying first
            // in the good text.
            publisher = publisher.Replace("{\"PrivacyPolicyUrl\"", "{" + change + ",\"PrivacyPolicyUrl\"", StringComparison.Ordinal);
        }
        var (faults, output) = Check(GoodConfig, publisher);
        Assert.True(faults >= 1, publisher);
        Assert.Contains("config: publisher.json: " + expected, output);
        // A report may name a faulty key but must not print these values, whichever member is
        // wrong.
        Assert.DoesNotContain("AbC123dEf456GhI", output);
        Assert.DoesNotContain("abc123def456", output);
    }
}
