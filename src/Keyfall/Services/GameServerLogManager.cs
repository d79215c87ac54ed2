using System.Collections;
using System.Text.Json;
using Keyfall.Common;
using Keyfall.Engine;

namespace Keyfall.Services;

/// <summary>
/// Tells the publisher's game-log server that a session has begun: once when the application starts,
/// and again when it returns from the background after more than 30 minutes. It also asks the
/// platform for the advertising identifier and starts the install-attribution service. The log is
/// sent and forgotten: its outcome never touches the game.
/// </summary>
public sealed class GameServerLogManager : ManagerSingleton<GameServerLogManager>
{
    public const string FirstEvent = "first";
    public const string ResumeEvent = "resume";
    public static readonly TimeSpan ResumeAfter = TimeSpan.FromMinutes(30);

    /// <summary>The server's answer is not read; a few kilobytes are plenty to see that it came.</summary>
    private const long AnswerCap = 64 * 1024;

    // Written by the platform's answer on its own thread, read on the game's: one reference, whole.
    private volatile string _advertisingId = "";

    /// <summary>The game-log server's address (publisher configuration); empty when there is none.</summary>
    public static string Url => PublisherConfig.Current.GameLogServerUrl;

    /// <summary>The advertising identifier once the platform has answered; empty until then (each running game its own).</summary>
    public static string AdvertisingID
    {
        get => Inst._advertisingId;
        set => Inst._advertisingId = value ?? "";
    }

    /// <summary>When this object was made, then the moment of the last pause.</summary>
    public DateTime lastSessionTime { get; private set; }

    /// <summary>The install-attribution service of this run; none without a data folder.</summary>
    public LocalAttributionRecorder? Attribution { get; set; }

    protected override void Awake()
    {
        base.Awake();
        lastSessionTime = World!.Clock.Now;
    }

    protected override void Start()
    {
        World!.AdvertisingId.Request((id, trackingEnabled, error) =>
        {
            // The identifier itself stays out of the log; whether it came does not.
            Log.Info("advertisingId " + (id.Length == 0 ? "(none)" : "(received)") + " " + trackingEnabled + " " + error);
            _advertisingId = id ?? "";
        });
        StartRoutine(SendSessionLog(FirstEvent));
        var config = PublisherConfig.Current;
        AttributionManager.InitAttribution_Release(config.AttributionAppToken, config.AttributionSecretId, config.AttributionSecretInfo1, config.AttributionSecretInfo2, config.AttributionSecretInfo3, config.AttributionSecretInfo4);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            lastSessionTime = World!.Clock.Now;
            return;
        }
        // Strictly more than 30 minutes; the pause time stays, so only a long pause reports.
        if (World!.Clock.Now - lastSessionTime > ResumeAfter)
        {
            StartRoutine(SendSessionLog(ResumeEvent));
        }
    }

    /// <summary>The request body: compact JSON, fields in their declared order.</summary>
    public static string BuildRequestJson(NetReqBody body) => JsonSerializer.Serialize(body);

    private NetReqBody MakeBody(string byEvent) => new()
    {
        COMMON = new NetReqCommon
        {
            project = PublisherConfig.Current.GameLogProjectCode,
            deviceId = World!.Device.UniqueIdentifier,
            adId = _advertisingId,
            byEvent = byEvent,
        },
    };

    private IEnumerator SendSessionLog(string byEvent)
    {
        var url = Url;
        if (url.Length == 0)
        {
            Log.Warn("session log not sent : no game-log server configured");
            yield break;
        }
        var body = MakeBody(byEvent);
        var json = BuildRequestJson(body);
        Log.Info("session log : " + BuildRequestJson(Masked(body)));
        var request = World!.Http.PostForm(url, new[] { new KeyValuePair<string, string>("reqData", json) }, maxBytes: AnswerCap);
        yield return request.UntilDone;
        if (!request.Result!.Success)
        {
            Log.Warn("session log failed : " + request.Result.Error);
        }
    }

    /// <summary>The body as the log may show it: without the device's and the advertising identifiers.</summary>
    private static NetReqBody Masked(NetReqBody body) => new()
    {
        COMMON = new NetReqCommon
        {
            platform = body.COMMON.platform,
            project = body.COMMON.project,
            deviceId = Hidden(body.COMMON.deviceId),
            adId = Hidden(body.COMMON.adId),
            byEvent = body.COMMON.byEvent,
        },
    };

    private static string Hidden(string value) => value.Length == 0 ? "" : "(hidden)";
}
