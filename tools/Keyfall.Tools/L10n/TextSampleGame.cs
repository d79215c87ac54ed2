/*
 * The framework's loop drives the work: LoadContent builds the scene and the renderer once, Update
 * steps the world, and Draw renders it until the third frame is saved and the game exits.
 * Positions are in canvas units with the origin in the middle and y pointing up, so blocks run
 * downward from half the canvas height. The scale changes only how many pixels a unit gets, not
 * the layout.
 */
using Vector2 = System.Numerics.Vector2;
using Keyfall.Desktop;
using Keyfall.Engine;
using Microsoft.Xna.Framework;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Keyfall.Tools.L10n;

/// <summary>
/// A window that lays out one block of labels per language, draws it once through the game's own renderer
/// and fonts, saves the picture and closes.
/// </summary>
internal sealed class TextSampleGame : Microsoft.Xna.Framework.Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly string _assets;
    private readonly string _output;
    private readonly IReadOnlyList<TextSampleBlock> _blocks;
    private World _world = null!;
    private SpriteBatchRenderer _renderer = null!;
    private TextureLibrary _textures = null!;
    private int _frames;

    public TextSampleGame(string assets, string output, IReadOnlyList<TextSampleBlock> blocks, int scale)
    {
        _assets = assets;
        _output = output;
        _blocks = blocks;
        // Set in the constructor, before the graphics device exists, so the back buffer is created
        // at this size.
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = (int)World.CanvasSize.X * scale,
            PreferredBackBufferHeight = (int)World.CanvasSize.Y * scale,
        };
        Window.Title = "Keyfall text sample";
    }

    protected override void LoadContent()
    {
        // The fixed date and seed give the world the same start on each run, which keeps pictures
        // comparable.
        _world = new World(new MemorySettingsStore(), new ManualClock(new DateTime(2026, 1, 1)), new SeededRandom(1), new SilentSoundOutput(), _assets);
        // Buffer width over canvas width gives back the pixels per canvas unit, which is the scale
        // for a canvas of whole width.
        _textures = new TextureLibrary(GraphicsDevice, Path.Combine(_assets, "images"), _graphics.PreferredBackBufferWidth / World.CanvasSize.X, _world.Pictures);
        _renderer = new SpriteBatchRenderer(GraphicsDevice, _textures, new FontLibrary(Path.Combine(_assets, "fonts")));
        var blockHeight = World.CanvasSize.Y / _blocks.Count;
        var top = World.CanvasSize.Y / 2f;
        for (var i = 0; i < _blocks.Count; i++)
        {
            var block = _blocks[i];
            var y = top - blockHeight * i;
            if (i % 2 == 1)
            {
                // Every second block gets a stripe. Its position is its centre, hence half a block
                // below the upper edge y.
                _world.SceneLayer.Add(new Image("Stripe") { Size = new Vector2(World.CanvasSize.X, blockHeight), Position = new Vector2(0f, y - blockHeight / 2f), FallbackColor = Engine.Color.FromHex("#241A3A") });
            }
            // 60 wide around -320, this label spans -350 to -290; the text lines, 620 wide around
            // 35, start at -275 and so stay clear of it.
            _world.SceneLayer.Add(new Label("Column", block.Column) { Font = LangColumns.DisplayFamily, FontSize = 18f, Size = new Vector2(60f, 24f), Position = new Vector2(-320f, y - 18f), Align = TextAlign.Left, Color = Engine.Color.FromHex("#9C8CC0") });
            // The 8 units are a margin, 4 above and 4 below the lines. A block 128 high with 3
            // lines gives 40 per line, with centres 24, 64 and 104 below y.
            var lineHeight = (blockHeight - 8f) / block.Lines.Count;
            for (var l = 0; l < block.Lines.Count; l++)
            {
                var (family, text) = block.Lines[l];
                var size = family == LangColumns.DisplayFamily ? lineHeight * 0.78f : lineHeight * 0.62f;
                _world.SceneLayer.Add(new Label("Line", text) { Font = family, FontSize = size, Size = new Vector2(620f, lineHeight), Position = new Vector2(35f, y - 4f - lineHeight * (l + 0.5f)), Align = TextAlign.Left, Color = family == LangColumns.DisplayFamily ? Engine.Color.FromHex("#FFE27A") : Engine.Color.White });
            }
        }
    }

    protected override void Update(GameTime gameTime)
    {
        // The step ignores the time that really passed, so a slow load cannot make the world jump
        // ahead.
        _world.Step(1f / 60f);
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new XnaColor(27, 20, 44));
        _renderer.Begin(new CanvasViewport(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight, _world.CanvasScaler));
        _world.Draw(_renderer);
        _renderer.End();
        base.Draw(gameTime);
        // Two frames are drawn without being saved; the third is taken after End has finished the
        // drawing and before the buffer is presented.
        if (++_frames >= 3)
        {
            Screenshot.Save(GraphicsDevice, _output);
            Exit();
        }
    }

    protected override void UnloadContent()
    {
        // LoadContent created the textures and lent them to the renderer, so they are released
        // here, once no more frames are drawn.
        _textures.Dispose();
        base.UnloadContent();
    }
}
