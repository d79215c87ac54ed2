namespace Keyfall.Services;

/// <summary>What the reachability monitor last found; only <see cref="Offline"/> counts as no network.</summary>
public enum NetStatus
{
    Offline = 0,
    PendingVerification = 1,
    Error = 2,
    Mismatch = 3,
    Verified = 4,
}
