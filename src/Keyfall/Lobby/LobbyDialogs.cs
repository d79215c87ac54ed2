using Keyfall.Common;

namespace Keyfall.Lobby;

/// <summary>The lobby's dialogs: how to play, the new songs, the cat collection, and the player's own songs.</summary>
public static class LobbyDialogs
{
    public static void Register(PopupList list)
    {
        list.Set(PopupType.PopupTutorial, static () => new UIPopupTutorial());
        list.Set(PopupType.PopupNewSong, static () => new UIPopupNewSong());
        list.Set(PopupType.PopupTileCollection, static () => new UIPopupTileCollection());
        list.Set(PopupType.PopupOwnSongProblem, static () => new UIPopupOwnSongProblem());
        list.Set(PopupType.PopupOwnSongRemove, static () => new UIPopupOwnSongRemove());
    }
}
