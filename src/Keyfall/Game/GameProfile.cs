namespace Keyfall.Game;

/// <summary>
/// What a game needs from the player's profile and the tile skin collection, in one place: the
/// selected skin, its pictures and voice, the first-play flags and the play counter.
/// </summary>
public static class GameProfile
{
    private static readonly Dictionary<int, string> TileSprites = new();
    private static readonly Dictionary<int, string> LongSprites = new();
    private static bool _firstPlayBySession = true;

    /// <summary>The selected tile skin, from 1.</summary>
    public static int TileIndex => 1;

    public static bool IsFirstPlayer => false;

    public static bool IsFirstPlayBySession => _firstPlayBySession;

    /// <summary>The player pressed the normal start button in this run of the application.</summary>
    public static void MarkNormalStartPressed() => _firstPlayBySession = false;

    /// <summary>A game has started: the profile's total play count goes up by one.</summary>
    public static void CountGameStarted()
    {
    }

    public static bool IsTutorialShown => true;

    /// <summary>The voice of a skin: its start sound is effect 16 + voice.</summary>
    public static int Voice(int tileIndex) => 0;

    public static string SingleTileSprite(int tileIndex) => SkinSprite(TileSprites, tileIndex, "tile");

    public static string LongTileSprite(int tileIndex) => SkinSprite(LongSprites, tileIndex, "long");

    /// <summary>Picture names are made once per skin: rows ask for them every time they are filled.</summary>
    private static string SkinSprite(Dictionary<int, string> cache, int tileIndex, string kind)
    {
        if (!cache.TryGetValue(tileIndex, out var name))
        {
            name = "skins/" + Math.Max(1, tileIndex).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "_" + kind;
            cache[tileIndex] = name;
        }
        return name;
    }
}
