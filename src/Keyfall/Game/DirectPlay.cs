using Keyfall.Chart;
using Keyfall.Engine;
using Keyfall.Common;

namespace Keyfall.Game;

/// <summary>
/// Goes straight into one catalogue song (the window's --song option): builds its chart and opens
/// the game scene through the scene flow; with autoplay the game plays itself and takes every
/// continue. Without a continue dialog to answer a failure, the run is given up for the lobby.
/// </summary>
public static class DirectPlay
{
    /// <summary>Where the window's autoplay touches rows: a little above the bottom, as a player would.</summary>
    public const float WindowTouchLine = 520f;

    public static bool Start(World world, int songNumber, bool autoplay)
    {
        var catalogue = SongData.Inst;
        if (!catalogue.dicMusic.TryGetValue(songNumber, out var music))
        {
            Log.Warn("ERROR no song " + songNumber + " in the catalogue (" + catalogue.listMusic.Count + " songs)");
            return false;
        }
        if (!TryBuildChart(music))
        {
            return false;
        }
        GameManager.SessionCreated += game =>
        {
            if (autoplay)
            {
                game.Parent?.Add(new AutoPlayer(game) { TouchLine = WindowTouchLine, Continues = int.MaxValue });
            }
            else
            {
                game.ContinueDialogDue += GiveUpWithoutDialog;
            }
        };
        SceneControlManager.Inst.LoadScene(SceneType.Game, SceneChangeEffect.None);
        return true;
    }

    /// <summary>Builds the song's chart the way a chosen song starts, but without its loading screen: this scene change has none.</summary>
    private static bool TryBuildChart(Music music)
    {
        var parser = SongParser.Inst;
        var wasTestTool = parser.isTestTool;
        parser.isTestTool = true;
        var built = parser.PlaySong(music);
        parser.isTestTool = wasTestTool;
        return built;
    }

    private static void GiveUpWithoutDialog(GameManager game) => game.StartRoutine(GiveUpUnlessAnswered(game));

    /// <summary>A frame later, if no dialog took the failure, the run ends as a declined continue would.</summary>
    private static System.Collections.IEnumerator GiveUpUnlessAnswered(GameManager game)
    {
        yield return null;
        if (game.IsWaitingForContinue && (!PopupManager.HasInstance || PopupManager.Inst.CurrentPopup == null))
        {
            SceneControlManager.Inst.LoadScene(SceneType.Lobby, SceneChangeEffect.None);
        }
    }
}
