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

    private static PublisherConfig? _current;

    public string InstallLink { get; set; } = "";

    public string PrivacyPolicyUrl { get; set; } = "";

    public string TermsOfServiceUrl { get; set; } = "";

    public string SupportMail { get; set; } = "";

    public string AttributionAppToken { get; set; } = "";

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

    /// <summary>The configuration of the running build, read on first use.</summary>
    public static PublisherConfig Current
    {
        get => _current ??= Load(World.Current?.AssetsFolder ?? AssetPaths.FindAssetsFolder());
        set => _current = value;
    }

    public static PublisherConfig Load(string assetsFolder)
    {
        var path = Path.Combine(assetsFolder, FileName);
        if (!File.Exists(path))
        {
            return new PublisherConfig();
        }
        try
        {
            return JsonSerializer.Deserialize<PublisherConfig>(File.ReadAllText(path), new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) ?? new PublisherConfig();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warn("publisher configuration unreadable : " + FileName);
            return new PublisherConfig();
        }
    }
}
