namespace Keyfall.Game;

/// <summary>The tile pictures that depend on the selected skin's group: skins 1 to 17 use the first, later skins the second.</summary>
public sealed class TileGameTexture
{
    public const int LastSkinOfFirstGroup = 17;

    public string[] whiteSprites = { "game/touched_tile", "game/touched_tile" };

    public string[] bonusTileSprites = { "game/bonus_tile", "game/bonus_tile" };

    public string? GetSprite(TileGameTextureType type) => GetSprite(type, GameProfile.TileIndex);

    public string? GetSprite(TileGameTextureType type, int skin)
    {
        var element = skin > LastSkinOfFirstGroup ? 1 : 0;
        return type switch
        {
            TileGameTextureType.White => whiteSprites[element],
            TileGameTextureType.BonusTile => bonusTileSprites[element],
            _ => null,
        };
    }
}
