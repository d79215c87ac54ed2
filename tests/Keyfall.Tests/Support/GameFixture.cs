using Keyfall.Game;
using Keyfall.Lobby;
using Keyfall.Common;

namespace Keyfall.Tests.Support;

/// <summary>Ways into a game for the dialog tests: from the lobby, through the song row's play control.</summary>
public static class GameFixture
{
    public static UILobby EnterLobby(FrameHost game)
    {
        game.StepUntilScene(SceneType.Lobby);
        while (game.Popups.CurrentPopupType != PopupType.None)
        {
            game.Popups.Close();
        }
        game.Host.Step();
        return ((SceneLobby)game.Scenes.CurrentScene!).uiLobby;
    }

    public static GameManager EnterGame(FrameHost game, int song = 1)
    {
        var lobby = EnterLobby(game);
        foreach (var row in lobby.MusicList.Rows)
        {
            if (row.Index == song)
            {
                row.OnPressButtonPlay();
                break;
            }
        }
        game.StepUntilScene(SceneType.Game);
        // A first game opens the tutorial; the player reads it and closes it before playing.
        while (game.Popups.CurrentPopupType == PopupType.PopupTutorial)
        {
            game.Popups.CurrentPopup!.OnEventClose();
        }
        return GameManager.Inst;
    }

    public static UIPopupContinueGame OpenContinue(FrameHost game, GameManager session)
    {
        var popup = (UIPopupContinueGame)game.Popups.Open(PopupType.PopupContinueGame, session.RestartGame)!;
        game.Host.Step();
        return popup;
    }
}
