using System.Numerics;
using Keyfall.Common;
using Keyfall.Engine;

namespace Keyfall.Game;

/// <summary>
/// Builds the game scene: the background, the play area whose origin is the bottom line, the row
/// container inside it, the lane dividers, the displays, the session and the keyboard. Registered
/// with the world's scenes as "Game".
/// </summary>
public static class GameScene
{
    public const string SceneName = "Game";
    public const int PrewarmedRows = 14;
    public const int PrewarmedSoundSpots = 24;

    /// <summary>Where a continue's resume row sits above the bottom line: one row below the missed row shown again mid-screen.</summary>
    public const float ResumeRowHeight = 355f;

    public static void Register(World world) => world.Scenes.Register(SceneName, Build);

    public static Node Build()
    {
        var world = World.Current;
        var canvas = World.CanvasSize;
        var root = new Node(SceneName) { Size = canvas };
        var hud = new GameHud(root);
        // The dividers lie on the background, beneath the rows, so they never cross a tile or a start button.
        var lane = canvas.X / 4f;
        var contrast = ComfortSettings.Inst.HighContrast;
        for (var i = 1; i < 4; i++)
        {
            root.Add(contrast
                ? new Image("LaneDivider" + i) { Size = new Vector2(3f, canvas.Y), Position = new Vector2(lane * i - canvas.X / 2f, 0f), FallbackColor = GameLook.HighContrastDivider }
                : new Image("LaneDivider" + i, "game/lane_divider") { Size = new Vector2(3f, canvas.Y), Position = new Vector2(lane * i - canvas.X / 2f, 0f), FallbackColor = GameLook.LaneDivider });
        }
        var playArea = root.Add(new Node("PlayArea") { Size = canvas, Pivot = new Vector2(0.5f, 0f), Position = new Vector2(0f, -canvas.Y / 2f), ClipChildren = true });
        var container = playArea.Add(new Node("tileRowContainer"));
        var posStartButton = playArea.Add(new Node("PosStartButton") { Position = new Vector2(0f, ResumeRowHeight) });
        root.Add(hud.Overlay);
        var game = new GameManager();
        game.Configure(container, hud, posStartButton);
        root.Add(game);
        root.Add(new GameKeys(game));
        var rowHeight = game.ShowingTimePerTile;
        world.Pools.Register(SpawnString.Get(SpawnStringType.TileRow), () => new TileRow(game, canvas.X, rowHeight), PrewarmedRows);
        world.Pools.Register(SpawnString.Get(SpawnStringType.LongTileSoundSpot), MakeSoundSpot, PrewarmedSoundSpots);
        return root;
    }

    private static Node MakeSoundSpot() => new Image("sound_spot", "game/sound_spot") { Size = new Vector2(32f, 32f), FallbackColor = GameLook.SoundSpot, CornerRadius = 16f };
}
