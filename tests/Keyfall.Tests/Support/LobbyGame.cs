using Keyfall.Engine;
using Keyfall.Services;
using Keyfall.Game;
using Keyfall.Common;

namespace Keyfall.Tests.Support;

/// <summary>The whole game in its lobby with a small skin, quest and option table, every effect clip, and no dialog open.</summary>
public static class LobbyGame
{
    /// <summary>Skins: 1 and 2 free, 3 for 50 jewels (hot), 4 for three videos (premium), 5 for 500 jewels (new).</summary>
    public const string Tiles = """
        [{"Index":1,"Locktype":"Free","Price":0,"Voice":0,"Tag":0,"Count":0},
         {"Index":2,"Locktype":"Free","Price":0,"Voice":1,"Tag":0,"Count":0},
         {"Index":3,"Locktype":"Jewel","Price":50,"Voice":2,"Tag":2,"Count":0},
         {"Index":4,"Locktype":"Ad","Price":0,"Voice":3,"Tag":3,"Count":3},
         {"Index":5,"Locktype":"Jewel","Price":500,"Voice":4,"Tag":1,"Count":0}]
        """;

    private static readonly string[] Keys =
    {
        "INVITE_FRIENDS_TEXT", "SHARE_CHOOSER_TEXT", "SHARE_MESSAGE_BODY", "SHARE_COPIED", "SHARE_NOT_COPIED", "SONG_TITLE_1", "SONG_TITLE_2", "SONG_TITLE_3",
        "CAT_NAME_1", "CAT_NAME_2", "CAT_NAME_3", "CAT_NAME_4", "CAT_NAME_5", "TOP_MENU_RANK_NOT_SIGNED_IN", "TILE_NOT_ENOUGH_JEWELS", "CS_TITLE", "CS_DESCRIPTION",
        "CREDITS_MUSIC", "CREDITS_SOUND",
    };

    public static FrameHost Start(ISettingsStore? settings = null, SongRow[]? songs = null, Action<TempAssets>? assets = null, string? dataFolder = null, string[]? args = null)
    {
        var game = new FrameHost(settings: settings, songs: songs, dataFolder: dataFolder, args: args, extraAssets: a =>
        {
            a.Write("tables/TileSheet.json", "{\"dataArray\":" + Tiles + "}");
            a.Write("tables/DataSheet.json", "{\"dataArray\":" + ProgressWorld.DefaultOptions + "}");
            a.Write("tables/QuestSheet.json", "{\"dataArray\":" + ProgressWorld.DefaultQuests + "}");
            LangFixture.Write(a, Keys);
            foreach (var index in Enum.GetValues<SFXIndex>())
            {
                a.WriteSilentClip(SoundSFX.ClipName(index)!);
            }
            assets?.Invoke(a);
        });
        game.StepUntilScene(SceneType.Lobby);
        // The first run's play-games sign-in answers with a toast of its own; let it come before the test's.
        Assert.True(game.StepUntilReal(() => !PlayServiceManager.Inst.IsSignInPending), "the first sign-in never ended");
        while (game.Popups.CurrentPopupType != PopupType.None)
        {
            game.Popups.Close();
        }
        game.Host.Step();
        return game;
    }

    /// <summary>Taps a control where it was last drawn, as a player would, and lets the frame handle it.</summary>
    public static void Press(FrameHost game, Node control)
    {
        game.Host.Step();
        game.Host.Tap(control);
        game.Host.Step();
    }

    /// <summary>Asks for a video and watches it to the reward.</summary>
    public static void WatchVideo(FrameHost game, Action ask, Func<bool> rewarded)
    {
        game.WaitForVideo();
        ask();
        var card = game.WaitForCard();
        game.Host.StepSeconds(5.1);
        card.BtnClose.Click();
        Assert.True(game.StepUntilReal(rewarded), "the reward did not arrive");
    }

    /// <summary>Whether a clip was played since the given count of plays.</summary>
    public static bool Played(FrameHost game, SFXIndex index, int since = 0)
    {
        var name = SoundSFX.ClipName(index);
        for (var i = since; i < game.Host.Sound.Played.Count; i++)
        {
            if (game.Host.Sound.Played[i].Clip == name)
            {
                return true;
            }
        }
        return false;
    }
}
