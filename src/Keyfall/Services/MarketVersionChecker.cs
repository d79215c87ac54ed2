using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Keyfall.Engine;
using Keyfall.Common;

namespace Keyfall.Services;

/// <summary>
/// Reads the game's store page once to learn which version the store offers, and opens the update
/// banner when it is newer than the running one. Runs in the background; any failure leaves the
/// state at None until the next start.
/// </summary>
public sealed class MarketVersionChecker : Node
{
    public enum VersionState
    {
        None = 0,
        OldVersion = 1,
        EqualMarketVersion = 2,
    }

    public const string AndroidRegex = "Current Version</div><span[^>]*?><div><span[^>]*?>(.*?)</span></div>";

    /// <summary>Longest version text taken from the page; anything longer is not a version.</summary>
    public const int MaxVersionLength = 32;

    // The page is outside input: the search is bounded in time, and what it captures is only ever compared, never run.
    private static readonly Regex VersionPattern = new(AndroidRegex, RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));
    private static readonly Regex VersionText = new("^[0-9A-Za-z.+-]+$", RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));

    private string storeVersion = "";
    private bool storeVersionReady;

    public MarketVersionChecker() : base("MarketVersionChecker")
    {
    }

    /// <summary>The game's identifier on the store.</summary>
    public string appBundleId { get; private set; } = "";

    /// <summary>The running version.</summary>
    public string currentVersion { get; private set; } = "";

    /// <summary>The store's details page up to and including "id=" (publisher configuration).</summary>
    public string AndroidUrl { get; private set; } = "";

    /// <summary>How long the store may take to answer; null leaves it to the world's web requests.</summary>
    public TimeSpan? RequestTimeout { get; set; }

    public VersionState CurrentVersionState { get; private set; } = VersionState.None;

    /// <summary>Raised when the store offers a newer version than this one (the lobby shows its update banner).</summary>
    public event Action? OldVersionFound;

    /// <summary>True once the check has finished, whatever its outcome.</summary>
    public bool IsFinished { get; private set; }

    public void Initialize()
    {
        var config = PublisherConfig.Current;
        appBundleId = config.StoreAppId;
        AndroidUrl = config.StoreDetailsUrl;
        currentVersion = GlobalSetting.ConfigData.AppVersion;
        StartRoutine(Check());
    }

    /// <summary>The store's version once read, else null.</summary>
    public string? GetStoreVersion() => storeVersionReady ? storeVersion : null;

    public void versionReady(string version)
    {
        storeVersion = version;
        storeVersionReady = true;
        UpdateVersionState();
    }

    /// <summary>Compares the running version with the store's, part by part as numbers; a newer store version opens the update banner.</summary>
    public void UpdateVersionState()
    {
        CurrentVersionState = VersionState.None;
        if (!storeVersionReady)
        {
            return;
        }
        var current = currentVersion.Split('.');
        var store = storeVersion.Split('.');
        if (current.Length < 3 || store.Length < 3)
        {
            return;
        }
        for (var i = 0; i < 3; i++)
        {
            var mine = PartOf(current[i]);
            var theirs = PartOf(store[i]);
            if (mine > theirs)
            {
                return;
            }
            if (theirs > mine)
            {
                CurrentVersionState = VersionState.OldVersion;
                OldVersionFound?.Invoke();
                return;
            }
        }
        CurrentVersionState = VersionState.EqualMarketVersion;
    }

    /// <summary>The store version in the page, spaces removed; null when the page does not show one.</summary>
    public static string? FindStoreVersion(string page)
    {
        Match match;
        try
        {
            match = VersionPattern.Match(page);
        }
        catch (RegexMatchTimeoutException)
        {
            return null;
        }
        if (!match.Success)
        {
            return null;
        }
        var version = match.Groups[1].Value.Replace(" ", "", StringComparison.Ordinal);
        return version.Length is > 0 and <= MaxVersionLength && VersionText.IsMatch(version) ? version : null;
    }

    private IEnumerator Check()
    {
        storeVersion = "";
        if (AndroidUrl.Length == 0 || appBundleId.Length == 0)
        {
            Log.Info("store version check skipped : no store page configured");
            IsFinished = true;
            yield break;
        }
        // The page is searched in the background: a long page of near misses costs the search time, not a frame.
        var request = World!.Http.GetText(AndroidUrl + Uri.EscapeDataString(appBundleId) + "&hl=en", FindStoreVersion, timeout: RequestTimeout);
        yield return request.UntilDone;
        IsFinished = true;
        var result = request.Result!;
        if (!result.Success)
        {
            Log.Info("store version check failed : " + result.Error);
            yield break;
        }
        var version = request.Value;
        if (version == null)
        {
            Log.Info("store version not found on the store page");
            yield break;
        }
        Log.Info("current version : " + currentVersion);
        Log.Info("version of application on store : " + version);
        versionReady(version);
    }

    /// <summary>A version part as a number; one that is not a whole number counts as 0.</summary>
    private static int PartOf(string part) =>
        int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
