namespace Keyfall.Services;

/// <summary>The common part of a game-log request, serialised field by field in this order.</summary>
public sealed class NetReqCommon
{
    public string platform { get; set; } = "android";

    /// <summary>The project code the server files this game under.</summary>
    public string project { get; set; } = "";

    public string deviceId { get; set; } = "";

    /// <summary>The advertising identifier as far as known; empty until the platform has answered.</summary>
    public string adId { get; set; } = "";

    /// <summary>"first" for the application's start, "resume" for a return after more than 30 minutes.</summary>
    public string byEvent { get; set; } = "";
}
