/*
 * Maps each clip name to a delegate that builds its sound. Building the table synthesises nothing:
 * the work happens when a caller invokes Make, and each call renders the clip again, since no
 * result is kept here. The caller passes a PianoBank to every delegate, but only the result popup
 * entries use it, to mix recorded piano notes into their stingers; the others discard it and rely
 * on synthesis alone.
 */
namespace Keyfall.Tools.Audio.Synthesis;

/// <summary>Every sound effect of the game under its clip name, in the order of the sound-effect indices.</summary>
public static class EffectLibrary
{
    /// <summary>
    /// Position is meaningful, so an entry inserted in the middle shifts the index of all that
    /// follow: vesk_common_click is 0, vesk_result_popup_default is 9 and the first cat is 16. That
    /// is why later variants such as vesk_ingame_start_cat_5 sit apart from their relatives. Name
    /// suffixes count from one but arguments from zero, and the crowns continue the stars' tiers,
    /// so crown_01 is tier 3.
    /// </summary>
    public static IReadOnlyList<(string Name, Func<PianoBank, AudioClip> Make)> All { get; } = new (string, Func<PianoBank, AudioClip>)[]
    {
        ("vesk_common_click", _ => UiEffects.Click()),
        ("vesk_lobby_play", _ => UiEffects.Play()),
        ("vesk_lobby_jewel_get_01", _ => UiEffects.JewelGet(0)),
        ("vesk_lobby_jewel_get_02", _ => UiEffects.JewelGet(1)),
        ("vesk_lobby_jewel_get_03", _ => UiEffects.JewelGet(2)),
        ("vesk_lobby_use_jewel", _ => UiEffects.UseJewel()),
        ("vesk_ingame_popup_revive", _ => UiEffects.Revive()),
        ("vesk_ingame_bonus_time_start", _ => UiEffects.BonusTimeStart()),
        ("vesk_ingame_bonus_time_tile_get", _ => UiEffects.BonusTileGet()),
        ("vesk_result_popup_default", ResultStingers.Default),
        ("vesk_result_popup_star_01", p => ResultStingers.Tier(p, 0)),
        ("vesk_result_popup_star_02", p => ResultStingers.Tier(p, 1)),
        ("vesk_result_popup_star_03", p => ResultStingers.Tier(p, 2)),
        ("vesk_result_popup_crown_01", p => ResultStingers.Tier(p, 3)),
        ("vesk_result_popup_crown_02", p => ResultStingers.Tier(p, 4)),
        ("vesk_result_popup_crown_03", p => ResultStingers.Tier(p, 5)),
        ("vesk_ingame_start_cat", _ => AnimalVoices.Cat()),
        ("vesk_ingame_start_dog", _ => AnimalVoices.Dog()),
        ("vesk_ingame_start_cat_2", _ => AnimalVoices.Kitten()),
        ("vesk_ingame_start_cat_3", _ => AnimalVoices.CatChirp()),
        ("vesk_ingame_start_cat_4", _ => AnimalVoices.LazyCat()),
        ("vesk_ingame_start_hamster", _ => AnimalVoices.Hamster()),
        ("vesk_ingame_start_panda", _ => AnimalVoices.Panda()),
        ("vesk_ingame_start_rabbit", _ => AnimalVoices.Rabbit()),
        ("vesk_ingame_start_shark", _ => AnimalVoices.Shark()),
        ("vesk_ingame_start_turtle", _ => AnimalVoices.Turtle()),
        ("vesk_ingame_start_cat_5", _ => AnimalVoices.DoubleMew()),
        ("vesk_ingame_start_cat_6", _ => AnimalVoices.PurrCat()),
        ("vesk_ingame_start_cat_7", _ => AnimalVoices.QuestionCat()),
        ("vesk_ingame_start_dog_2", _ => AnimalVoices.Puppy()),
        ("vesk_ingame_start_dog_3", _ => AnimalVoices.SmallDog()),
        ("vesk_ingame_start_cat_8", _ => AnimalVoices.SleepyCat()),
        ("vesk_ingame_start_bird", _ => AnimalVoices.Bird()),
        ("vesk_lobby_signal", _ => UiEffects.LobbySignal()),
        ("vesk_lobby_signal_xmas", _ => UiEffects.LobbySignalChristmas()),
    };
}
