using System.Collections;
using Keyfall.Common;
using Keyfall.Engine;

namespace Keyfall.Services;

/// <summary>
/// Promotion of the publisher's other titles. At start-up it asks the cross-promotion server whether
/// a promotion runs; if so it loads the pictures of the placements this game uses, from its own cache
/// folder when the promotion's version is unchanged, else from the image server, and hands them to
/// the screen elements that registered. Everything the server names is outside input: a picture's
/// file name must be a bare name inside the cache folder, a download must be a PNG or JPEG of bounded
/// size, and only web addresses are opened.
/// </summary>
public sealed class TevCrossPromotion : ManagerSingleton<TevCrossPromotion>
{
    public const string KEY_XPM_VERSION = "TevXPMVer";
    public const string RequestPath = "tev_xpm/get_xpm_info";
    public const string CacheFolderName = "xpm";

    /// <summary>The largest picture taken from the image server.</summary>
    public const long MaxImageBytes = 4L * 1024 * 1024;

    /// <summary>The longest side, in pixels, of a picture taken.</summary>
    public const int MaxImageSide = 4096;

    private const long AnswerCap = 256 * 1024;
    private const int MaxFileNameLength = 128;
    private static readonly TevXPMSource[] LoadOrder = { TevXPMSource.Icon, TevXPMSource.Banner, TevXPMSource.Popup };
    private readonly List<ITevCrossPromotionObserver> listObserver = new();
    private readonly List<TevXPMSource> listEnableSource = new() { TevXPMSource.Banner };

    /// <summary>The code the server knows this game by (publisher configuration).</summary>
    public string APP_KEY => PublisherConfig.Current.CrossPromotionAppKey;

    /// <summary>A promotion is running.</summary>
    public bool IsEnable { get; private set; }

    /// <summary>The server has answered and the pictures are ready (or there is nothing to show).</summary>
    public bool IsCompleted { get; private set; }

    /// <summary>The last answer; an empty record until then.</summary>
    public TevCPData data { get; private set; } = new();

    /// <summary>The pictures by sprite name, each null until loaded.</summary>
    public string? textureIcon { get; private set; }

    public string? textureBanner { get; private set; }

    public string? texturePopup { get; private set; }

    /// <summary>The placements this game uses; only they load pictures.</summary>
    public IReadOnlyList<TevXPMSource> EnabledSources => listEnableSource;

    /// <summary>Where pictures are kept between runs; null keeps them for this run only.</summary>
    public string? CacheFolder { get; set; }

    /// <summary>The creative name a placement reports in the link-out.</summary>
    public static string CreativeName(TevXPMSource source) => source switch
    {
        TevXPMSource.Icon => "icon",
        TevXPMSource.Banner => "banner",
        TevXPMSource.Popup => "front_popup",
        _ => "message",
    };

    /// <summary>The stored-settings key of a placement's last downloaded file name (BannerName, ...).</summary>
    public static string FileNameKey(TevXPMSource source) => source + "Name";

    /// <summary>Asks the server and starts loading the pictures. Called once at start-up.</summary>
    public void LoadData() => StartRoutine(Request());

    /// <summary>Registers a screen element for the pictures; a second registration is ignored.</summary>
    public void AddObserver(ITevCrossPromotionObserver obj)
    {
        if (!listObserver.Contains(obj))
        {
            listObserver.Add(obj);
        }
    }

    public string? GetTexture(TevXPMSource source) => source switch
    {
        TevXPMSource.Icon => textureIcon,
        TevXPMSource.Banner => textureBanner,
        TevXPMSource.Popup or TevXPMSource.Message => texturePopup,
        _ => null,
    };

    /// <summary>Sends the player to the promoted title, telling it which placement was pressed.</summary>
    public void OnPressBanner(TevXPMSource xpmSource)
    {
        if (!Enum.IsDefined(xpmSource) || data.xpm_url.Length == 0)
        {
            return;
        }
        var address = data.xpm_url + string.Format(System.Globalization.CultureInfo.InvariantCulture, "&adgroup={0}&creative={1}", Uri.EscapeDataString(APP_KEY), CreativeName(xpmSource));
        if (!IsWebAddress(address))
        {
            Log.Warn("[XPM] link-out refused : not a web address");
            return;
        }
        World!.Urls.Open(address);
    }

    /// <summary>
    /// Whether a server-given picture name may name a file in the cache folder: a bare file name, with
    /// no folder part, no "..", no characters a file name cannot hold, not empty and not too long.
    /// </summary>
    public static bool IsBareFileName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > MaxFileNameLength || name.Contains("..", StringComparison.Ordinal)
            || name.Contains('/') || name.Contains('\\') || name.Contains(':') || Path.IsPathRooted(name) || name != name.Trim())
        {
            return false;
        }
        foreach (var c in name)
        {
            if (char.IsControl(c) || Array.IndexOf(Path.GetInvalidFileNameChars(), c) >= 0)
            {
                return false;
            }
        }
        return true;
    }

    protected override void Update()
    {
        if (!IsEnable || !IsCompleted || listObserver.Count == 0)
        {
            return;
        }
        // Those that register while being served wait for the next frame.
        var served = listObserver.ToArray();
        listObserver.RemoveRange(0, served.Length);
        foreach (var observer in served)
        {
            if (observer is not Node { IsDestroyed: true })
            {
                observer.SetImage();
            }
        }
    }

    private static bool IsWebAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) && uri.Host.Length > 0;

    private IEnumerator Request()
    {
        var server = PublisherConfig.Current.CrossPromotionUrl;
        if (server.Length == 0)
        {
            Log.Info("[XPM] no cross promotion : no server configured");
            IsCompleted = true;
            yield break;
        }
        var fields = new[] { new KeyValuePair<string, string>("app_key", APP_KEY), new KeyValuePair<string, string>("device", "aos") };
        var request = World!.Http.PostForm(ServerAddress.Join(server, RequestPath), fields, TevCPData.Read, maxBytes: AnswerCap);
        yield return request.UntilDone;
        if (!request.Result!.Success)
        {
            Log.Info("[XPM] request failed : " + request.Result.Error);
            IsCompleted = true;
            yield break;
        }
        if (request.Value is not { } answer)
        {
            Log.Info("[XPM] answer unreadable");
            IsCompleted = true;
            yield break;
        }
        data = answer;
        IsEnable = answer.show_on == 1;
        if (!IsEnable)
        {
            IsCompleted = true;
            yield break;
        }
        yield return LoadImages();
        IsCompleted = true;
    }

    private IEnumerator LoadImages()
    {
        var settings = World!.Settings;
        var info = data.xpm_image_info;
        var version = data.data_version.table_version;
        var needed = new HashSet<TevXPMSource>(LoadOrder);
        if (settings.GetInt(KEY_XPM_VERSION, 0) == version && CacheFolder != null)
        {
            foreach (var source in LoadOrder)
            {
                var name = ServerFileName(info, source);
                if (!listEnableSource.Contains(source) || !IsBareFileName(name))
                {
                    continue;
                }
                var cached = ReadCached(name);
                if (cached != null)
                {
                    SetTexture(source, World.Pictures.Add("xpm/" + name, cached));
                    needed.Remove(source);
                    Log.Info("[XPM] " + (source == TevXPMSource.Popup ? "popup" : CreativeName(source)) + " image completed from local file");
                }
            }
        }
        settings.SetInt(KEY_XPM_VERSION, version);
        foreach (var source in LoadOrder)
        {
            if (listEnableSource.Contains(source) && needed.Contains(source))
            {
                yield return Download(info.url, ServerFileName(info, source), source);
            }
        }
    }

    private static string ServerFileName(TevCPData_ImageInfo info, TevXPMSource source) => source switch
    {
        TevXPMSource.Icon => info.icon_name,
        TevXPMSource.Banner => info.banner_name,
        _ => info.front_popup_name,
    };

    private IEnumerator Download(string baseUrl, string name, TevXPMSource source)
    {
        if (!IsBareFileName(name))
        {
            Log.Warn("[XPM] picture name refused for " + CreativeName(source));
            yield break;
        }
        var request = World!.Http.GetBytes(baseUrl + Uri.EscapeDataString(name), maxBytes: MaxImageBytes);
        yield return request.UntilDone;
        var result = request.Result!;
        if (!result.Success)
        {
            Log.Info("[XPM] download failed : " + name + " (" + result.Error + ")");
            yield break;
        }
        if (!ImageFileKind.IsPicture(result.Bytes, MaxImageSide))
        {
            Log.Warn("[XPM] download is not a picture : " + name);
            yield break;
        }
        SetTexture(source, World.Pictures.Add("xpm/" + name, result.Bytes));
        if (Store(name, FileNameKey(source), result.Bytes))
        {
            Log.Info("[XPM] completed download file : " + name);
        }
    }

    /// <summary>Replaces the cached file of a placement by the new picture; false when there is no folder or it cannot be written.</summary>
    private bool Store(string name, string key, byte[] file)
    {
        if (CacheFolder == null)
        {
            Log.Info("[XPM] pictures are kept for this run only : no storage folder");
            return false;
        }
        var settings = World!.Settings;
        try
        {
            Directory.CreateDirectory(CacheFolder);
            var path = Path.Combine(CacheFolder, name);
            var previous = settings.GetString(key);
            if (previous.Length > 0 && previous != name && IsBareFileName(previous))
            {
                File.Delete(Path.Combine(CacheFolder, previous));
            }
            // Written aside, then put in place, so a kill mid-write never leaves half a picture under the real name.
            var part = path + ".part";
            File.WriteAllBytes(part, file);
            File.Move(part, path, overwrite: true);
            settings.SetString(key, name);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn("[XPM] picture not kept : " + name + " (" + ex.GetType().Name + ")");
            return false;
        }
    }

    /// <summary>A cached picture that is still a picture; null when there is none.</summary>
    private byte[]? ReadCached(string name)
    {
        var path = Path.Combine(CacheFolder!, name);
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > MaxImageBytes)
            {
                return null;
            }
            var file = File.ReadAllBytes(path);
            return ImageFileKind.IsPicture(file, MaxImageSide) ? file : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void SetTexture(TevXPMSource source, string sprite)
    {
        switch (source)
        {
            case TevXPMSource.Icon:
                textureIcon = sprite;
                break;
            case TevXPMSource.Banner:
                textureBanner = sprite;
                break;
            default:
                texturePopup = sprite;
                break;
        }
    }
}
