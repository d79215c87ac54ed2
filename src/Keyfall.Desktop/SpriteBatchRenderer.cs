using System.Diagnostics;
using FontStashSharp;
using Keyfall.Engine;
using Microsoft.Xna.Framework.Graphics;
using NVector2 = System.Numerics.Vector2;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Keyfall.Desktop;

/// <summary>Draws the scene tree with one sprite batch, pictures and fonts by name, letterboxed into the window.</summary>
internal sealed class SpriteBatchRenderer : IRenderer
{
    /// <summary>Texts squeezed harder than this to fit their box get a smaller font (crisper than stretched glyphs).</summary>
    private const float StrongFit = 0.75f;

    /// <summary>Time a frame may spend rasterising glyphs; texts past it wait a frame. Glyphs named ahead get the first share of it.</summary>
    private static readonly TimeSpan GlyphBudget = TimeSpan.FromMilliseconds(6);
    private static readonly TimeSpan AheadBudget = TimeSpan.FromMilliseconds(2);
    private static readonly RasterizerState ClipState = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly TextureLibrary _textures;
    private readonly FontLibrary _fonts;
    private readonly Stack<Rectangle> _clips = new();
    private readonly Dictionary<(string, int, int), string[]> _wrapped = new();
    private readonly string[] _single = new string[1];
    private readonly GlyphMaker _glyphs;
    private readonly Func<string, float, SpriteFontBase?> _fontAtCanvasSize;
    private CanvasViewport _viewport;
    /// <summary>The scissor of the batch being filled: a sprite wholly outside it is not sent at all.</summary>
    private Rectangle _scissor;
    private bool _captureNext;
    private CapturedFrame? _capture;

    public SpriteBatchRenderer(GraphicsDevice device, TextureLibrary textures, FontLibrary fonts)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _textures = textures;
        _fonts = fonts;
        // Drawn transparent, off the window: only the glyphs' rasterising matters.
        _glyphs = new GlyphMaker((font, text) => font.DrawText(_batch, text, new XnaVector2(-4f * font.FontSize * text.Length, 0f), XnaColor.Transparent), GlyphBudget, AheadBudget);
        _fontAtCanvasSize = (family, size) => _fonts.Get(family, size * _viewport.Scale);
    }

    public void Begin(CanvasViewport viewport)
    {
        _viewport = viewport;
        _clips.Clear();
        TextsLeftOut = 0;
        if (_captureNext)
        {
            _captureNext = false;
            _capture = new CapturedFrame { WindowWidth = viewport.WindowWidth, WindowHeight = viewport.WindowHeight };
        }
        BeginBatch(null);
        // Before anything is drawn: the glyphs of texts left out last frame, then of texts named ahead.
        _glyphs.MakeForFrame(_fontAtCanvasSize);
    }

    public void End() => _batch.End();

    /// <summary>
    /// Draws a clear pixel and a glyph, so the graphics pipeline compiles its shaders and the fonts make
    /// their texture now, at start-up (tens of milliseconds on a software renderer), not in the first frame.
    /// </summary>
    public void WarmUp(CanvasViewport viewport)
    {
        _viewport = viewport;
        BeginBatch(null);
        _batch.Draw(_textures.Pixel.Texture, new Rectangle(0, 0, 1, 1), XnaColor.Transparent);
        _fonts.Get(Label.DefaultFont, 36f * viewport.Scale)?.DrawText(_batch, "0", new XnaVector2(-100f, 0f), XnaColor.Transparent);
        _batch.End();
    }

    /// <summary>Makes the ten digits of a font and size (in canvas units) at the start of the next frame drawn.</summary>
    public void WantDigits(string font, float size) => _glyphs.Want(font, size, GlyphMaker.Digits);

    /// <summary>Makes the glyphs of a text a label will show later, in the frames before it shows.</summary>
    public void WantText(string font, float size, string text) => _glyphs.Want(font, size, text);

    /// <summary>
    /// Texts the frame drawn last left out because making their glyphs would have gone past the frame's
    /// budget; they are drawn in the next frames, as their turn comes.
    /// </summary>
    public int TextsLeftOut { get; private set; }

    /// <summary>Records every call of the next frame drawn, for <see cref="TakeCapture"/>.</summary>
    public void CaptureNextFrame() => _captureNext = true;

    /// <summary>The frame recorded since <see cref="CaptureNextFrame"/>, once it is drawn; null before.</summary>
    public CapturedFrame? TakeCapture()
    {
        var capture = _capture;
        _capture = null;
        return capture;
    }

    public void DrawImage(Node node, in System.Numerics.Matrix3x2 world, in RectF localRect, in ImageDraw image)
    {
        var picture = _textures.Get(image.Sprite, out var loading);
        if (loading)
        {
            // Still being read: left out for a frame or two rather than waited for, or shown as its stand-in shape.
            return;
        }
        if (image.Mode == ImageMode.Cover)
        {
            DrawCover(picture, image);
            return;
        }
        if (picture != null)
        {
            var sourceBorder = image.SliceBorder * TextureLibrary.ArtPixelsPerUnit * picture.Scale;
            Draw(picture, world, localRect, ToXna(image.Tint), image.Mode == ImageMode.Sliced ? image.SliceBorder : 0f, sourceBorder);
            return;
        }
        var color = ToXna(image.FallbackColor);
        if (image.CornerRadius > 0f)
        {
            Draw(_textures.RoundedBox, world, localRect, color, image.CornerRadius, TextureLibrary.RoundedBoxRadius);
        }
        else
        {
            Draw(_textures.Pixel, world, localRect, color, 0f, 0f);
        }
    }

    public void DrawText(Node node, in System.Numerics.Matrix3x2 world, in RectF localRect, in TextDraw text)
    {
        // A text is laid out and rasterised at its own size, as it stands when nothing scales it; a
        // scale on it or its parents (the score's pulse, a dialog growing open) only stretches the
        // glyphs already made, so no frame of a tween asks the font for a size it has not seen.
        var nodeScale = ScaleOf(world);
        var scale = _viewport.Scale;
        var pixels = text.Size * scale;
        var font = _fonts.Get(text.Font, pixels);
        if (font == null)
        {
            return;
        }
        var shown = ThaiMarkShaper.Shape(text.Text);
        var measured = SingleLine(font, shown);
        var boxWidth = localRect.Width * scale;
        var boxHeight = localRect.Height * scale;
        var lines = _single;
        lines[0] = shown;
        if (text.Wrap && boxWidth > 0f && measured.X > boxWidth)
        {
            lines = WrappedLines(shown, font, boxWidth);
            measured = MeasureLines(font, lines);
        }
        var fit = 1f;
        if (boxWidth > 0f && measured.X > boxWidth)
        {
            // Long translations shrink to fit their box rather than spill out of it.
            fit = boxWidth / measured.X;
        }
        if (lines.Length > 1 && boxHeight > 0f && measured.Y * fit > boxHeight)
        {
            fit = boxHeight / measured.Y;
        }
        var squeeze = 1f;
        if (fit < StrongFit)
        {
            font = _fonts.Get(text.Font, pixels * fit) ?? font;
            measured = lines.Length > 1 ? MeasureLines(font, lines) : SingleLine(font, shown);
        }
        else if (fit < 1f)
        {
            // A slight squeeze (a score grown by a digit) keeps its font, so it makes no glyphs mid-game.
            squeeze = fit;
            measured *= fit;
        }
        // A text with glyphs still to make is left out until the start of a frame has made them (under a
        // screen's cover that is never seen).
        if (!_glyphs.Ready(font, shown, text.Font, font.FontSize / scale))
        {
            TextsLeftOut++;
            return;
        }
        var stretch = nodeScale * squeeze;
        var glyphScale = MathF.Abs(stretch - 1f) > 0.001f ? new XnaVector2(stretch, stretch) : XnaVector2.One;
        var top = text.VerticalAlign switch
        {
            TextVerticalAlign.Top => localRect.Top,
            TextVerticalAlign.Bottom => localRect.Bottom + measured.Y / scale,
            _ => localRect.Center.Y + measured.Y / scale / 2f,
        };
        var rotation = -RotationOf(world);
        var outline = ToXna(text.OutlineColor);
        var drawOutline = text.OutlineWidth > 0f && text.OutlineColor.A > 0.001f;
        var d = MathF.Max(1f, text.OutlineWidth * scale * fit) * nodeScale;
        for (var i = 0; i < lines.Length; i++)
        {
            var width = lines.Length > 1 ? font.MeasureString(lines[i]).X * squeeze : measured.X;
            var x = text.Align switch
            {
                TextAlign.Left => localRect.Left,
                TextAlign.Right => localRect.Right - width / scale,
                _ => localRect.Center.X - width / scale / 2f,
            };
            var y = top - i * font.LineHeight * squeeze / scale;
            var origin = _viewport.ToScreen(NVector2.Transform(new NVector2(x, y), world));
            var position = new XnaVector2(MathF.Round(origin.X), MathF.Round(origin.Y));
            if (drawOutline)
            {
                for (var k = 0; k < 8; k++)
                {
                    var angle = k * MathF.PI / 4f;
                    DrawGlyphs(font, text.Font, lines[i], position + new XnaVector2(MathF.Cos(angle) * d, MathF.Sin(angle) * d), outline, rotation, glyphScale);
                }
            }
            DrawGlyphs(font, text.Font, lines[i], position, ToXna(text.Color), rotation, glyphScale);
        }
    }

    private void DrawGlyphs(SpriteFontBase font, string family, string line, XnaVector2 position, XnaColor color, float rotation, XnaVector2 scale)
    {
        font.DrawText(_batch, line, position, color, rotation, XnaVector2.Zero, scale);
        _capture?.Draws.Add(new CapturedDraw(CapturedDrawKind.Text, family, line, font.FontSize, position.X, position.Y, scale.X, scale.Y, Color: color.PackedValue, Rotation: rotation));
    }

    /// <summary>
    /// A line's width, and the font's line height for its height: texts side by side ("Quests", "Share")
    /// share a baseline whatever letters reach above or below it.
    /// </summary>
    private static XnaVector2 SingleLine(SpriteFontBase font, string line) => new(font.MeasureString(line).X, font.LineHeight);

    private static XnaVector2 MeasureLines(SpriteFontBase font, string[] lines)
    {
        var width = 0f;
        foreach (var line in lines)
        {
            width = MathF.Max(width, font.MeasureString(line).X);
        }
        return new XnaVector2(width, lines.Length * font.LineHeight);
    }

    /// <summary>The lines of a wrapped text, kept while its text, size and box stay the same so a dialog drawn every frame breaks it once.</summary>
    private string[] WrappedLines(string text, SpriteFontBase font, float width)
    {
        var key = (text, (int)MathF.Round(font.FontSize), (int)width);
        if (_wrapped.TryGetValue(key, out var lines))
        {
            return lines;
        }
        if (_wrapped.Count > 512)
        {
            _wrapped.Clear();
        }
        lines = TextWrap.Lines(text, width, line => font.MeasureString(line).X).ToArray();
        _wrapped[key] = lines;
        return lines;
    }

    public void PushClip(in RectF canvasRect)
    {
        var topLeft = _viewport.ToScreen(new NVector2(canvasRect.Left, canvasRect.Top));
        var bottomRight = _viewport.ToScreen(new NVector2(canvasRect.Right, canvasRect.Bottom));
        var rect = new Rectangle((int)MathF.Floor(topLeft.X), (int)MathF.Floor(topLeft.Y), (int)MathF.Ceiling(bottomRight.X - topLeft.X), (int)MathF.Ceiling(bottomRight.Y - topLeft.Y));
        if (_clips.Count > 0)
        {
            rect = Rectangle.Intersect(_clips.Peek(), rect);
        }
        _clips.Push(rect);
        _batch.End();
        BeginBatch(rect);
    }

    public void PopClip()
    {
        _clips.Pop();
        _batch.End();
        BeginBatch(_clips.Count > 0 ? _clips.Peek() : null);
    }

    public NVector2 MeasureText(string text, string font, float size)
    {
        var sprite = _fonts.Get(font, size);
        if (sprite == null)
        {
            return NVector2.Zero;
        }
        var measured = sprite.MeasureString(ThaiMarkShaper.Shape(text));
        return new NVector2(measured.X, measured.Y);
    }

    private void BeginBatch(Rectangle? clip)
    {
        // Every batch scissors (unclipped ones to the whole back buffer): switching the scissor test
        // on and off between batches left it on for batches that drew nothing, clipping the next frame.
        var pp = _device.PresentationParameters;
        _device.ScissorRectangle = clip ?? new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, ClipState);
        var scissor = _device.ScissorRectangle;
        _scissor = scissor;
        _capture?.Draws.Add(new CapturedDraw(CapturedDrawKind.Batch, X: scissor.X, Y: scissor.Y, Width: scissor.Width, Height: scissor.Height));
    }

    /// <summary>The picture (or its colour) over the whole window, scaled to cover it and centred, outside any clip.</summary>
    private void DrawCover(Picture? picture, in ImageDraw image)
    {
        var topLeft = _viewport.ToCanvas(NVector2.Zero);
        var bottomRight = _viewport.ToCanvas(new NVector2(_viewport.WindowWidth, _viewport.WindowHeight));
        var width = bottomRight.X - topLeft.X;
        var height = topLeft.Y - bottomRight.Y;
        var centre = new NVector2((topLeft.X + bottomRight.X) / 2f, (topLeft.Y + bottomRight.Y) / 2f);
        if (picture == null)
        {
            Draw(_textures.Pixel, System.Numerics.Matrix3x2.Identity, new RectF(topLeft.X, bottomRight.Y, width, height), ToXna(image.FallbackColor), 0f, 0f);
            return;
        }
        var aspect = (float)picture.Source.Width / picture.Source.Height;
        var h = MathF.Max(width / aspect, height);
        var w = h * aspect;
        Draw(picture, System.Numerics.Matrix3x2.Identity, new RectF(centre.X - w / 2f, centre.Y - h / 2f, w, h), ToXna(image.Tint), 0f, 0f);
    }

    /// <summary>Draws a texture over a local rectangle; with a border it is nine-sliced (corners kept, the rest stretched).</summary>
    private void Draw(Picture picture, in System.Numerics.Matrix3x2 world, in RectF rect, XnaColor color, float border, float sourceBorder)
    {
        var rotation = RotationOf(world);
        var area = picture.Source;
        var upright = MathF.Abs(rotation) <= 0.001f;
        if (border <= 0f || !upright)
        {
            // One part: it is left out there when it lies off the scissor.
            DrawPart(picture, world, rect, area, color, rotation);
            return;
        }
        if (IsOffScissor(world, rect))
        {
            // A sliced picture off the screen or outside its scroll view (a long tile still above the top): none of its parts to send.
            return;
        }
        var b = MathF.Min(border, MathF.Min(rect.Width, rect.Height) / 2f);
        var sb = (int)MathF.Round(MathF.Min(sourceBorder, MathF.Min(area.Width, area.Height) / 2f));
        // On the stack: sliced pictures are drawn every frame, and a frame allocates nothing.
        Span<float> xs = stackalloc float[] { rect.Left, rect.Left + b, rect.Right - b, rect.Right };
        Span<float> ys = stackalloc float[] { rect.Top, rect.Top - b, rect.Bottom + b, rect.Bottom };
        Span<int> us = stackalloc int[] { area.Left, area.Left + sb, area.Right - sb, area.Right };
        Span<int> vs = stackalloc int[] { area.Top, area.Top + sb, area.Bottom - sb, area.Bottom };
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var part = new RectF(xs[column], ys[row + 1], xs[column + 1] - xs[column], ys[row] - ys[row + 1]);
                var source = new Rectangle(us[column], vs[row], us[column + 1] - us[column], vs[row + 1] - vs[row]);
                if (part.Width > 0f && part.Height > 0f && source.Width > 0 && source.Height > 0)
                {
                    DrawPart(picture, world, part, source, color, rotation);
                }
            }
        }
    }

    private void DrawPart(Picture picture, in System.Numerics.Matrix3x2 world, in RectF rect, Rectangle source, XnaColor color, float rotation)
    {
        var texture = picture.Texture;
        var topLeft = _viewport.ToScreen(NVector2.Transform(new NVector2(rect.Left, rect.Top), world));
        var size = ScreenSize(world, rect);
        if (MathF.Abs(rotation) <= 0.001f && IsOffScissor(topLeft, size))
        {
            // A sprite off the scissor: a whole picture off the screen, or a slice of one partly shown (the cap of a long tile above the top).
            return;
        }
        var scale = new XnaVector2(size.X / source.Width, size.Y / source.Height);
        _batch.Draw(texture, new XnaVector2(topLeft.X, topLeft.Y), source, color, -rotation, XnaVector2.Zero, scale, SpriteEffects.None, 0f);
        if (_capture != null)
        {
            var area = picture.Source;
            _capture.Draws.Add(new CapturedDraw(CapturedDrawKind.Sprite, picture.Name, null, 0f, topLeft.X, topLeft.Y, source.Width * scale.X, source.Height * scale.Y,
                (float)(source.X - area.X) / area.Width, (float)(source.Y - area.Y) / area.Height, (float)source.Width / area.Width, (float)source.Height / area.Height, color.PackedValue, -rotation));
        }
    }

    private bool IsOffScissor(in System.Numerics.Matrix3x2 world, in RectF rect) =>
        IsOffScissor(_viewport.ToScreen(NVector2.Transform(new NVector2(rect.Left, rect.Top), world)), ScreenSize(world, rect));

    /// <summary>
    /// Whether an upright sprite, drawn from its top left corner right and down, lies wholly outside the
    /// batch's scissor (by more than a pixel, so a sprite turned a hair off upright is never cut short).
    /// </summary>
    private bool IsOffScissor(NVector2 topLeft, NVector2 size) =>
        topLeft.X > _scissor.Right + 1f || topLeft.Y > _scissor.Bottom + 1f || topLeft.X + size.X < _scissor.Left - 1f || topLeft.Y + size.Y < _scissor.Top - 1f;

    /// <summary>A local rectangle's size in window pixels under a world matrix.</summary>
    private NVector2 ScreenSize(in System.Numerics.Matrix3x2 world, in RectF rect)
    {
        var scaleX = new NVector2(world.M11, world.M12).Length();
        var scaleY = new NVector2(world.M21, world.M22).Length();
        return new NVector2(rect.Width * scaleX * _viewport.Scale, rect.Height * scaleY * _viewport.Scale);
    }

    private static float RotationOf(in System.Numerics.Matrix3x2 m) => MathF.Atan2(m.M12, m.M11);

    private static float ScaleOf(in System.Numerics.Matrix3x2 m) => new NVector2(m.M21, m.M22).Length();

    private static XnaColor ToXna(Engine.Color c) => new XnaColor(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
}
