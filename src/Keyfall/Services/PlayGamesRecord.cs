namespace Keyfall.Services;

/// <summary>One new best on a leaderboard of the local play-games service: the score and when it was set (UTC seconds since 1970).</summary>
public sealed class PlayGamesRecord
{
    public int Score { get; set; }

    public long Time { get; set; }
}
