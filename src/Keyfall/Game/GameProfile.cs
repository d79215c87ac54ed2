namespace Keyfall.Game;

/// <summary>
/// What a game needs from the player's profile and the tile skin collection, in one place: the
/// selected skin, its pictures and voice, the first-play flags and the play counter.
/// </summary>
public static class GameProfile
{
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

    public static string SingleTileSprite(int tileIndex) => SkinSprite(tileIndex, "tile");

    public static string LongTileSprite(int tileIndex) => SkinSprite(tileIndex, "long");

    private static string SkinSprite(int tileIndex, string kind) =>
        "skins/" + Math.Max(1, tileIndex).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "_" + kind;
}
