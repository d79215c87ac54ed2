using System.Text.Json;
using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>
/// Values of the publisher's accounts (links, ad units, tokens), read from assets/publisher.json so
/// that none of them sits in code. Missing values stay empty and their features keep their defaults.
/// They are never written to the log.
/// </summary>
public sealed class PublisherConfig
{
    public const string FileName = "publisher.json";

    private static readonly WorldLocal<PublisherConfig?> Held = new(static () => null);

    public string InstallLink { get; set; } = "";

    public string PrivacyPolicyUrl { get; set; } = "";

    public string TermsOfServiceUrl { get; set; } = "";

    public string SupportMail { get; set; } = "";

    /// <summary>The install-attribution service's application token (12 lower-case letters and digits).</summary>
    public string AttributionAppToken { get; set; } = "";

    /// <summary>The attribution service's application secret: its id and four numbers.</summary>
    public long AttributionSecretId { get; set; }

    public long AttributionSecretInfo1 { get; set; }

    public long AttributionSecretInfo2 { get; set; }

    public long AttributionSecretInfo3 { get; set; }

    public long AttributionSecretInfo4 { get; set; }

    /// <summary>The game-log server's address; its path ends in "orvik_ng/". Empty: no session log is sent.</summary>
    public string GameLogServerUrl { get; set; } = "";

    /// <summary>The project code the game-log server files this game under (2 lower-case letters).</summary>
    public string GameLogProjectCode { get; set; } = "";

    /// <summary>The common server's base address, under which "common/gg_family" and "common/gdpr_info" answer.</summary>
    public string CommonServerUrl { get; set; } = "";

    /// <summary>The codes the common server knows the studio and this game by, for the age check.</summary>
    public string FamiliesStudioId { get; set; } = "";

    public string FamiliesProjectId { get; set; } = "0";

    /// <summary>The geolocation service's JSON endpoint (https only: the access key travels in its query).</summary>
    public string GeolocationUrl { get; set; } = "";

    /// <summary>The geolocation account's access key (15 letters and digits).</summary>
    public string GeolocationKey { get; set; } = "";

    /// <summary>The cross-promotion server's base address, under which "tev_xpm/get_xpm_info" answers.</summary>
    public string CrossPromotionUrl { get; set; } = "";

    /// <summary>The code the cross-promotion server knows this game by (three capital letters).</summary>
    public string CrossPromotionAppKey { get; set; } = "";

    /// <summary>The promoted title the single cross-promotion dialog links to.</summary>
    public string CrossPromotionDownloadLink { get; set; } = "";

    /// <summary>The publisher's promoted titles by short name, for the cross-promotion list dialog.</summary>
    public Dictionary<string, string> CrossPromotionTitles { get; set; } = new(StringComparer.Ordinal);

    public string RewardVideoID { get; set; } = "";

    public string RewardVideoID_Child { get; set; } = "";

    /// <summary>The store's application details page, up to and including its "id=" query key.</summary>
    public string StoreDetailsUrl { get; set; } = "";

    /// <summary>The game's identifier on the store.</summary>
    public string StoreAppId { get; set; } = "";

    /// <summary>The game's page on Google Play, opened by the update banner.</summary>
    public string GooglePlayPageUrl { get; set; } = "";

    /// <summary>The game's page on the App Store.</summary>
    public string AppStorePageUrl { get; set; } = "";

    /// <summary>The play-games leaderboard of the total score (18 letters, digits or underscores).</summary>
    public string LeaderBoardID { get; set; } = "";

    /// <summary>The play-games achievements of the game.</summary>
    public string[] AchievementIDs { get; set; } = Array.Empty<string>();

    /// <summary>The running game's configuration, read from its assets the first time it is asked for.</summary>
    public static PublisherConfig Current
    {
        get
        {
            var held = Held.Value;
            if (held == null)
            {
                held = Load(World.Current?.AssetsFolder ?? AssetPaths.FindAssetsFolder());
                Held.Value = held;
            }
            return held;
        }
        set => Held.Value = value;
    }

    public static PublisherConfig Load(string assetsFolder) => LoadFile(Path.Combine(assetsFolder, FileName));

    /// <summary>Reads a publisher file; a missing one gives the empty configuration, a broken one too, with a warning.</summary>
    public static PublisherConfig LoadFile(string path)
    {
        if (!File.Exists(path))
        {
            return new PublisherConfig();
        }
        try
        {
            // A null where text belongs would pass for a value: such a file counts as broken.
            var options = new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, RespectNullableAnnotations = true };
            return JsonSerializer.Deserialize<PublisherConfig>(File.ReadAllText(path), options) ?? new PublisherConfig();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warn("publisher configuration unreadable : " + Path.GetFileName(path));
            return new PublisherConfig();
        }
    }
}
