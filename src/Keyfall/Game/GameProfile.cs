using System.Collections.Concurrent;
using Keyfall.Progress;

namespace Keyfall.Game;

/// <summary>
/// What a game needs from the player's profile and the tile skin collection, in one place: the
/// selected skin, its pictures and voice, the first-play flags and the play counter.
/// </summary>
public static class GameProfile
{
    // Names made from the skin number alone, the same for every running game; two games may ask at once.
    private static readonly ConcurrentDictionary<int, string> TileSprites = new();
    private static readonly ConcurrentDictionary<int, string> LongSprites = new();

    /// <summary>The selected tile skin, from 1.</summary>
    public static int TileIndex => PlayerDataManager.Inst.TileIndex;

    public static bool IsFirstPlayer => PlayerDataManager.Inst.IsFirstPlayer;

    public static bool IsFirstPlayBySession => PlayerDataManager.Inst.IsFirstPlayBySession;

    /// <summary>The player pressed the normal start button in this run of the application.</summary>
    public static void MarkNormalStartPressed() => PlayerDataManager.Inst.IsFirstPlayBySession = false;

    /// <summary>A game has started: the profile's total, kept in memory until the result dialog stores it.</summary>
    public static void CountGameStarted() => PlayerDataManager.Inst.TotalPlayCount++;

    public static bool IsTutorialShown => PlayerDataManager.Inst.IsTutorialShown;

    /// <summary>The voice of a skin (its start sound is effect 16 + voice); 0 for a skin the table lacks.</summary>
    public static int Voice(int tileIndex) => TileData.Inst.dicTileSheetData.TryGetValue(tileIndex, out var skin) ? skin.Voice : 0;

    public static string SingleTileSprite(int tileIndex) => SkinSprite(TileData.Inst.listSingleTileSprite, TileSprites, tileIndex, "tile");

    public static string LongTileSprite(int tileIndex) => SkinSprite(TileData.Inst.listLongTileSprite, LongSprites, tileIndex, "long");

    /// <summary>The skin's picture from the collection; a skin beyond its lists gets the picture name of the shared art scheme, made once.</summary>
    private static string SkinSprite(List<string> sprites, ConcurrentDictionary<int, string> made, int tileIndex, string kind)
    {
        if (tileIndex >= 1 && tileIndex <= sprites.Count)
        {
            return sprites[tileIndex - 1];
        }
        return made.GetOrAdd(tileIndex, static (index, part) => "skins/" + Math.Max(1, index).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "_" + part, kind);
    }
}
