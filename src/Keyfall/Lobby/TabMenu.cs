
namespace Keyfall.Lobby;

public enum TabMenu
{
    Music = 0,
    Like = 1,

    /// <summary>The player's own songs, made from their MIDI and ABC files.</summary>
    Mine = 2,
    Max = 3,
}
