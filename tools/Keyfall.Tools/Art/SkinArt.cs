/*
 * Writes three pictures for each catalog entry through the ArtWriter, under the names by which
 * PictureFolder users later ask for them. LobbySize is both the canvas size and the size the bust
 * is fitted to, so the two stay equal.
 */
namespace Keyfall.Tools.Art;

/// <summary>The three pictures of every skin: skins/NN_lobby, skins/NN_tile, skins/NN_long.</summary>
internal static class SkinArt
{
    public const int LobbySize = 360;

    public static void WriteAll(ArtWriter writer)
    {
        foreach (var skin in SkinCatalog.All)
        {
            writer.Write("skins/" + skin.Key + "_lobby", LobbySize, LobbySize, c => CharacterPainter.DrawBustFitted(c, skin, LobbySize));
            writer.Write("skins/" + skin.Key + "_tile", TilePainter.Width, TilePainter.Height, c => TilePainter.DrawSingle(c, skin));
            writer.Write("skins/" + skin.Key + "_long", TilePainter.Width, TilePainter.Height, c => TilePainter.DrawLong(c, skin));
        }
    }
}
