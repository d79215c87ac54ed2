/*
 * Paints the large background pictures and the Christmas scenery strip. Tier and Lobby work from
 * back to front: a gradient, then decorations, then whatever must lie on top. Scatter spreads the
 * decorations using a Random with a fixed seed, so the same code gives the same layout on each
 * run. Within a picture that generator is shared, so adding, removing or reordering a random call
 * moves everything scattered after it.
 */
using SkiaSharp;

namespace Keyfall.Tools.Art;

/// <summary>
/// Full-screen backgrounds at 1440 x 2560. The game's lanes lie on them, so they stay light and calm
/// enough for the dark tiles to stand out; they only grow brighter and busier with the tier.
/// </summary>
internal static class Backdrops
{
    public const int Width = 1440;
    public const int Height = 2560;

    /// <summary>
    /// Indexed directly by tier, so valid tiers are 0 to 6 and another value throws.
    /// </summary>
    private static readonly (string Top, string Bottom)[] TierColours =
    {
        ("#E4F0FF", "#F8FBFF"),
        ("#DDF7EC", "#F6FFFA"),
        ("#E9E2FF", "#FAF8FF"),
        ("#FFE6DA", "#FFF9F3"),
        ("#FFE0EF", "#FFF6E6"),
        ("#FFEAB8", "#FFFAEC"),
        ("#FFD9EC", "#E6F3FF"),
    };

    public static void Tier(SKCanvas c, int tier)
    {
        var (top, bottom) = TierColours[tier];
        // The top tier has a five-colour gradient of its own; its table entry still supplies the
        // accent colour below.
        if (tier == 6)
        {
            c.DrawRect(0, 0, Width, Height, Pens.Vertical(0, Height, Tint.Hex("#FFD6EA"), Tint.Hex("#FFF0D0"), Tint.Hex("#E2FFE9"), Tint.Hex("#DDEEFF"), Tint.Hex("#EEDDFF")));
        }
        else
        {
            c.DrawRect(0, 0, Width, Height, Pens.Vertical(0, Height, Tint.Hex(top), Tint.Hex(bottom)));
        }
        var accent = Tint.Hex(top).Darker(0.12f);
        if (tier >= 4)
        {
            // The rays start 200 above the screen, so their meeting point is out of sight and they
            // fan downwards.
            Rays(c, Width / 2f, -200, tier == 4 ? 12 : 18, Palette.White.Alpha(tier == 6 ? 0.5f : 0.38f));
        }
        var random = new Random(100 + tier);
        // Floating notes from the start, sparkles from the first star, confetti from the first crown.
        Scatter(c, random, 10 + tier * 2, (x, y, s) => IconPainter.MusicNote(c, x, y, 70 * s, accent.Alpha(0.28f)));
        if (tier >= 1)
        {
            // Counts rise with the tier: at tier 3 there are 16 notes, 28 sparkles and 12 stars.
            Scatter(c, random, 10 + tier * 6, (x, y, s) => IconPainter.Sparkle(c, x, y, 26 * s, Palette.White.Alpha(0.9f)));
            Scatter(c, random, tier * 4, (x, y, s) => c.DrawPath(Shapes.Star(x, y, 22 * s, 10 * s, 5, random.Next(360)), Pens.Fill(Palette.Gold.Alpha(0.32f))));
        }
        if (tier >= 5)
        {
            var confetti = new[] { Palette.Pink, Palette.Gold, Palette.Blue, Palette.Green, Palette.Purple };
            // Each piece takes two more random numbers than Scatter does, for angle and colour.
            // Half a turn of range is enough, as the rounded bar looks the same after 180 degrees.
            Scatter(c, random, tier == 6 ? 90 : 50, (x, y, s) =>
            {
                var piece = Shapes.RoundRect(x - 9 * s, y - 4 * s, 18 * s, 8 * s, 3 * s);
                piece.Transform(SKMatrix.CreateRotationDegrees(random.Next(180), x, y));
                c.DrawPath(piece, Pens.Fill(confetti[random.Next(confetti.Length)].Alpha(0.4f)));
            });
        }
        // Drawn last, so the decorations near the bottom fade towards half white along with the
        // background.
        c.DrawRect(0, Height - 500, Width, 500, Pens.Vertical(Height - 500, Height, Palette.White.Alpha(0f), Palette.White.Alpha(0.5f)));
    }

    public static void Lobby(SKCanvas c, bool christmas)
    {
        if (christmas)
        {
            c.DrawRect(0, 0, Width, Height, Pens.Vertical(0, Height, Tint.Hex("#CFE6FF"), Tint.Hex("#EAF4FF"), Tint.Hex("#FFFFFF")));
        }
        else
        {
            c.DrawRect(0, 0, Width, Height, Pens.Vertical(0, Height, Tint.Hex("#FFE3EF"), Tint.Hex("#FFF4E8"), Tint.Hex("#E4F3FF")));
        }
        var random = new Random(christmas ? 7 : 3);
        var paw = christmas ? Tint.Hex("#9CC4EE").Alpha(0.3f) : Tint.Hex("#F2A7C3").Alpha(0.25f);
        // A trail of paw prints across the screen, then notes.
        for (var i = 0; i < 14; i++)
        {
            // The trail climbs from (180, 2300) to (1280, 350); odd steps are pushed 60 to the
            // right, so the prints alternate like left and right feet.
            var x = 180 + i * 80 + (i % 2) * 60;
            var y = 2300 - i * 150;
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(-30);
            c.DrawPath(Shapes.Paw(0, 0, 64), Pens.Fill(paw));
            c.Restore();
        }
        Scatter(c, random, 16, (x, y, s) => IconPainter.MusicNote(c, x, y, 80 * s, (christmas ? Tint.Hex("#8DB6E8") : Tint.Hex("#C9A2E8")).Alpha(0.3f)));
        Scatter(c, random, 24, (x, y, s) => IconPainter.Sparkle(c, x, y, 22 * s, Palette.White.Alpha(0.9f)));
        // The ordinary lobby is finished here; what follows is snow and bunting.
        if (!christmas)
        {
            return;
        }
        Scatter(c, random, 160, (x, y, s) => c.DrawCircle(x, y, 5 + 9 * s, Pens.Fill(Palette.White.Alpha(0.85f))));
        for (var i = 0; i < 12; i++)
        {
            // The factor 0.8 keeps the flakes' centres in the top 2048 rows; their radius runs
            // from 24 to 50.
            Snowflake(c, (float)random.NextDouble() * Width, (float)random.NextDouble() * Height * 0.8f, 24 + (float)random.NextDouble() * 26);
        }
        Bunting(c);
    }

    /// <summary>
    /// The strip's height, separate from the full-screen Height. ChristmasScenery measures upwards
    /// from it, so changing it moves the scene without stretching it.
    /// </summary>
    public const int SceneryHeight = 440;

    /// <summary>
    /// The Christmas lobby's scenery, laid over the bottom of the screen in front of the song list (the
    /// background's own bottom is behind the list): snowy hills, four trees and a snow cat.
    /// </summary>
    public static void ChristmasScenery(SKCanvas c)
    {
        const float h = SceneryHeight;
        // The trees come first so that the back hill covers the feet of their trunks.
        foreach (var (x, s) in new[] { (110f, 0.62f), (250f, 0.46f), (1190f, 0.66f), (1330f, 0.5f) })
        {
            Tree(c, x, h - 170, s);
        }
        var back = new SKPath();
        back.MoveTo(0, h - 150);
        back.CubicTo(400, h - 230, 900, h - 90, Width, h - 170);
        back.LineTo(Width, h);
        back.LineTo(0, h);
        back.Close();
        c.DrawPath(back, Pens.Fill(Tint.Hex("#D5E6F8")));
        var ridgeLine = new SKPath();
        ridgeLine.MoveTo(0, h - 80);
        ridgeLine.CubicTo(500, h - 150, 1000, h - 40, Width, h - 110);
        // The front hill is a copy of the ridge closed along the bottom. The ridge itself stays
        // open, so stroking it draws the crest without lines down the sides.
        var front = new SKPath(ridgeLine);
        front.LineTo(Width, h);
        front.LineTo(0, h);
        front.Close();
        c.DrawPath(front, Pens.Fill(Palette.White));
        c.DrawPath(ridgeLine, Pens.Stroke(Tint.Hex("#C4DAF2"), 6));
        c.Save();
        // Moving before scaling keeps 720 and h - 60 in picture units; the cat is then drawn at
        // 0.62 of its size around that point.
        c.Translate(720, h - 60);
        c.Scale(0.62f);
        Snowcat(c, 0, 0);
        c.Restore();
    }

    private static void Bunting(SKCanvas c)
    {
        var cord = new SKPath();
        cord.MoveTo(-20, 60);
        cord.QuadTo(Width / 2f, 260, Width + 20, 60);
        c.DrawPath(cord, Pens.Stroke(Tint.Hex("#8A6A4A"), 6));
        var colours = new[] { Palette.Red, Palette.Holly, Palette.Gold };
        for (var i = 0; i < 15; i++)
        {
            // The half step centres each flag in its fifteenth of the cord, so none sits on an
            // end.
            var t = (i + 0.5f) / 15f;
            var x = -20 + t * (Width + 40);
            // The cord's own quadratic curve, so the flags hang from it: flag 7 has t = 0.5 and y
            // = 15 + 130 + 15 = 160. The straight-line x above is exact because the control point
            // lies midway between the ends. A change to the cord must be repeated here.
            var y = (1 - t) * (1 - t) * 60 + 2 * (1 - t) * t * 260 + t * t * 60;
            var flag = new SKPath();
            flag.MoveTo(x - 34, y);
            flag.LineTo(x + 34, y);
            flag.LineTo(x, y + 78);
            flag.Close();
            c.DrawPath(flag, Pens.Stroke(Palette.Ink.Alpha(0.5f), 8));
            c.DrawPath(flag, Pens.Fill(colours[i % 3]));
        }
    }

    /// <summary>A snowman with cat ears and a scarf, sitting on the front hill.</summary>
    private static void Snowcat(SKCanvas c, float x, float y)
    {
        var snow = Tint.Hex("#FFFFFF");
        HeadPainter.Outlined(c, Shapes.Oval(x, y - 60, 92, 80), snow);
        foreach (var side in new[] { -1f, 1f })
        {
            HeadPainter.Outlined(c, Shapes.Ear(new SKPoint(x + side * 70, y - 190), new SKPoint(x + side * 62, y - 266), new SKPoint(x + side * 18, y - 214), 12), snow);
        }
        // The head follows the ears to hide their roots, and the scarf below covers the place
        // where head and body overlap.
        HeadPainter.Outlined(c, Shapes.Oval(x, y - 170, 74, 62), snow);
        c.DrawCircle(x - 26, y - 176, 8, Pens.Fill(Palette.Ink));
        c.DrawCircle(x + 26, y - 176, 8, Pens.Fill(Palette.Ink));
        c.DrawPath(Shapes.Oval(x, y - 156, 8, 5), Pens.Fill(Tint.Hex("#FF9A2E")));
        c.DrawPath(Shapes.Oval(x - 44, y - 150, 12, 7), Pens.Fill(Palette.Blush.Alpha(0.6f)));
        c.DrawPath(Shapes.Oval(x + 44, y - 150, 12, 7), Pens.Fill(Palette.Blush.Alpha(0.6f)));
        HeadPainter.Outlined(c, Shapes.RoundRect(x - 70, y - 122, 140, 26, 13), Palette.Red);
        HeadPainter.Outlined(c, Shapes.RoundRect(x + 22, y - 110, 26, 60, 10), Palette.Red);
        foreach (var by in new[] { -70f, -36f })
        {
            c.DrawCircle(x, y + by, 7, Pens.Fill(Palette.Ink));
        }
    }

    private static void Tree(SKCanvas c, float x, float y, float s)
    {
        c.DrawRect(x - 14 * s, y, 28 * s, 50 * s, Pens.Fill(Tint.Hex("#8A6A4A")));
        // Builds from the bottom up, with widths of 120, 92 and 64 times s. A layer's lower edge
        // lies 50 s below the peak of the one before, so it covers that peak; the star sits 10 s
        // above the last.
        for (var i = 0; i < 3; i++)
        {
            var tier = new SKPath();
            var w = (120 - i * 28) * s;
            var top = y - (60 + i * 70) * s;
            tier.MoveTo(x, top - 80 * s);
            tier.LineTo(x + w / 2, top + 40 * s);
            tier.LineTo(x - w / 2, top + 40 * s);
            tier.Close();
            c.DrawPath(tier, Pens.Fill(Palette.Holly.Darker(i * 0.03f)));
            c.DrawPath(Shapes.Oval(x, top + 40 * s, w / 2, 10 * s), Pens.Fill(Palette.White));
        }
        c.DrawPath(Shapes.Star(x, y - 290 * s, 26 * s, 11 * s), Pens.Fill(Palette.Gold));
    }

    /// <summary>
    /// Draws six arms 60 degrees apart. Two twigs leave each arm at 0.6 r, about 40 degrees to
    /// either side, and stop short of the arm's tip. Line width follows r, so the flake keeps its
    /// proportions at any size.
    /// </summary>
    public static void Snowflake(SKCanvas c, float x, float y, float r)
    {
        var arm = Pens.Stroke(Palette.White, r * 0.16f);
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3;
            var dx = MathF.Cos(a);
            var dy = MathF.Sin(a);
            c.DrawLine(x, y, x + dx * r, y + dy * r, arm);
            var bx = x + dx * r * 0.6f;
            var by = y + dy * r * 0.6f;
            var a1 = a + 0.7f;
            var a2 = a - 0.7f;
            c.DrawLine(bx, by, bx + MathF.Cos(a1) * r * 0.3f, by + MathF.Sin(a1) * r * 0.3f, arm);
            c.DrawLine(bx, by, bx + MathF.Cos(a2) * r * 0.3f, by + MathF.Sin(a2) * r * 0.3f, arm);
        }
    }

    public static void Rays(SKCanvas c, float cx, float cy, int count, SKColor color)
    {
        var paint = Pens.Radial(cx, cy, Height * 1.1f, new[] { color, color.Alpha(0f) });
        for (var i = 0; i < count; i++)
        {
            // A ray takes 0.9 of every 2 parts, slightly less than the gap after it: with 12 rays
            // the step is 30 degrees and the ray 13.5.
            var a0 = (i * 2 + 0.0f) * MathF.PI / count;
            var a1 = (i * 2 + 0.9f) * MathF.PI / count;
            var ray = new SKPath();
            ray.MoveTo(cx, cy);
            // A length of 4000 passes both the gradient's radius of 2816 and the screen's far
            // corners, so the wedge's straight outer edge stays out of view.
            ray.LineTo(cx + MathF.Cos(a0) * 4000, cy + MathF.Sin(a0) * 4000);
            ray.LineTo(cx + MathF.Cos(a1) * 4000, cy + MathF.Sin(a1) * 4000);
            ray.Close();
            c.DrawPath(ray, paint);
        }
    }

    /// <summary>
    /// Draws x, y and size in that order before calling back, with size from 0.6 up to 1.4. A
    /// callback may take further numbers from the same Random. Positions cover the full screen
    /// without a margin, so items near an edge can be cut off.
    /// </summary>
    private static void Scatter(SKCanvas c, Random random, int count, Action<float, float, float> draw)
    {
        for (var i = 0; i < count; i++)
        {
            var x = (float)random.NextDouble() * Width;
            var y = (float)random.NextDouble() * Height;
            draw(x, y, 0.6f + (float)random.NextDouble() * 0.8f);
        }
    }
}
