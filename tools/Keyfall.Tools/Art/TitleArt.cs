/*
 * Paints the pictures a player meets before the first song, with WriteAll as the entry point that
 * hands an ArtWriter a name, a pixel size and a drawing callback for each. Background and Icon
 * borrow finished tiles from TilePainter and SkinCatalog, so a change to a tile or to the order of
 * skins shows here too. The three logos share Logo, which turns text into outlines, draws Ears
 * first and lets Word paint the letters over their feet. Scattered shapes come from fixed seeds,
 * so they land alike on each run.
 */
using SkiaSharp;

namespace Keyfall.Tools.Art;

/// <summary>The title screen, the logo (with Japanese and Korean versions) and the window icon.</summary>
internal static class TitleArt
{
    public const string GameName = "Keyfall";
    public const int LogoWidth = 1200;
    public const int LogoHeight = 440;
    public const int LocalLogoHeight = 600;

    public static void WriteAll(ArtWriter w)
    {
        w.Write("title/background", Backdrops.Width, Backdrops.Height, Background);
        w.Write("title/loading_backdrop", LoadingWidth, LoadingHeight, LoadingBackdrop);
        w.Write("title/note", 96, 96, c => IconPainter.MusicNote(c, 24, 48, 72, Palette.White.Alpha(0.9f)));
        w.Write("title/logo", LogoWidth, LogoHeight, c => Logo(c, null, null));
        // The same text goes to the font lookup and to the logo. With a null face, Logo stops
        // after the Latin word and leaves the lower part of this taller picture empty.
        w.Write("title/logo_ja", LogoWidth, LocalLogoHeight, c => Logo(c, "キーフォール", FontLocator.Cjk("JP", "キーフォール")));
        w.Write("title/logo_ko", LogoWidth, LocalLogoHeight, c => Logo(c, "키폴", FontLocator.Cjk("KR", "키폴")));
        w.Write("icon", 256, 256, Icon);
    }

    private const int LoadingWidth = 360;
    private const int LoadingHeight = 640;

    /// <summary>
    /// The scene change's cover: a calm purple with a soft glow behind the loading card and a few faint
    /// paws, plain enough that fading it over a screen reads as a dim, not a second picture.
    /// </summary>
    private static void LoadingBackdrop(SKCanvas c)
    {
        c.DrawRect(0, 0, LoadingWidth, LoadingHeight, Pens.Vertical(0, LoadingHeight, Tint.Hex("#3B2670"), Tint.Hex("#2A1C52"), Tint.Hex("#1E1438")));
        c.DrawCircle(LoadingWidth / 2f, LoadingHeight * 0.47f, 230, Pens.Radial(LoadingWidth / 2f, LoadingHeight * 0.47f, 230, new[] { Tint.Hex("#C9A6FF").Alpha(0.28f), Tint.Hex("#C9A6FF").Alpha(0f) }));
        // Next leaves out its upper bound, so a paw's x runs from 20 to 339, its y from 30 to 609
        // and its size from 26 to 41.
        var random = new Random(7);
        for (var i = 0; i < 9; i++)
        {
            c.DrawPath(Shapes.Paw(20 + random.Next(LoadingWidth - 40), 30 + random.Next(LoadingHeight - 60), 26 + random.Next(16)), Pens.Fill(Palette.White.Alpha(0.05f)));
        }
    }

    private static void Background(SKCanvas c)
    {
        c.DrawRect(0, 0, Backdrops.Width, Backdrops.Height, Pens.Vertical(0, Backdrops.Height, Tint.Hex("#FFA8D2"), Tint.Hex("#C39BFF"), Tint.Hex("#7FC4FF")));
        Backdrops.Rays(c, Backdrops.Width / 2f, 700, 14, Palette.White.Alpha(0.22f));
        // Both loops below draw from this one sequence, so changing the number of sparkles also
        // moves and resizes the notes.
        var random = new Random(21);
        for (var i = 0; i < 40; i++)
        {
            IconPainter.Sparkle(c, random.Next(Backdrops.Width), random.Next(Backdrops.Height - 600), 10 + random.Next(24), Palette.White.Alpha(0.85f));
        }
        for (var i = 0; i < 12; i++)
        {
            IconPainter.MusicNote(c, random.Next(Backdrops.Width), 200 + random.Next(1700), 60 + random.Next(60), Palette.White.Alpha(0.4f));
        }
        // Falling tiles of a few characters, tilted as if tumbling down the screen.
        var falling = new (int Skin, float X, float Y, float Angle, float Scale)[]
        {
            (2, 200, 1250, -14, 0.9f), (1, 560, 1500, 8, 1.0f), (12, 930, 1320, -6, 0.85f), (7, 1250, 1560, 12, 0.9f),
            (5, 330, 1850, 10, 0.75f), (11, 1080, 1900, -10, 0.8f),
        };
        foreach (var (skin, x, y, angle, scale) in falling)
        {
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(angle);
            c.Scale(scale);
            // Canvas transforms act on the drawing last to first: the tile's centre (180, 285)
            // goes to the origin, then the tile is scaled, turned and put at (x, y). Without this
            // shift it would turn about its top left corner.
            c.Translate(-TilePainter.Width / 2f, -TilePainter.Height / 2f);
            c.DrawRoundRect(new SKRoundRect(new SKRect(10, 30, TilePainter.Width - 6, TilePainter.Height + 14), 30), Pens.Shadow(Palette.Ink.Alpha(0.3f), 12));
            // Skin numbers count from 1 and the list from 0, so skin 12 is All[11].
            TilePainter.DrawSingle(c, SkinCatalog.All[skin - 1]);
            c.Restore();
        }
        Keyboard(c, Backdrops.Height - 420);
    }

    private static void Keyboard(SKCanvas c, float top)
    {
        const int keys = 10;
        var keyWidth = Backdrops.Width / (float)keys;
        c.DrawRect(0, top - 24, Backdrops.Width, 30, Pens.Fill(Palette.Ink.Alpha(0.85f)));
        for (var i = 0; i < keys; i++)
        {
            // Runs 30 past the picture's bottom so that the lower round corners fall outside it.
            var key = new SKRoundRect(new SKRect(i * keyWidth + 4, top, (i + 1) * keyWidth - 4, Backdrops.Height + 30), 18);
            c.DrawRoundRect(key, Pens.Vertical(top, Backdrops.Height, Palette.White, Tint.Hex("#EDE8F6")));
        }
        for (var i = 0; i < keys - 1; i++)
        {
            // Gap i lies between white keys i and i + 1. Counting from C, gaps 2 and 6 are E-F and
            // B-C, which have no black key; gaps 0, 1, 3, 4, 5, 7 and 8 get one.
            if (i % 7 is 2 or 6)
            {
                continue;
            }
            var x = (i + 1) * keyWidth;
            var key = new SKRoundRect(new SKRect(x - keyWidth * 0.3f, top - 6, x + keyWidth * 0.3f, top + 250), 14);
            c.DrawRoundRect(key, Pens.Vertical(top, top + 250, Tint.Hex("#4A3A5C"), Palette.Ink));
        }
    }

    private static void Logo(SKCanvas c, string? local, SKTypeface? localFace)
    {
        using var font = new SKFont(FontLocator.Display(), 300);
        using var path = font.GetTextPath(GameName, SKPoint.Empty);
        var bounds = path.Bounds;
        var dx = LogoWidth / 2f - bounds.MidX;
        // Puts the top of the letters at y = 130, which leaves room for the ears: their base is
        // 140, the tips reach up to 44, and half of their 44 wide outline goes to about 22.
        var dy = 60 + 70 - bounds.Top;
        path.Transform(SKMatrix.CreateTranslation(dx, dy));
        // The earlier bounds are a copy from before the move, so they are read again; the ears,
        // notes and second word are placed from them.
        bounds = path.Bounds;
        // The ears span the first letter, so this letter has to follow GameName.
        var kWidth = font.MeasureText("K");
        Ears(c, bounds.Left + 14, bounds.Left + kWidth - 10, bounds.Top + 10);
        Word(c, path, 36, new[] { Tint.Hex("#FF7EB6"), Tint.Hex("#B07CFF"), Tint.Hex("#5CB8FF") });
        IconPainter.MusicNote(c, bounds.Right + 6, bounds.Top - 10, 90, Palette.Ink);
        IconPainter.MusicNote(c, bounds.Right + 2, bounds.Top - 16, 80, Palette.Gold);
        IconPainter.Sparkle(c, bounds.Left + kWidth + 40, bounds.Top - 12, 24, Palette.Gold);
        if (local == null || localFace == null)
        {
            return;
        }
        using var small = new SKFont(localFace, 120);
        using var sub = small.GetTextPath(local, SKPoint.Empty);
        var sb = sub.Bounds;
        // The 60 between the words must hold the first word's outline and shadow (18 + 12.6) and
        // the second's outline (11), which leaves about 18 clear.
        sub.Transform(SKMatrix.CreateTranslation(LogoWidth / 2f - sb.MidX, bounds.Bottom + 60 - sb.Top));
        Word(c, sub, 22, new[] { Tint.Hex("#FFC83D"), Tint.Hex("#FF9A2E") });
    }

    /// <summary>A word in the logo's style: thick dark outline, a white rim, a gradient fill and a shine.</summary>
    private static void Word(SKCanvas c, SKPath path, float outline, SKColor[] fill)
    {
        var b = path.Bounds;
        var shadow = new SKPath(path);
        shadow.Transform(SKMatrix.CreateTranslation(0, outline * 0.35f));
        // Strokes are centred on the letter's edge and the fill then hides their inner half. An
        // outline of 36 reaches 18 outward and the white one 9, so 9 of ink stays visible around 9
        // of white.
        c.DrawPath(shadow, Pens.Stroke(Palette.Ink, outline));
        c.DrawPath(path, Pens.Stroke(Palette.Ink, outline));
        c.DrawPath(path, Pens.Stroke(Palette.White, outline * 0.5f));
        c.DrawPath(path, Pens.Linear(b.Left, b.Top, b.Right, b.Bottom, fill));
        c.Save();
        c.ClipPath(path, antialias: true);
        c.DrawRect(new SKRect(b.Left, b.Top, b.Right, b.Top + b.Height * 0.42f), Pens.Fill(Palette.White.Alpha(0.28f)));
        c.Restore();
    }

    private static void Ears(SKCanvas c, float left, float right, float baseY)
    {
        var width = right - left;
        // The second ear mirrors the first: they cover 0 to 45% and 55 to 100% of the width, with
        // tips at 12% and 88%, so both lean outward.
        foreach (var (x0, x1, tipX) in new[] { (left, left + width * 0.45f, left + width * 0.12f), (right - width * 0.45f, right, right - width * 0.12f) })
        {
            var ear = Shapes.Ear(new SKPoint(x0, baseY + 30), new SKPoint(tipX, baseY - 96), new SKPoint(x1, baseY + 30), 18);
            c.DrawPath(ear, Pens.Stroke(Palette.Ink, 44));
            c.DrawPath(ear, Pens.Stroke(Palette.White, 22));
            c.DrawPath(ear, Pens.Fill(Tint.Hex("#FF9CCB")));
            var inner = Shapes.Ear(new SKPoint(x0 + width * 0.12f, baseY + 20), new SKPoint(tipX + (x1 - x0) * 0.1f, baseY - 50), new SKPoint(x1 - width * 0.1f, baseY + 20), 10);
            c.DrawPath(inner, Pens.Fill(Palette.InnerEar.Lighter(0.08f)));
        }
    }

    private static void Icon(SKCanvas c)
    {
        var square = new SKRoundRect(new SKRect(8, 8, 248, 248), 56);
        c.DrawRoundRect(square, Pens.Vertical(8, 248, Tint.Hex("#FF9CCB"), Tint.Hex("#B58BFF"), Tint.Hex("#6FB8FF")));
        c.Save();
        c.ClipRoundRect(square, antialias: true);
        Backdrops.Rays(c, 128, 128, 8, Palette.White.Alpha(0.3f));
        c.Restore();
        // Stroked after the clip is lifted, or the outer half of the rim would be cut off.
        c.DrawRoundRect(square, Pens.Stroke(Palette.White.Alpha(0.8f), 6));
        c.Save();
        c.Translate(128, 132);
        c.RotateDegrees(-8);
        // Brings the 360 by 570 tile down to about 130 by 205, which fits the 240 wide square.
        c.Scale(0.36f);
        c.Translate(-TilePainter.Width / 2f, -TilePainter.Height / 2f);
        TilePainter.DrawSingle(c, SkinCatalog.All[1]);
        c.Restore();
        IconPainter.Sparkle(c, 204, 56, 16, Palette.White);
        IconPainter.Sparkle(c, 52, 206, 11, Palette.White);
    }
}
