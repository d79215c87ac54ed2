using Keyfall.Chart;
using Keyfall.Engine;

namespace Keyfall.Game;

/// <summary>
/// Goes straight into one catalogue song (the window's --song option): builds its chart, opens the
/// game scene and, with autoplay, lets the game play itself. Where no dialog is there to answer the
/// end of a run, a fresh run of the same song starts.
/// </summary>
public static class DirectPlay
{
    /// <summary>Where the window's autoplay touches rows: a little above the bottom, as a player would.</summary>
    public const float WindowTouchLine = 520f;

    public static bool Start(World world, int songNumber, bool autoplay)
    {
        GameScene.Register(world);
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
                // The self-playing game always continues, as a player who accepts every continue would.
                game.Parent?.Add(new AutoPlayer(game) { TouchLine = WindowTouchLine, Continues = int.MaxValue });
            }
            else
            {
                game.ContinueDialogDue += PlayAgain;
            }
            game.GameEnded += PlayAgain;
        };
        world.Scenes.LoadNow(GameScene.SceneName);
        return true;
    }

    private static bool TryBuildChart(Music music)
    {
        string text;
        try
        {
            text = File.ReadAllText(music.musicFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn("ERROR song file unreadable : " + music.musicFile + " (" + ex.Message + ")");
            return false;
        }
        var parser = SongParser.Inst;
        var wasTestTool = parser.isTestTool;
        parser.isTestTool = true;
        var built = parser.ParseTheSong(text, music);
        parser.isTestTool = wasTestTool;
        return built;
    }

    /// <summary>Without the continue and result dialogs, a finished or failed run is followed by a new one.</summary>
    private static void PlayAgain(GameManager game) => game.StartRoutine(PlayAgainSoon(game));

    private static System.Collections.IEnumerator PlayAgainSoon(GameManager game)
    {
        yield return Wait.Seconds(1.5f);
        game.World?.Scenes.LoadAdditive(GameScene.SceneName);
    }
}
