namespace Keyfall.Services;

/// <summary>What the local play-games service keeps for the player of this device: the name, the leaderboards and the completed achievements.</summary>
public sealed class PlayGamesProfile
{
    public string PlayerName { get; set; } = "";

    public Dictionary<string, PlayGamesBoard> Leaderboards { get; set; } = new();

    public List<string> CompletedAchievements { get; set; } = new();
}
