using Keyfall.Engine;

namespace Keyfall.Game;

/// <summary>Picture names of the game scene and the colours each shows until its art exists.</summary>
public static class GameLook
{
    public const int BackgroundCount = 7;

    public static readonly Color ShortTile = Color.FromHex("#161A2E");
    public static readonly Color LongTile = Color.FromHex("#22306A");
    public static readonly Color LongCover = Color.FromHex("#4A63C930");
    public static readonly Color Track = Color.FromHex("#B8C6FF");
    public static readonly Color SoundSpot = Color.FromHex("#FFFFFF");
    public static readonly Color HoldBar = Color.FromHex("#5CC8FFD9");
    public static readonly Color BonusTile = Color.FromHex("#F7C948");
    /// <summary>The wrong-lane picture carries its own soft coral, so the lane shows it untinted.</summary>
    public static readonly Color WrongLane = Color.White;
    public static readonly Color WrongLaneFallback = Color.FromHex("#FF8496");
    public static readonly Color FailBlink = Color.FromHex("#FF5A78");
    public static readonly Color RightHit = new(0.6f, 0.62f, 0.7f, 0.4f);
    public static readonly Color LaneDivider = Color.FromHex("#00000030");

    /// <summary>High contrast: black tiles on a white board with dark lane lines.</summary>
    public static readonly Color HighContrastTile = Color.FromHex("#000000");
    public static readonly Color HighContrastBoard = Color.FromHex("#FFFFFF");
    public static readonly Color HighContrastDivider = Color.FromHex("#000000A0");
    public static readonly Color ScoreText = Color.FromHex("#FF4D6D");
    public static readonly Color StartNormal = Color.FromHex("#138068");
    public static readonly Color StartEndless = Color.FromHex("#7246D6");
    public static readonly Color ButtonBand = Color.FromHex("#FFFFFF59");

    private static readonly Color[] BackgroundColors =
    {
        Color.FromHex("#F3EFE6"), Color.FromHex("#E3F1FF"), Color.FromHex("#FFE6F0"), Color.FromHex("#E4F8E4"),
        Color.FromHex("#FFF3CC"), Color.FromHex("#EDE0FF"), Color.FromHex("#FFE0CF"),
    };

    private static readonly string[] BackgroundSprites = MakeBackgroundSprites();

    /// <summary>Background picture by tier + 1: 0 before any tier, 1 to 3 the stars, 4 to 6 the crowns.</summary>
    public static string Background(int index) => BackgroundSprites[Math.Clamp(index, 0, BackgroundCount - 1)];

    public static Color BackgroundColor(int index) => BackgroundColors[Math.Clamp(index, 0, BackgroundCount - 1)];

    private static string[] MakeBackgroundSprites()
    {
        var names = new string[BackgroundCount];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = "game/background_" + i;
        }
        return names;
    }
}
