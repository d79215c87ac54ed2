using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>
/// Every sound of the game is a named clip on the sound player's effect channel: the effects by
/// number through a fixed table, the song's notes (and the failure sound) by clip name.
/// </summary>
public static class SoundSFX
{
    private static readonly Dictionary<SFXIndex, string> dicString = new()
    {
        [SFXIndex.Click] = "vesk_common_click",
        [SFXIndex.GamePlayInLobby] = "vesk_lobby_play",
        [SFXIndex.GetJewelInShop1] = "vesk_lobby_jewel_get_01",
        [SFXIndex.GetJewelInShop2] = "vesk_lobby_jewel_get_02",
        [SFXIndex.GetJewelInShop3] = "vesk_lobby_jewel_get_03",
        [SFXIndex.UseJewelInLobby] = "vesk_lobby_use_jewel",
        [SFXIndex.UseJewelInGame] = "vesk_ingame_popup_revive",
        [SFXIndex.BonusTimeStart] = "vesk_ingame_bonus_time_start",
        [SFXIndex.GetBonusJewel] = "vesk_ingame_bonus_time_tile_get",
        [SFXIndex.ResultPopupDefault] = "vesk_result_popup_default",
        [SFXIndex.ResultPopupStar1] = "vesk_result_popup_star_01",
        [SFXIndex.ResultPopupStar2] = "vesk_result_popup_star_02",
        [SFXIndex.ResultPopupStar3] = "vesk_result_popup_star_03",
        [SFXIndex.ResultPopupCrown1] = "vesk_result_popup_crown_01",
        [SFXIndex.ResultPopupCrown2] = "vesk_result_popup_crown_02",
        [SFXIndex.ResultPopupCrown3] = "vesk_result_popup_crown_03",
        [SFXIndex.GameStartButton_0] = "vesk_ingame_start_cat",
        [SFXIndex.GameStartButton_1] = "vesk_ingame_start_dog",
        [SFXIndex.GameStartButton_2] = "vesk_ingame_start_cat_2",
        [SFXIndex.GameStartButton_3] = "vesk_ingame_start_cat_3",
        [SFXIndex.GameStartButton_4] = "vesk_ingame_start_cat_4",
        [SFXIndex.GameStartButton_5] = "vesk_ingame_start_hamster",
        [SFXIndex.GameStartButton_6] = "vesk_ingame_start_panda",
        [SFXIndex.GameStartButton_7] = "vesk_ingame_start_rabbit",
        [SFXIndex.GameStartButton_8] = "vesk_ingame_start_shark",
        [SFXIndex.GameStartButton_9] = "vesk_ingame_start_turtle",
        [SFXIndex.GameStartButton_10] = "vesk_ingame_start_cat_5",
        [SFXIndex.GameStartButton_11] = "vesk_ingame_start_cat_6",
        [SFXIndex.GameStartButton_12] = "vesk_ingame_start_cat_7",
        [SFXIndex.GameStartButton_13] = "vesk_ingame_start_dog_2",
        [SFXIndex.GameStartButton_14] = "vesk_ingame_start_dog_3",
        [SFXIndex.GameStartButton_15] = "vesk_ingame_start_cat_8",
        [SFXIndex.GameStartButton_16] = "vesk_ingame_start_bird",
        [SFXIndex.LobbySignal] = "vesk_lobby_signal",
        [SFXIndex.LobbySignalChristmas] = "vesk_lobby_signal_xmas",
    };

    /// <summary>The clip name of an effect, or null when the table has none for it.</summary>
    public static string? ClipName(SFXIndex index) => dicString.TryGetValue(index, out var name) ? name : null;

    /// <summary>Plays an effect by number; an index without a clip logs "not set sound index" and plays nothing.</summary>
    public static bool Play(SFXIndex index)
    {
        if (!dicString.TryGetValue(index, out var clip))
        {
            Log.Warn("not set sound index");
            return false;
        }
        return Play(clip);
    }

    /// <summary>Plays a clip by name (song notes, the failure sound); earlier sounds keep sounding.</summary>
    public static bool Play(string clipName) => World.Current.Sound.Play(clipName);

    /// <summary>Plays a song's note at the song's note level (its header's gain), so every song sounds equally loud.</summary>
    public static bool PlayNote(string clipName, float volume) => World.Current.Sound.PlayNote(clipName, volume);

    /// <summary>Has the clips decoded ahead of play, off the game thread, so no note waits on the disk or the decoder.</summary>
    public static void Preload(IEnumerable<string> clipNames)
    {
        foreach (var clip in clipNames)
        {
            World.Current.Sound.Preload(clip);
        }
    }

    /// <summary>Has every effect decoded at start, so none is decoded on its first play (a click, the lobby's jingle, a jewel).</summary>
    public static void PreloadEffects() => Preload(dicString.Values);
}
