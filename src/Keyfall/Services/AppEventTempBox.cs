namespace Keyfall.Services;

/// <summary>
/// Counters and hand-over values that the wallet, the game and advertising update for the common
/// event parameters. One lives with the running game's event manager.
/// </summary>
public sealed class AppEventTempBox
{
    /// <summary>The balance just before the latest jewel change; -1 when none is waiting to be reported.</summary>
    public int jewelBalanceBeforeEvent = -1;

    /// <summary>Games started since launch; not stored.</summary>
    public int sessionGamePlayCount;

    /// <summary>Songs unlocked by video or jewels over the installation.</summary>
    public int UnlockedSongsCount;

    /// <summary>Rewarded videos watched to the reward over the installation.</summary>
    public int RewardAdCount;
}
