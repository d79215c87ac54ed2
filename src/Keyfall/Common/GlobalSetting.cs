using System.Globalization;
using System.Text.Json;
using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>The values fixed per build: store, frame rate, and the versions read from the configuration file.</summary>
public static class GlobalSetting
{
    public const string ConfigFileName = "config.json.android";

    public const int FPS = 60;

    public const StoreMarket storeMarket = StoreMarket.GooglePlay;

    /// <summary>A configuration file is a few lines; one far bigger is not ours and is refused unread.</summary>
    private const long MaxConfigBytes = 1024 * 1024;

    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly WorldLocal<ConfigJson> Loaded = new(static () => new ConfigJson());

    /// <summary>The running game's configuration: a default record until <see cref="LoadConfigData"/> has run.</summary>
    public static ConfigJson ConfigData
    {
        get => Loaded.Value;
        private set => Loaded.Value = value;
    }


    /// <summary>The attribution service's application token; publisher configuration, empty when not configured.</summary>
    public static string attributionAppToken => PublisherConfig.Current.AttributionAppToken;

    /// <summary>
    /// Loads the configuration file from the assets and derives the version numbers from AppVersion.
    /// No file keeps the defaults; so does a broken one (unreadable, or a version that is not three
    /// whole numbers), with a warning, so that a bad build still starts.
    /// </summary>
    public static void LoadConfigData(string? assetsFolder = null)
    {
        var path = Path.Combine(assetsFolder ?? World.Current?.AssetsFolder ?? AssetPaths.FindAssetsFolder(), ConfigFileName);
        if (!File.Exists(path))
        {
            Log.Info("config missing : " + ConfigFileName);
            ConfigData = new ConfigJson();
            return;
        }
        try
        {
            if (new FileInfo(path).Length > MaxConfigBytes)
            {
                Log.Warn("config refused : " + ConfigFileName + " is larger than " + MaxConfigBytes + " bytes");
                ConfigData = new ConfigJson();
                return;
            }
            var config = JsonSerializer.Deserialize<ConfigJson>(File.ReadAllText(path), ReadOptions) ?? new ConfigJson();
            if (!ApplyVersion(config))
            {
                Log.Warn("config AppVersion is not major.minor.patch : " + config.AppVersion);
                ConfigData = new ConfigJson();
                return;
            }
            ConfigData = config;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warn("config unreadable : " + ex.Message);
            ConfigData = new ConfigJson();
        }
    }

    /// <summary>Replaces the three derived fields by what AppVersion says; false when it cannot be read.</summary>
    public static bool ApplyVersion(ConfigJson config)
    {
        // A null written where the version belongs reads as no version at all.
        var parts = (config.AppVersion ?? "").Split('.');
        if (parts.Length < 3
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var major)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var minor)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var patch))
        {
            return false;
        }
        config.AppVersionNumber = major * 100000 + minor * 100 + patch;
        config.AppContentVersion = parts[0] + "." + parts[1];
        config.AppVersionCode = major * 100000;
        return true;
    }

    /// <summary>Back to the defaults (a fresh start in tests).</summary>
    internal static void Reset() => ConfigData = new ConfigJson();
}
