/*
 * Paints accessories with vector paths in head coordinates: x is 0 on the middle line, y grows
 * downward, and negative y is up towards the top of the head. DrawNeck and DrawHead both switch on
 * the design's accessory and draw nothing for values they don't list, so a caller can run both
 * passes for any design. ScarfHolly appears in both, with the scarf in one pass and the holly in
 * the other. Later calls paint over earlier ones, so the order of steps inside a case decides what
 * is visible.
 */
using SkiaSharp;

namespace Keyfall.Tools.Art;

/// <summary>What a character wears: neck pieces go under the chin, head pieces over the face.</summary>
internal static class AccessoryPainter
{
    /// <summary>
    /// Gives a y for the top of the tall head pieces, and 0 for the rest. The numbers are kept by
    /// hand beside the drawing code: the horn's tip is at -160 and its entry is -166, so moving a
    /// shape means updating its entry here.
    /// </summary>
    public static float Top(Accessory accessory) => accessory switch
    {
        Accessory.SantaHat => -176,
        Accessory.Crown => -140,
        Accessory.Antenna => -150,
        Accessory.Horn => -166,
        Accessory.Headphones => -118,
        _ => 0,
    };

    /// <summary>
    /// Must list the same accessories as the cases of DrawNeck; a new neck piece has to be added in
    /// both places.
    /// </summary>
    public static bool HasNeckPiece(Accessory accessory) =>
        accessory is Accessory.Bell or Accessory.BowTie or Accessory.ScarfHolly or Accessory.Bandana;

    public static void DrawNeck(SKCanvas c, SkinDesign d)
    {
        switch (d.Accessory)
        {
            case Accessory.Bell:
                Collar(c, Tint.Hex("#F2455A"));
                // The ink ring is 10 wide on radius 14, so it spans 9 to 19. The gold disc then
                // covers its inner half and leaves 5 of outline.
                c.DrawCircle(0, 104, 14, Pens.Stroke(Palette.Ink, 10));
                c.DrawCircle(0, 104, 14, Pens.Radial(-4, 98, 18, new[] { Tint.Hex("#FFF1A6"), Palette.Gold, Palette.GoldDeep }));
                c.DrawLine(-8, 106, 8, 106, Pens.Stroke(Palette.Ink, 3));
                c.DrawCircle(0, 111, 2.5f, Pens.Fill(Palette.Ink));
                break;
            case Accessory.BowTie:
                // Both wings are closed contours of one path that meet at (0, 100), so they are
                // outlined together. The knot is drawn afterwards to cover the point where they
                // meet.
                var bow = new SKPath();
                bow.MoveTo(0, 100);
                bow.LineTo(-34, 84);
                bow.QuadTo(-40, 100, -34, 116);
                bow.Close();
                bow.MoveTo(0, 100);
                bow.LineTo(34, 84);
                bow.QuadTo(40, 100, 34, 116);
                bow.Close();
                HeadPainter.Outlined(c, bow, Tint.Hex("#E8384F"));
                HeadPainter.Outlined(c, Shapes.RoundRect(-9, 91, 18, 18, 6), Tint.Hex("#C21F3A"));
                break;
            case Accessory.Bandana:
                var cloth = new SKPath();
                cloth.MoveTo(-70, 80);
                cloth.QuadTo(0, 96, 70, 80);
                cloth.LineTo(0, 130);
                cloth.Close();
                HeadPainter.Outlined(c, cloth, Tint.Hex("#E8384F"));
                var dot = Pens.Fill(Palette.White.Alpha(0.9f));
                // The dots are not clipped, so their positions must stay inside the cloth: at x =
                // 12 its lower edge is near y = 121, and the dot there is centred on 116 with
                // radius 3.5.
                foreach (var (x, y) in new[] { (-30f, 94f), (0f, 104f), (28f, 94f), (-12f, 116f), (12f, 116f) })
                {
                    c.DrawCircle(x, y, 3.5f, dot);
                }
                break;
            case Accessory.ScarfHolly:
                var scarf = Shapes.RoundRect(-84, 76, 168, 34, 17);
                HeadPainter.Outlined(c, scarf, Tint.Hex("#E8384F"));
                var tail = Shapes.RoundRect(30, 90, 30, 64, 10);
                // Turns the tail about (45, 90), the middle of its top edge, so that end stays on
                // the scarf while the free end swings to the right.
                tail.Transform(SKMatrix.CreateRotationDegrees(-12, 45, 90));
                HeadPainter.Outlined(c, tail, Tint.Hex("#D92C45"));
                var band = Pens.Stroke(Palette.White.Alpha(0.9f), 6);
                c.Save();
                // The stripes run from y = 70 to 116, beyond the scarf's 76 to 110, and the clip
                // trims them to its rounded shape.
                c.ClipPath(scarf);
                for (var x = -80f; x < 90; x += 26)
                {
                    c.DrawLine(x, 70, x + 14, 116, band);
                }
                // Clips only ever shrink by intersection, so the scarf's clip has to be undone
                // before the tail's is set, or the green band would show only where the two
                // overlap.
                c.Restore();
                c.Save();
                c.ClipPath(tail);
                c.DrawLine(20, 130, 80, 118, Pens.Stroke(Palette.Holly, 8));
                c.Restore();
                break;
        }
    }

    public static void DrawHead(SKCanvas c, SkinDesign d)
    {
        switch (d.Accessory)
        {
            case Accessory.Bow:
                Bow(c, 62, -70, Tint.Hex("#FF6FA8"));
                break;
            case Accessory.SantaHat:
                SantaHat(c);
                break;
            case Accessory.ScarfHolly:
                Holly(c, -48, -74, 1f);
                break;
            case Accessory.Crown:
                Crown(c, 0, -96, 1f);
                break;
            case Accessory.Headphones:
                Headphones(c);
                break;
            case Accessory.Flower:
                // The rabbit gets its own spot, 4 further right and 6 higher than the one for
                // other species.
                var at = d.Species == Species.Rabbit ? new SKPoint(-58, -72) : new SKPoint(-62, -66);
                Flower(c, at.X, at.Y, 22, Tint.Hex("#FFB3CF"), Tint.Hex("#FFE066"));
                break;
            case Accessory.Ninja:
                Ninja(c, d);
                break;
            case Accessory.Glasses:
                // One eye centre serves both lenses by negating x, so the glasses follow the
                // species' eyes and stay symmetrical.
                var eye = FacePainter.EyeCentre(d.Species);
                var frame = Pens.Stroke(Tint.Hex("#6B4A2E"), 5);
                c.DrawCircle(-eye.X, eye.Y, 25, Pens.Fill(Palette.White.Alpha(0.18f)));
                c.DrawCircle(eye.X, eye.Y, 25, Pens.Fill(Palette.White.Alpha(0.18f)));
                c.DrawCircle(-eye.X, eye.Y, 25, frame);
                c.DrawCircle(eye.X, eye.Y, 25, frame);
                // The bridge starts and ends 25 in from the eye centres, which is the lens radius,
                // so it spans just the gap between the lenses. This needs eye.X above 25.
                c.DrawLine(-eye.X + 25, eye.Y - 4, eye.X - 25, eye.Y - 4, frame);
                break;
            case Accessory.StarClip:
                var star = Shapes.Star(60, -66, 20, 9);
                HeadPainter.Outlined(c, star, Palette.Gold);
                break;
            case Accessory.Antenna:
                c.DrawLine(0, -80, 0, -130, Pens.Stroke(Palette.Ink, 12));
                // The same line again at width 5 over 12 leaves 3.5 of ink on both sides.
                c.DrawLine(0, -80, 0, -130, Pens.Stroke(d.Marking, 5));
                // The glow goes down before the bulb so that it shows only around it. Gradient and
                // circle share radius 22, so the colour reaches zero alpha at the rim and leaves
                // no hard edge.
                c.DrawCircle(0, -136, 22, Pens.Radial(0, -136, 22, new[] { d.EyeColor.Alpha(0.55f), d.EyeColor.Alpha(0f) }));
                c.DrawCircle(0, -136, 11, Pens.Stroke(Palette.Ink, 8));
                c.DrawCircle(0, -136, 11, Pens.Radial(-3, -139, 12, new[] { Palette.White, Tint.Hex("#FF5C8A") }));
                break;
            case Accessory.Horn:
                var horn = new SKPath();
                horn.MoveTo(-15, -78);
                horn.LineTo(0, -160);
                horn.LineTo(15, -78);
                horn.Close();
                HeadPainter.Outlined(c, horn, Palette.Gold);
                var twist = Pens.Stroke(Palette.GoldDeep, 4);
                // The three grooves shorten with the horn's taper: at y = -96 the horn is about
                // 11.7 wide to each side, and at y = -136 about 4.4. They are not clipped, so a
                // change to the horn's outline needs new end points here.
                c.DrawLine(-11, -96, 9, -104, twist);
                c.DrawLine(-8, -116, 7, -122, twist);
                c.DrawLine(-5, -136, 4, -140, twist);
                break;
            case Accessory.Leaf:
                Leaf(c, 58, -72, 30);
                Leaf(c, 74, -58, 24);
                break;
            case Accessory.Sunflower:
                // Ten petals instead of the default five puts them 36 degrees apart, for a denser
                // ring.
                Flower(c, -64, -62, 22, Tint.Hex("#FFD23F"), Tint.Hex("#8A5A2B"), 10);
                break;
        }
    }

    /// <summary>
    /// The upper and lower edges are the same curve 14 apart, so the band keeps an even height. In
    /// the middle the lower edge sags to y = 105, which is where the bell, centred on 104, hangs.
    /// </summary>
    private static void Collar(SKCanvas c, SKColor color)
    {
        var band = new SKPath();
        band.MoveTo(-72, 78);
        band.QuadTo(0, 104, 72, 78);
        band.LineTo(72, 92);
        band.QuadTo(0, 118, -72, 92);
        band.Close();
        HeadPainter.Outlined(c, band, color);
    }

    /// <summary>
    /// Both loops start and end at (x, y), the right one mirroring the left, and the darker knot
    /// painted last hides the join.
    /// </summary>
    private static void Bow(SKCanvas c, float x, float y, SKColor color)
    {
        var loops = new SKPath();
        loops.MoveTo(x, y);
        loops.CubicTo(x - 30, y - 30, x - 40, y + 10, x - 30, y + 18);
        loops.CubicTo(x - 20, y + 22, x - 8, y + 8, x, y);
        loops.CubicTo(x + 30, y - 30, x + 40, y + 10, x + 30, y + 18);
        loops.CubicTo(x + 20, y + 22, x + 8, y + 8, x, y);
        loops.Close();
        HeadPainter.Outlined(c, loops, color);
        HeadPainter.Outlined(c, Shapes.Oval(x, y + 2, 9, 9), color.Darker(0.12f));
    }

    private static void SantaHat(SKCanvas c)
    {
        var hat = new SKPath();
        hat.MoveTo(-86, -58);
        hat.CubicTo(-82, -130, -16, -172, 56, -164);
        hat.CubicTo(92, -160, 118, -130, 122, -96);
        hat.CubicTo(106, -118, 86, -128, 64, -122);
        hat.CubicTo(74, -104, 82, -80, 86, -58);
        hat.Close();
        HeadPainter.Outlined(c, hat, Tint.Hex("#E8384F"));
        c.Save();
        // The highlight oval reaches past the hat's edge, so it is clipped to the hat. The clip is
        // lifted before the brim, which lies partly outside it.
        c.ClipPath(hat);
        c.DrawPath(Shapes.Oval(-40, -120, 50, 40), Pens.Fill(Palette.White.Alpha(0.16f)));
        c.Restore();
        // Drawn after the hat so that it covers the hat's lower edge at y = -58; the brim spans
        // -76 to -42.
        var brim = Shapes.RoundRect(-100, -76, 200, 34, 17);
        HeadPainter.Outlined(c, brim, Palette.White);
        var fluff = Pens.Fill(Tint.Hex("#E9EEF6"));
        for (var x = -84f; x <= 84; x += 24)
        {
            c.DrawCircle(x, -54 - (x % 48 == 0 ? 2 : 0), 4, fluff);
        }
        // The pompom comes last to cover the hat's tip at (122, -96).
        HeadPainter.Outlined(c, Shapes.Oval(122, -94, 20, 20), Palette.White);
    }

    /// <summary>Two holly leaves with three berries.</summary>
    public static void Holly(SKCanvas c, float x, float y, float scale)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(scale);
        var leaf = new SKPath();
        leaf.MoveTo(0, 0);
        leaf.CubicTo(-10, -14, -26, -10, -34, -18);
        leaf.CubicTo(-34, -8, -44, -2, -40, 6);
        leaf.CubicTo(-28, 4, -14, 10, 0, 0);
        leaf.Close();
        HeadPainter.Outlined(c, leaf, Palette.Holly);
        HeadPainter.Outlined(c, Shapes.Mirror(leaf), Palette.Holly.Lighter(0.06f));
        // The berries follow the leaves so that they cover the spot where the two leaves meet at
        // the origin.
        foreach (var (bx, by) in new[] { (-7f, 4f), (7f, 4f), (0f, -6f) })
        {
            c.DrawCircle(bx, by, 8, Pens.Stroke(Palette.Ink, 6));
            c.DrawCircle(bx, by, 8, Pens.Fill(Palette.Berry));
            c.DrawCircle(bx - 2.5f, by - 2.5f, 2.5f, Pens.Fill(Palette.White.Alpha(0.8f)));
        }
        c.Restore();
    }

    /// <summary>
    /// The transform makes the crown's own origin land on (x, y), and the tilt and scale act about
    /// that point. A rotation of -8 leans it anticlockwise. Outline and jewels are scaled too.
    /// </summary>
    public static void Crown(SKCanvas c, float x, float y, float scale)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(scale);
        c.RotateDegrees(-8);
        var crown = new SKPath();
        crown.MoveTo(-40, 20);
        crown.LineTo(-46, -22);
        crown.LineTo(-22, -2);
        crown.LineTo(0, -32);
        crown.LineTo(22, -2);
        crown.LineTo(46, -22);
        crown.LineTo(40, 20);
        crown.Close();
        c.DrawPath(crown, Pens.Stroke(Palette.Ink, 12));
        // The gradient runs from -32 to 20, the path's own highest and lowest y, so the full
        // colour range falls on the crown.
        c.DrawPath(crown, Pens.Vertical(-32, 20, Tint.Hex("#FFE27A"), Palette.Gold, Palette.GoldDeep));
        c.DrawCircle(0, 8, 7, Pens.Fill(Palette.Red));
        c.DrawCircle(-24, 10, 5, Pens.Fill(Palette.Jewel));
        c.DrawCircle(24, 10, 5, Pens.Fill(Palette.Jewel));
        // These are the three spike tips of the path above and must move with them.
        foreach (var (px, py) in new[] { (-46f, -22f), (0f, -32f), (46f, -22f) })
        {
            c.DrawCircle(px, py, 5, Pens.Fill(Tint.Hex("#FFF4C2")));
        }
        c.Restore();
    }

    private static void Headphones(SKCanvas c)
    {
        var band = new SKPath();
        // The arc starts just above the left end of the oval and sweeps 170 degrees clockwise over
        // the top. Its ends come down near y = -15, where the cups begin at -16 and cover them.
        band.AddArc(new SKRect(-108, -112, 108, 100), 185, 170);
        c.DrawPath(band, Pens.Stroke(Palette.Ink, 24));
        c.DrawPath(band, Pens.Stroke(Tint.Hex("#B07CFF"), 12));
        foreach (var side in new[] { -1f, 1f })
        {
            // The cup is 36 wide, so subtracting 18 centres it on x = -104 or 104; the inner pad
            // is centred on the same x.
            var cup = Shapes.RoundRect(side * 104 - 18, -16, 36, 58, 16);
            HeadPainter.Outlined(c, cup, Tint.Hex("#FF6FB5"));
            c.DrawPath(Shapes.RoundRect(side * 104 - 8, -6, 16, 38, 8), Pens.Fill(Tint.Hex("#FFB3DA")));
        }
    }

    /// <summary>
    /// Places petal centres on a circle of 0.55 r and paints the heart over their inner ends. With
    /// zero petals the loop is skipped and just the heart is drawn.
    /// </summary>
    public static void Flower(SKCanvas c, float x, float y, float r, SKColor petal, SKColor heart, int petals = 5)
    {
        var shape = new SKPath();
        for (var i = 0; i < petals; i++)
        {
            // Subtracting 90 puts the first petal straight up. The oval is turned by the angle
            // without that offset, as it stands upright before turning: with five petals, petal 1
            // sits at -18 degrees and is turned by 72.
            var a = (i * 360f / petals - 90) * MathF.PI / 180f;
            shape.AddPath(Shapes.RotatedOval(x + MathF.Cos(a) * r * 0.55f, y + MathF.Sin(a) * r * 0.55f, r * 0.42f, r * 0.55f, i * 360f / petals));
        }
        // Stroking the whole group before filling it lets the fill cover the ink where petals
        // overlap, which leaves the outline around the flower's outer edge.
        c.DrawPath(shape, Pens.Stroke(Palette.Ink, 10));
        c.DrawPath(shape, Pens.Fill(petal));
        c.DrawCircle(x, y, r * 0.3f, Pens.Fill(heart));
    }

    private static void Leaf(SKCanvas c, float x, float y, float size)
    {
        var leaf = Shapes.RotatedOval(x, y, size * 0.3f, size * 0.62f, 40);
        HeadPainter.Outlined(c, leaf, Tint.Hex("#5CC46A"));
        // The vein follows the leaf's 40 degree lean, from lower left to upper right; for size 30
        // it reaches 9.6 sideways and 10.8 up and down from the centre.
        c.DrawLine(x - size * 0.32f, y + size * 0.36f, x + size * 0.32f, y - size * 0.36f, Pens.Stroke(Tint.Hex("#2E8A46"), 3));
    }

    private static void Ninja(SKCanvas c, SkinDesign d)
    {
        var head = HeadPainter.HeadPath(d.Species);
        c.Save();
        // Mask and headband are plain bars 240 wide; clipping them to the species' head path gives
        // them the right sides for whichever head is drawn.
        c.ClipPath(head, antialias: true);
        var mask = Shapes.RoundRect(-120, 22, 240, 100, 20);
        c.DrawPath(mask, Pens.Fill(Tint.Hex("#3D4C7A")));
        c.DrawLine(-120, 22, 120, 22, Pens.Stroke(Palette.Ink, 5));
        c.DrawPath(Shapes.RoundRect(-120, -58, 240, 22, 4), Pens.Fill(Tint.Hex("#E8384F")));
        // The knot sticks out beyond the head, so the clip must be gone before it is drawn.
        c.Restore();
        var knot = new SKPath();
        knot.MoveTo(92, -50);
        knot.CubicTo(118, -64, 136, -56, 150, -72);
        knot.CubicTo(144, -50, 124, -40, 96, -38);
        knot.Close();
        HeadPainter.Outlined(c, knot, Tint.Hex("#E8384F"));
        c.DrawPath(Shapes.RoundRect(-16, -56, 32, 18, 4), Pens.Fill(Tint.Hex("#C9D3E0")));
    }
}
