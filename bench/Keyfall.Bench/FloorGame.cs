/*
 * Replays the draws of one captured frame every time MonoGame calls Draw, and times each pass. The
 * constructor only sets up the window; LoadContent then makes the batch and fonts and loads each
 * picture the frame names, so that Draw can look them up in _textures. Draw walks the captured
 * list in its stored order, since the order decides what covers what and which clip rectangle
 * applies. With a screenshot path set, the run ends itself after a few frames; otherwise it goes
 * on until the window is closed.
 */
using Keyfall.Desktop;
using Keyfall.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Keyfall.Bench;

/// <summary>
/// The floor the window's figures are held against: a bare MonoGame app with the game's window
/// settings that draws one captured frame of the game again and again through plain SpriteBatch and
/// FontStashSharp calls, pictures loaded straight from their files. Nothing of the game runs, so what
/// it costs is what drawing that frame costs on this machine; it logs the game's frame-timing lines.
/// </summary>
internal sealed class FloorGame : Microsoft.Xna.Framework.Game
{
    /// <summary>
    /// A clip rectangle has an effect only while the scissor test is on, and it is off in the
    /// default state. Without culling, a quad is drawn whichever way its corners wind.
    /// </summary>
    private static readonly RasterizerState ScissorState = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    private readonly CapturedFrame _frame;
    private readonly string? _screenshot;
    private readonly string _assets = AssetPaths.FindAssetsFolder();
    /// <summary>
    /// A null value marks a picture whose file was not found: the key stops a second load, and
    /// DrawSprite skips the draw.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _textures = new();
    private SpriteBatch _batch = null!;
    private FontLibrary _fonts = null!;
    private FrameTimingLog _timing = null!;
    private int _framesDrawn;

    /// <param name="screenshot">A file to save the fifth frame to before quitting, to see that the replay draws what the game drew.</param>
    public FloorGame(CapturedFrame frame, string? screenshot)
    {
        _frame = frame;
        _screenshot = screenshot;
        // The manager registers itself with the game's services as it is built, so the reference
        // need not be kept, but it must exist before the game runs.
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = frame.WindowWidth,
            PreferredBackBufferHeight = frame.WindowHeight,
            SynchronizeWithVerticalRetrace = true,
        };
        Window.Title = "Keyfall floor";
        Window.AllowUserResizing = true;
        IsMouseVisible = true;
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1d / 60d);
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _fonts = new FontLibrary(Path.Combine(_assets, "fonts"));
        // Loading here keeps file reading and decoding out of the timed draws.
        foreach (var draw in _frame.Draws)
        {
            if (draw.Kind == CapturedDrawKind.Sprite && draw.Name != null && !_textures.ContainsKey(draw.Name))
            {
                _textures[draw.Name] = Load(draw.Name);
            }
        }
        // The figures are passed as delegates, so they are read when the log asks for them and not
        // at this point.
        _timing = new FrameTimingLog(new FrameTimingSources(() => "Floor", TextureBytes, () => _fonts.GlyphsRasterised, () => 0L));
    }

    protected override void Update(GameTime gameTime)
    {
        // Nothing runs between the two calls, so the update time is little more than the cost of
        // timing itself.
        _timing.BeginUpdate();
        _timing.EndUpdate();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var metrics = GraphicsDevice.Metrics;
        _timing.BeginDraw(metrics.DrawCount, metrics.SpriteCount);
        GraphicsDevice.Clear(XnaColor.Black);
        // A Batch entry has to come before the first sprite or text drawn, because SpriteBatch
        // throws when it draws outside Begin and End.
        var begun = false;
        foreach (var draw in _frame.Draws)
        {
            switch (draw.Kind)
            {
                case CapturedDrawKind.Batch:
                    // Deferred sprites reach the device only at End and are clipped by the
                    // rectangle set at that moment. The open batch must therefore end before the
                    // rectangle changes, or its sprites would be cut to the next batch's area.
                    if (begun)
                    {
                        _batch.End();
                    }
                    GraphicsDevice.ScissorRectangle = new Rectangle((int)draw.X, (int)draw.Y, (int)draw.Width, (int)draw.Height);
                    _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, ScissorState);
                    begun = true;
                    break;
                case CapturedDrawKind.Sprite:
                    DrawSprite(draw);
                    break;
                case CapturedDrawKind.Text:
                    // For text, Width and Height hold the horizontal and vertical scale, not a
                    // size in pixels. A font that can't be found leaves the text out.
                    _fonts.Get(draw.Name ?? "", draw.Size)?.DrawText(_batch, draw.Text ?? "", new Vector2(draw.X, draw.Y), new XnaColor(draw.Color), draw.Rotation, Vector2.Zero, new Vector2(draw.Width, draw.Height));
                    break;
            }
        }
        if (begun)
        {
            _batch.End();
        }
        // Metrics is a snapshot, so it is read again after the last End, when the final batch has
        // been sent and counted.
        metrics = GraphicsDevice.Metrics;
        _timing.EndDraw(metrics.DrawCount, metrics.SpriteCount);
        base.Draw(gameTime);
        if (_screenshot != null && ++_framesDrawn == 5)
        {
            Screenshot.Save(GraphicsDevice, _screenshot);
            Exit();
        }
    }

    private void DrawSprite(CapturedDraw draw)
    {
        if (draw.Name == null || _textures.GetValueOrDefault(draw.Name) is not { } texture)
        {
            return;
        }
        // U, V and their extents are fractions of the texture: on one 200 pixels wide, U 0.25 and
        // UWidth 0.5 give a source from 50, 100 wide. The minimum of one pixel keeps the scale
        // below from dividing by zero; drawn 50 wide, that source gets scale 0.5.
        var source = new Rectangle((int)MathF.Round(draw.U * texture.Width), (int)MathF.Round(draw.V * texture.Height),
            Math.Max(1, (int)MathF.Round(draw.UWidth * texture.Width)), Math.Max(1, (int)MathF.Round(draw.VHeight * texture.Height)));
        var scale = new Vector2(draw.Width / source.Width, draw.Height / source.Height);
        _batch.Draw(texture, new Vector2(draw.X, draw.Y), source, new XnaColor(draw.Color), draw.Rotation, Vector2.Zero, scale, SpriteEffects.None, 0f);
    }

    private Texture2D? Load(string name)
    {
        // The two names handled first stand for pictures made in code, so no file is looked up for
        // them.
        if (name == TextureLibrary.PixelName)
        {
            var pixel = new Texture2D(GraphicsDevice, 1, 1);
            pixel.SetData(new[] { XnaColor.White });
            return pixel;
        }
        if (name == TextureLibrary.RoundedBoxName)
        {
            return TextureLibrary.MakeRoundedBox(GraphicsDevice, TextureLibrary.RoundedBoxSize, TextureLibrary.RoundedBoxRadius);
        }
        var path = Path.Combine(_assets, "images", name + ".png");
        if (!File.Exists(path))
        {
            Console.Error.WriteLine("floor: no picture " + path);
            return null;
        }
        using var stream = File.OpenRead(path);
        // BlendState.AlphaBlend expects colours already multiplied by their alpha; without this
        // step soft edges would come out too bright.
        return Texture2D.FromStream(GraphicsDevice, stream, DefaultColorProcessors.PremultiplyAlpha);
    }

    private long TextureBytes()
    {
        // Counts four bytes a pixel on top of the fonts' own textures, so a 1024 by 1024 picture
        // adds 4,194,304 bytes.
        var bytes = _fonts.TextureBytes;
        foreach (var texture in _textures.Values)
        {
            bytes += texture == null ? 0L : 4L * texture.Width * texture.Height;
        }
        return bytes;
    }
}
