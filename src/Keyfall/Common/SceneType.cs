/*
 * Tells scenes apart; the back key offers quitting only in Lobby.
 */
namespace Keyfall.Common;

public enum SceneType
{
    None = -1,
    FirstLoad = 0,
    Lobby = 1,
    Game = 2,
}
