namespace Keyfall.Services;

/// <summary>The outcome of one rewarded-video show.</summary>
public enum AdNetworkState
{
    Closed = 0,
    Failed = 1,
    Rewarded = 2,
}
