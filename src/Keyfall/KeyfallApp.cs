/*
 * Registers the title scene under its name, then either starts a song directly or loads that
 * title. BuildTitle is handed over as the scene's builder and makes a new node tree on each call.
 */
using System.Numerics;
using Keyfall.Engine;

namespace Keyfall;

/// <summary>Puts the game into a world: registers its scenes and opens the first one.</summary>
public static class KeyfallApp
{
    public const string FirstLoadScene = "FirstLoad";

    public static void Boot(World world, GameOptions options)
    {
        world.Scenes.Register(FirstLoadScene, BuildTitle);
        // Direct play counts only if Start returns true. Without a song, or when Start returns
        // false, control falls through to the title.
        if (options.Song is { } song && Game.DirectPlay.Start(world, song, options.Autoplay))
        {
            return;
        }
        world.Scenes.LoadNow(FirstLoadScene);
    }

    private static Node BuildTitle()
    {
        var root = new Node(FirstLoadScene) { FillParent = true };
        root.Add(new Image("Background", "title/background") { FillParent = true, FallbackColor = Color.FromHex("#2B1B4E") });
        root.Add(new Label("Title", "Keyfall") { Font = "Display", FontSize = 120f, Size = new Vector2(700f, 160f), Position = new Vector2(0f, 180f), Color = Color.White });
        root.Add(new Label("Tagline", "Touch the tiles, play the song") { FontSize = 36f, Size = new Vector2(700f, 60f), Position = new Vector2(0f, 60f), Color = Color.FromHex("#FFD8F0") });
        return root;
    }
}
