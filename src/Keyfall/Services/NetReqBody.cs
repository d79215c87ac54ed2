namespace Keyfall.Services;

/// <summary>The body of a game-log request: an object whose one key is COMMON.</summary>
public sealed class NetReqBody
{
    public NetReqCommon COMMON { get; set; } = new();
}
