
namespace Keyfall.Lobby;

public enum TabMenu
{
    Music = 0,
    Like = 1,
    Max = 2,
}
