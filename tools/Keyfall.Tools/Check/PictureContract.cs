/*
 * Builds the picture names that PictureChecker looks up, as paths below the images folder with
 * forward slashes and no extension. Names is filled once from the fixed lists in Build, while
 * SkinPictures makes the names of one skin on demand from its number. A name added here without
 * its file becomes a fault in the picture check.
 */
namespace Keyfall.Tools.Check;

/// <summary>
/// The pictures the game asks for by name (files under assets/images, without ".png"), besides the three
/// pictures of every skin in the tile skin table.
/// </summary>
public static class PictureContract
{
    public static readonly IReadOnlyList<string> Names = Build();

    public static IReadOnlyList<string> SkinPictures(int index)
    {
        // The number is padded to at least two digits: 7 gives skins/07 and 12 gives skins/12.
        var key = "skins/" + index.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        // PictureChecker applies its height rule to names ending in _long, so that ending must
        // change in both places.
        return new[] { key + "_lobby", key + "_tile", key + "_long" };
    }

    private static List<string> Build()
    {
        var names = new List<string> { "icon", "title/background", "title/logo", "lobby/background", "lobby/background_xmas" };
        // Both ends are included: game/background_0 to game/background_6, seven pictures.
        for (var tier = 0; tier <= 6; tier++)
        {
            names.Add("game/background_" + tier);
        }
        foreach (var game in new[]
        {
            "start_row", "button_normal", "button_endless", "bonus_tile", "wrong_lane", "fail_blink", "hold_bar",
            "sound_spot", "tierup_effect", "lane_divider", "touched_tile",
        })
        {
            names.Add("game/" + game);
        }
        foreach (var ui in new[]
        {
            "jewel", "star_on", "star_off", "crown_on", "crown_off", "dialog_frame",
            "button_green", "button_green_pressed", "button_blue", "button_blue_pressed",
            "button_pink", "button_pink_pressed", "button_grey", "button_grey_pressed", "button_close",
            "tab_on", "tab_off", "badge_new", "badge_hot", "badge_premium", "lock", "heart_on", "heart_off",
            "menu_sound_on", "menu_sound_off", "menu_quest", "menu_share", "menu_leaderboard", "menu_options",
            "menu_credits", "menu_mail", "menu_skins", "loading", "banner_frame", "song_row", "top_bar",
            "play_video", "gift", "check", "free_jewel",
        })
        {
            names.Add("ui/" + ui);
        }
        return names;
    }
}
