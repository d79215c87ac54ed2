using SkiaSharp;

namespace Keyfall.Tools.Art;

/// <summary>
/// The skin's tiles: a dark body that reads as "touch me" on the light lanes, with the character's face.
/// The long tile is nine-sliced by the game: only its top and bottom <see cref="LongCap"/> pixels keep
/// their shape, so everything between them is drawn the same on every line.
/// </summary>
internal static class TilePainter
{
    public const int Width = 360;
    public const int Height = 570;
    public const int LongCap = 60;
    private const float Inset = 8f;
    private const float Corner = 30f;

    // Small enough that the rounded corners stay inside the caps.
    private const float LongCorner = 22f;

    public static void DrawSingle(SKCanvas c, SkinDesign d)
    {
        var body = new SKRect(Inset, Inset, Width - Inset, Height - Inset);
        DrawBody(c, d, body, vertical: true, Corner);
        c.Save();
        c.ClipRoundRect(new SKRoundRect(body, Corner), antialias: true);
        c.DrawCircle(Width / 2f, 306, 190, Pens.Radial(Width / 2f, 306, 190, new[] { d.Glow.Alpha(0.62f), d.Glow.Alpha(0.22f), d.Glow.Alpha(0f) }, new[] { 0f, 0.55f, 1f }));
        if (d.Festive)
        {
            Snow(c, body, 7);
        }
        Paw(c, d, Width / 2f, 500, 0.3f);
        c.Restore();
        Gloss(c, body);
        c.Save();
        c.Translate(Width / 2f, 300);
        c.Scale(1.1f);
        CharacterPainter.DrawHead(c, d);
        c.Restore();
        if (d.Festive)
        {
            AccessoryPainter.Holly(c, Width - 56, Height - 50, 0.9f);
        }
    }

    public static void DrawLong(SKCanvas c, SkinDesign d)
    {
        const float top = 34f;
        const float earScale = 0.68f;
        var body = new SKRect(Inset, top, Width - Inset, Height - Inset);
        // Ear tips peek over the top edge; the rest of the head is hidden behind the body.
        c.Save();
        c.ClipRect(new SKRect(0, 0, Width, top + 16));
        c.Translate(Width / 2f, 3 - HeadPainter.EarTop(d) * earScale);
        c.Scale(earScale);
        HeadPainter.Draw(c, d with { Accessory = Accessory.None, Pattern = d.Pattern == CoatPattern.Rainbow ? CoatPattern.Solid : d.Pattern });
        c.Restore();
        DrawBody(c, d, body, vertical: false, LongCorner);
        c.Save();
        c.ClipRoundRect(new SKRoundRect(body, LongCorner), antialias: true);
        var rail = Pens.Stroke(d.Glow.Alpha(0.45f), 5);
        rail.StrokeCap = SKStrokeCap.Butt;
        c.DrawLine(34, top, 34, Height, rail);
        c.DrawLine(Width - 34, top, Width - 34, Height, rail);
        // A soft band down the middle in the skin's glow, where the sound spots travel.
        c.DrawRect(new SKRect(Width / 2f - 70, top, Width / 2f + 70, Height), Pens.Linear(Width / 2f - 70, 0, Width / 2f + 70, 0,
            new[] { d.Glow.Alpha(0f), d.Glow.Alpha(0.3f), d.Glow.Alpha(0f) }));
        if (d.Festive)
        {
            // Snow only in the caps: the stretched middle must stay the same on every line.
            Snow(c, new SKRect(body.Left, body.Top, body.Right, LongCap - 8), 3);
        }
        Paw(c, d, Width / 2f - 38, Height - 34, 0.24f);
        Paw(c, d, Width / 2f + 38, Height - 34, 0.24f);
        c.Restore();
        var gloss = Pens.Vertical(top, LongCap, Palette.White.Alpha(0.28f), Palette.White.Alpha(0f));
        c.DrawRoundRect(new SKRoundRect(new SKRect(body.Left + 8, top + 6, body.Right - 8, LongCap), 22), gloss);
    }

    private static void DrawBody(SKCanvas c, SkinDesign d, SKRect body, bool vertical, float corner)
    {
        var round = new SKRoundRect(body, corner);
        c.DrawRoundRect(round, Pens.Stroke(Palette.Ink.Alpha(0.35f), 6));
        var fill = vertical
            ? Pens.Vertical(body.Top, body.Bottom, d.TileColor.Lighter(0.07f), d.TileColor, d.TileColor.Darker(0.05f))
            : Pens.Linear(body.Left, 0, body.Right, 0, new[] { d.TileColor.Darker(0.05f), d.TileColor.Lighter(0.06f), d.TileColor.Darker(0.05f) });
        c.DrawRoundRect(round, fill);
        var inner = new SKRoundRect(new SKRect(body.Left + 7, body.Top + 7, body.Right - 7, body.Bottom - 7), corner - 6);
        c.DrawRoundRect(inner, Pens.Stroke(d.Glow.Alpha(0.5f), 4));
    }

    private static void Gloss(SKCanvas c, SKRect body)
    {
        var band = new SKRect(body.Left + 14, body.Top + 12, body.Right - 14, body.Top + 90);
        c.DrawRoundRect(new SKRoundRect(band, 24), Pens.Vertical(band.Top, band.Bottom, Palette.White.Alpha(0.24f), Palette.White.Alpha(0f)));
    }

    private static void Paw(SKCanvas c, SkinDesign d, float x, float y, float scale)
    {
        c.DrawPath(Shapes.Paw(x, y, 100 * scale), Pens.Fill(d.Glow.Alpha(0.42f)));
    }

    private static void Snow(SKCanvas c, SKRect area, int seed)
    {
        var random = new Random(seed);
        var flake = Pens.Fill(Palette.White.Alpha(0.75f));
        for (var i = 0; i < 26; i++)
        {
            var x = area.Left + (float)random.NextDouble() * area.Width;
            var y = area.Top + (float)random.NextDouble() * area.Height;
            c.DrawCircle(x, y, 2.5f + (float)random.NextDouble() * 4f, flake);
        }
    }
}
