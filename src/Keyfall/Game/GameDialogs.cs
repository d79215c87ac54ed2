using Keyfall.Common;

namespace Keyfall.Game;

/// <summary>The dialogs of a game: the offer to continue after a failure, and the result.</summary>
public static class GameDialogs
{
    public static void Register(PopupList list)
    {
        list.Set(PopupType.PopupContinueGame, static () => new UIPopupContinueGame());
        list.Set(PopupType.PopupGameResult, static () => new UIPopupGameResult());
    }
}
