/*
 * Checks two JSON files at the root of the assets folder: the game's configuration and the
 * publisher file. Each is first read as raw JSON by ReadObject, which reports a missing or
 * malformed file itself and returns null, so the caller only has to stop. The publisher file is
 * then loaded again through PublisherConfig: keys and kinds are judged on the raw JSON, addresses
 * and codes on the loaded values. No state is kept between calls.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Keyfall.Common;

namespace Keyfall.Tools.Check;

/// <summary>
/// What the build configuration must not ship: a configuration file the game cannot read, an AppVersion
/// that is not three whole numbers (a player's game would quietly fall back to 1.0.0), or fields the game
/// does not read; and a publisher file with keys the game does not know, values of the wrong kind, or
/// addresses and codes of the wrong form.
/// </summary>
public sealed class ConfigChecks : IAssetChecker
{
    /// <summary>
    /// Names are matched exactly, case included. A field newly read by the game must be added here,
    /// or the check reports it as unread.
    /// </summary>
    private static readonly string[] ConfigFields = { "AppContentVersion", "AppVersion", "AppVersionCode", "AppVersionNumber" };

    public string Name => "config";

    public int Check(string assetsFolder, CheckReport report)
    {
        CheckConfig(assetsFolder, report);
        CheckPublisher(assetsFolder, report);
        // Counts the files looked for, so it stays 2 even when one is missing or unreadable.
        return 2;
    }

    private void CheckConfig(string assetsFolder, CheckReport report)
    {
        var root = ReadObject(Path.Combine(assetsFolder, GlobalSetting.ConfigFileName), GlobalSetting.ConfigFileName, report);
        if (root is not { } config)
        {
            return;
        }
        foreach (var field in config.EnumerateObject())
        {
            if (Array.IndexOf(ConfigFields, field.Name) < 0)
            {
                report.Fault(Name, GlobalSetting.ConfigFileName, "has field " + field.Name + ", which the game does not read");
            }
        }
        // A missing AppVersion and one of another kind, such as the number 1.2, both become null
        // and share one fault. An empty text is not null and fails the three-number test instead.
        var version = config.TryGetProperty("AppVersion", out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : null;
        if (version == null)
        {
            report.Fault(Name, GlobalSetting.ConfigFileName, "has no AppVersion text");
        }
        else if (!IsThreeWholeNumbers(version))
        {
            report.Fault(Name, GlobalSetting.ConfigFileName, "AppVersion '" + version + "' is not three whole numbers such as 1.2.3");
        }
    }

    private void CheckPublisher(string assetsFolder, CheckReport report)
    {
        var file = PublisherConfig.FileName;
        var root = ReadObject(Path.Combine(assetsFolder, file), file, report);
        if (root is not { } publisher)
        {
            return;
        }
        // The public properties of PublisherConfig serve as the schema, so a property added there
        // is accepted here as a key at once. Its type must be one that IsKind tells apart, because
        // other types are taken for an object of texts. Keys that differ only in case are unknown.
        var known = typeof(PublisherConfig).GetProperties(BindingFlags.Public | BindingFlags.Instance).ToDictionary(p => p.Name, p => p.PropertyType, StringComparer.Ordinal);
        foreach (var field in publisher.EnumerateObject())
        {
            if (!known.TryGetValue(field.Name, out var type))
            {
                report.Fault(Name, file, "has key " + field.Name + ", which the game does not know");
            }
            else if (!IsKind(field.Value, type))
            {
                report.Fault(Name, file, field.Name + " must be " + KindName(type));
            }
        }
        // Runs even after faults in the loop above, so one check can report bad keys as well as
        // bad addresses.
        var config = PublisherConfig.LoadFile(Path.Combine(assetsFolder, file));
        foreach (var (key, address) in new[]
        {
            ("InstallLink", config.InstallLink), ("PrivacyPolicyUrl", config.PrivacyPolicyUrl), ("TermsOfServiceUrl", config.TermsOfServiceUrl),
            ("StoreDetailsUrl", config.StoreDetailsUrl), ("GooglePlayPageUrl", config.GooglePlayPageUrl), ("AppStorePageUrl", config.AppStorePageUrl),
            ("GameLogServerUrl", config.GameLogServerUrl), ("CommonServerUrl", config.CommonServerUrl), ("CrossPromotionUrl", config.CrossPromotionUrl),
            ("CrossPromotionDownloadLink", config.CrossPromotionDownloadLink), ("GeolocationUrl", config.GeolocationUrl),
        })
        {
            // An empty address means not configured and passes.
            if (address.Length > 0 && !IsWebAddress(address))
            {
                report.Fault(Name, file, key + " is not an http or https address");
            }
        }
        foreach (var (title, address) in config.CrossPromotionTitles)
        {
            // Here an empty address is a fault too: a title that is listed must lead somewhere.
            if (!IsWebAddress(address))
            {
                report.Fault(Name, file, "CrossPromotionTitles " + title + " is not an http or https address");
            }
        }
        // A key with no GeolocationUrl also fails, since an empty address does not start with
        // https. Without a key, plain http is accepted.
        if (config.GeolocationKey.Length > 0 && !config.GeolocationUrl.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            report.Fault(Name, file, "GeolocationUrl must be https: the access key travels in it");
        }
        // The closing slash is part of the rule, and case counts.
        if (config.GameLogServerUrl.Length > 0 && !config.GameLogServerUrl.EndsWith("orvik_ng/", StringComparison.Ordinal))
        {
            report.Fault(Name, file, "GameLogServerUrl must end in orvik_ng/");
        }
        Form(report, file, "GameLogProjectCode", config.GameLogProjectCode, 2, char.IsAsciiLetterLower, "2 lower-case letters");
        Form(report, file, "CrossPromotionAppKey", config.CrossPromotionAppKey, 3, char.IsAsciiLetterUpper, "3 capital letters");
        Form(report, file, "GeolocationKey", config.GeolocationKey, 15, char.IsAsciiLetterOrDigit, "15 letters and digits");
        Form(report, file, "AttributionAppToken", config.AttributionAppToken, 12, c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c), "12 lower-case letters and digits");
    }

    /// <summary>A code of the publisher's accounts: empty (not configured) or exactly its form. Its value is never printed.</summary>
    private void Form(CheckReport report, string file, string key, string value, int length, Func<char, bool> allowed, string form)
    {
        // With a length of 2 and lower-case letters, "ab" passes, "abc" fails on its length and
        // "aB" on its second letter.
        if (value.Length > 0 && (value.Length != length || !value.All(allowed)))
        {
            report.Fault(Name, file, key + " must be " + form);
        }
    }

    private JsonElement? ReadObject(string path, string subject, CheckReport report)
    {
        if (!File.Exists(path))
        {
            report.Fault(Name, subject, "missing");
            return null;
        }
        try
        {
            // Comments and trailing commas are let through, so they are not faults in these two
            // files.
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                report.Fault(Name, subject, "is not a JSON object");
                return null;
            }
            // The document is disposed on return, and its own elements cannot be read after that.
            // The clone stays valid for the caller.
            return document.RootElement.Clone();
        }
        catch (JsonException ex)
        {
            report.Fault(Name, subject, "is not JSON (" + ex.Message + ")");
            return null;
        }
    }

    private static bool IsThreeWholeNumbers(string version)
    {
        var parts = version.Split('.');
        // NumberStyles.None refuses signs and spaces, and int.TryParse refuses overflow. So 1.2.3
        // and 01.0.0 pass, while 1.2, 1..3, 1.-2.3 and 1.2.3000000000 fail.
        return parts.Length == 3 && parts.All(p => p.Length > 0 && int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _));
    }

    /// <summary>
    /// An absolute address alone could also be ftp or mailto, hence the tests of scheme and host.
    /// </summary>
    private static bool IsWebAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) && uri.Host.Length > 0;

    /// <summary>
    /// A long must fit 64 bits and have no fraction, so 1.5 is refused. An empty list or object
    /// passes, because All holds when there is nothing to test. JSON null fails in every case.
    /// </summary>
    private static bool IsKind(JsonElement value, Type type) => type switch
    {
        _ when type == typeof(string) => value.ValueKind == JsonValueKind.String,
        _ when type == typeof(long) => value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out _),
        _ when type == typeof(string[]) => value.ValueKind == JsonValueKind.Array && value.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String),
        _ => value.ValueKind == JsonValueKind.Object && value.EnumerateObject().All(e => e.Value.ValueKind == JsonValueKind.String),
    };

    /// <summary>
    /// Keep these cases in step with IsKind, or a fault will name a kind that was not the one
    /// tested.
    /// </summary>
    private static string KindName(Type type) => type == typeof(string) ? "text" : type == typeof(long) ? "a whole number" : type == typeof(string[]) ? "a list of texts" : "an object of texts";
}
