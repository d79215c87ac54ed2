/*
 * Tells TileGameTexture.GetSprite which sprite array to read: touched or bonus.
 */
namespace Keyfall.Game;

public enum TileGameTextureType
{
    White = 0,
    BonusTile = 1,
}
