using Keyfall.Engine;

namespace Keyfall.Services;

/// <summary>A first name for a new player on the leaderboard, "Jazzy Whiskers 42" and the like, until the player picks one.</summary>
public static class FriendlyPlayerName
{
    private static readonly string[] Adjectives = { "Happy", "Lucky", "Sunny", "Jazzy", "Swift", "Merry", "Cozy", "Brave", "Gentle", "Bright", "Dreamy", "Sparkly", "Nimble", "Mellow" };
    private static readonly string[] Nouns = { "Kitten", "Whiskers", "Paws", "Tabby", "Mittens", "Pianist", "Melody", "Tempo", "Maestro", "Purr", "Sonata", "Tuner" };

    public static string Make(IRandomSource random) =>
        Adjectives[random.Range(0, Adjectives.Length)] + " " + Nouns[random.Range(0, Nouns.Length)] + " " + random.Range(10, 100);
}
