namespace Keyfall.Services;

/// <summary>The player's standing on one leaderboard of the local play-games service.</summary>
public sealed class PlayGamesBoard
{
    /// <summary>New bests kept for the leaderboard screen, oldest first.</summary>
    public const int HistoryLength = 10;

    public int Best { get; set; }

    public List<PlayGamesRecord> History { get; set; } = new();
}
