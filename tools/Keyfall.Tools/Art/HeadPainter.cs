/*
 * Paints a character's head on a canvas in layers, each covering part of the one before. Draw is
 * the entry point: it puts down the back ears, the outlined and shaded head, the coat pattern
 * clipped to the head, and last the ears that lie in front. HeadRect sizes the head for each
 * species and feeds both the path and the shading, so a change there moves outline, clip and
 * gradient together. The ear and pattern coordinates are fixed numbers and do not follow it. No
 * state is kept between calls; the SkinDesign passed in decides shapes and colours.
 */
using SkiaSharp;

namespace Keyfall.Tools.Art;

/// <summary>
/// The head of a character in head space: about 200 units wide, centred on the origin, y down.
/// Ears behind, the head with its coat pattern, then front ears (floppy and folded ones lie on the head).
/// </summary>
internal static class HeadPainter
{
    /// <summary>
    /// Visible outline width in head units. Strokes are drawn at Line * 2 because a stroke is
    /// centred on its path: 14 units straddle the edge, and the fill painted afterwards covers the
    /// inner 7.
    /// </summary>
    public const float Line = 7f;

    /// <summary>
    /// Left, top, right, bottom. The rectangles are symmetrical about x = 0 but not about y = 0:
    /// the default runs from -80 to 88. Mirrored ears and patterns rely on that horizontal
    /// symmetry.
    /// </summary>
    public static SKRect HeadRect(Species species) => species switch
    {
        Species.Dog => new SKRect(-94, -84, 94, 92),
        Species.Hamster => new SKRect(-104, -80, 104, 92),
        Species.Panda => new SKRect(-98, -84, 98, 88),
        Species.Rabbit => new SKRect(-90, -78, 90, 88),
        Species.Shark => new SKRect(-98, -86, 98, 88),
        Species.Turtle => new SKRect(-86, -78, 86, 86),
        Species.Bird => new SKRect(-96, -94, 96, 94),
        _ => new SKRect(-100, -80, 100, 88),
    };

    public static SKPath HeadPath(Species species)
    {
        var path = new SKPath();
        path.AddOval(HeadRect(species));
        return path;
    }

    /// <summary>How far above the origin the ears (or fin, or tuft) reach.</summary>
    public static float EarTop(SkinDesign d) => d.Species switch
    {
        Species.Rabbit => -196,
        Species.Shark => -166,
        Species.Bird => -136,
        _ => d.Ears switch
        {
            EarShape.Large => -146,
            EarShape.Tufted => -140,
            EarShape.Pointed => -128,
            EarShape.Round => -94,
            _ => -94,
        },
    };

    /// <summary>
    /// The order matters: the head must come after the back ears to hide their roots, and before
    /// the front ears, which overlap it.
    /// </summary>
    public static void Draw(SKCanvas c, SkinDesign d)
    {
        DrawBackEars(c, d);
        var head = HeadPath(d.Species);
        c.DrawPath(head, Pens.Stroke(Palette.Ink, Line * 2));
        c.DrawPath(head, HeadFill(d));
        // The clip lets pattern shapes run past the edge of the head without spilling over the
        // ink. It has to be lifted again before the front ears, which reach outside the head and
        // would otherwise be cut off.
        c.Save();
        c.ClipPath(head, antialias: true);
        DrawPattern(c, d);
        c.Restore();
        DrawFrontEars(c, d);
    }

    private static SKPaint HeadFill(SkinDesign d)
    {
        var r = HeadRect(d.Species);
        if (d.Pattern == CoatPattern.Robot)
        {
            return Pens.Radial(-30, -40, 180, new[] { d.Fur.Lighter(0.12f), d.Fur, d.Marking });
        }
        // A soft top light gives the flat fill a little roundness without a cartoon shine.
        return Pens.Radial(-20, r.Top + 50, r.Width, new[] { d.Fur.Lighter(0.06f), d.Fur, d.Fur.Darker(0.05f) }, new[] { 0f, 0.6f, 1f });
    }

    /// <summary>
    /// The arms are tried from the top, so pattern wins over species: a calico panda gets calico
    /// ears. Here left means negative x, the viewer's left, and it matters only for Calico, whose
    /// two ears differ.
    /// </summary>
    public static SKColor EarColor(SkinDesign d, bool left) => d.Pattern switch
    {
        CoatPattern.Calico => left ? d.Accent : d.Marking,
        CoatPattern.Colorpoint or CoatPattern.DarkMuzzle => d.Marking,
        _ when d.Species == Species.Panda => d.Marking,
        _ when d.Species == Species.Dog && d.Pattern == CoatPattern.Spotted => d.Marking,
        _ => d.Fur,
    };

    private static void DrawBackEars(SKCanvas c, SkinDesign d)
    {
        // Species with their own headgear return from this first switch, so d.Ears has no say in
        // what this method draws for them.
        switch (d.Species)
        {
            case Species.Rabbit:
                foreach (var side in new[] { -1f, 1f })
                {
                    // Multiplying both the x position and the angle by side makes the two ears
                    // mirror images.
                    var ear = Shapes.RotatedOval(side * 36, -124, 24, 64, side * 10);
                    Outlined(c, ear, d.Fur);
                    c.DrawPath(Shapes.RotatedOval(side * 36, -118, 11, 46, side * 10), Pens.Fill(Palette.InnerEar));
                }
                return;
            case Species.Shark:
                var fin = new SKPath();
                // The base of the fin, at y -70 and -68, lies inside the shark's head oval, so the
                // head painted later hides the closing edge and the fin seems to grow out of it.
                fin.MoveTo(-36, -70);
                fin.CubicTo(-10, -112, 10, -150, 40, -162);
                fin.CubicTo(30, -122, 34, -98, 50, -68);
                fin.Close();
                Outlined(c, fin, d.Fur.Darker(0.06f));
                return;
            case Species.Bird:
                foreach (var angle in new[] { -28f, 0f, 28f })
                {
                    // The feather is built upright, with its lower end at -112 + 26 = -86, and
                    // then turned about that very point. The three feathers therefore fan out from
                    // one root, which lies below the bird's head top of -94 and is covered by the
                    // head.
                    var feather = Shapes.RotatedOval(0, -112, 10, 26, 0);
                    feather.Transform(SKMatrix.CreateRotationDegrees(angle, 0, -86));
                    Outlined(c, feather, d.Fur.Darker(0.08f));
                }
                return;
            case Species.Turtle:
                return;
        }
        // Floppy and Folded have no case here and draw nothing yet; DrawFrontEars handles them
        // once the head is down.
        switch (d.Ears)
        {
            case EarShape.Round:
                foreach (var side in new[] { -1f, 1f })
                {
                    var ear = Shapes.Oval(side * 66, -62, 27, 27);
                    Outlined(c, ear, EarColor(d, side < 0));
                    if (d.Species != Species.Panda)
                    {
                        c.DrawPath(Shapes.Oval(side * 66, -62, 14, 14), Pens.Fill(Palette.InnerEar));
                    }
                }
                return;
            case EarShape.Pointed:
            case EarShape.Large:
            case EarShape.Tufted:
                // Tufted shares the geometry of Pointed and only adds hairs at the tip; Large has
                // its own corners.
                var big = d.Ears == EarShape.Large;
                foreach (var side in new[] { -1f, 1f })
                {
                    var outer = new SKPoint(side * (big ? 100 : 96), big ? -18 : -28);
                    var tip = new SKPoint(side * (big ? 94 : 78), big ? -146 : -128);
                    var inner = new SKPoint(side * (big ? 28 : 24), big ? -74 : -74);
                    var ear = Shapes.Ear(outer, tip, inner, 16);
                    Outlined(c, ear, EarColor(d, side < 0));
                    // The inner ear is the outer triangle shrunk towards its centroid, which is
                    // first moved down by 8. For the right Pointed ear the corners (96, -28), (78,
                    // -128) and (24, -74) give mid at about (66, -68.7). The tip is pulled out
                    // further than the other corners, 0.62 against 0.55, and lands at about (73.4,
                    // -105.5).
                    var mid = new SKPoint((outer.X + tip.X + inner.X) / 3, (outer.Y + tip.Y + inner.Y) / 3 + 8);
                    var innerEar = Shapes.Ear(Lerp(mid, outer, 0.55f), Lerp(mid, tip, 0.62f), Lerp(mid, inner, 0.55f), 10);
                    var innerColor = d.Pattern == CoatPattern.Robot ? d.EyeColor.Alpha(0.8f) : Palette.InnerEar;
                    c.DrawPath(innerEar, Pens.Fill(innerColor));
                    if (d.Ears == EarShape.Tufted)
                    {
                        // The hairs start just below the tip and end above it, the longer one at
                        // -128 - 14 = -142, so they must be drawn after the ear fill or their
                        // lower ends would vanish.
                        var tuft = Pens.Stroke(d.Fur.Darker(0.12f), 5);
                        c.DrawLine(tip.X, tip.Y + 6, tip.X + side * 4, tip.Y - 14, tuft);
                        c.DrawLine(tip.X - side * 6, tip.Y + 10, tip.X - side * 8, tip.Y - 8, tuft);
                    }
                }
                return;
        }
    }

    /// <summary>
    /// Looks at d.Ears alone, not at the species, and draws nothing for other shapes. It runs
    /// unclipped, so the ears can hang over the edge of the head.
    /// </summary>
    private static void DrawFrontEars(SKCanvas c, SkinDesign d)
    {
        if (d.Ears == EarShape.Floppy)
        {
            var ear = new SKPath();
            // Only the left ear is spelled out and the right one is its mirror image. The colour
            // is still asked for per side, because calico ears differ.
            ear.MoveTo(-56, -74);
            ear.CubicTo(-108, -80, -126, -14, -110, 30);
            ear.CubicTo(-100, 56, -72, 42, -74, 10);
            ear.CubicTo(-76, -22, -68, -52, -56, -74);
            ear.Close();
            // Darkening sets the ear off from the head behind it. The test is on the fur, not on
            // the ear colour, so white fur also leaves a calico ear at its full accent or marking
            // colour.
            Outlined(c, ear, EarColor(d, true).Darker(d.Fur == Palette.White ? 0f : 0.08f));
            Outlined(c, Shapes.Mirror(ear), EarColor(d, false).Darker(d.Fur == Palette.White ? 0f : 0.08f));
        }
        else if (d.Ears == EarShape.Folded)
        {
            // Folded ears do not go through EarColor: apart from DarkMuzzle they take darkened
            // fur, even on a calico or colorpoint coat.
            var color = d.Pattern == CoatPattern.DarkMuzzle ? d.Marking : d.Fur.Darker(0.08f);
            foreach (var side in new[] { -1f, 1f })
            {
                var flap = new SKPath();
                flap.MoveTo(side * 86, -40);
                flap.CubicTo(side * 88, -74, side * 60, -92, side * 30, -80);
                flap.CubicTo(side * 46, -64, side * 62, -50, side * 86, -40);
                flap.Close();
                Outlined(c, flap, color);
            }
        }
    }

    /// <summary>
    /// Must run inside the clip set by Draw, since several shapes reach past the head. A pattern
    /// without a case adds nothing to the base fill.
    /// </summary>
    private static void DrawPattern(SKCanvas c, SkinDesign d)
    {
        // This pale lower face depends on species, not pattern, and is laid first so that the coat
        // pattern goes over it.
        if (d.Species is Species.Bird or Species.Shark)
        {
            c.DrawPath(Shapes.Oval(0, d.Species == Species.Bird ? 70 : 78, 70, 42), Pens.Fill(d.Accent));
        }
        switch (d.Pattern)
        {
            case CoatPattern.Tabby:
                var stripe = Pens.Stroke(d.Marking, 9);
                c.DrawLine(0, -78, 0, -50, stripe);
                c.DrawLine(-22, -74, -15, -52, stripe);
                c.DrawLine(22, -74, 15, -52, stripe);
                foreach (var side in new[] { -1f, 1f })
                {
                    // The cheek stripes start at 104, outside the default head edge of 100, so the
                    // clip trims them flush with the outline instead of leaving a blunt end
                    // inside.
                    c.DrawLine(side * 104, 6, side * 80, 10, stripe);
                    c.DrawLine(side * 104, 26, side * 82, 28, stripe);
                }
                break;
            case CoatPattern.Calico:
                c.DrawPath(Shapes.RotatedOval(-60, -44, 62, 44, -20), Pens.Fill(d.Accent));
                c.DrawPath(Shapes.RotatedOval(64, -52, 52, 40, 24), Pens.Fill(d.Marking));
                break;
            case CoatPattern.Tuxedo:
                // Triangle and oval share one path and overlap between y 6 and 14. Both run
                // clockwise, so the default winding fill keeps the overlap solid.
                var blaze = new SKPath();
                blaze.MoveTo(-14, 14);
                blaze.LineTo(0, -46);
                blaze.LineTo(14, 14);
                blaze.Close();
                blaze.AddOval(new SKRect(-60, 6, 60, 100));
                c.DrawPath(blaze, Pens.Fill(d.Accent));
                break;
            case CoatPattern.WhiteMuzzle:
                c.DrawPath(Shapes.Oval(0, 58, 76, 44), Pens.Fill(d.Accent));
                break;
            case CoatPattern.Mask:
                c.DrawPath(Shapes.Oval(0, 54, 80, 48), Pens.Fill(d.Accent));
                c.DrawPath(Shapes.Oval(-38, -30, 11, 8), Pens.Fill(d.Accent));
                c.DrawPath(Shapes.Oval(38, -30, 11, 8), Pens.Fill(d.Accent));
                c.DrawLine(0, -60, 0, 30, Pens.Stroke(d.Accent, 20));
                break;
            case CoatPattern.Colorpoint:
                // The gradient fades the marking to full transparency 86 units from (0, 30), so
                // the fur shows through towards the rim although the whole head is painted.
                c.DrawPath(HeadPath(d.Species), Pens.Radial(0, 30, 86, new[] { d.Marking, d.Marking.Alpha(0.75f), d.Marking.Alpha(0f) }, new[] { 0f, 0.45f, 1f }));
                break;
            case CoatPattern.Spotted:
                var big = d.Species == Species.Dog;
                var spot = Pens.Fill(d.Marking);
                foreach (var (x, y, r) in new (float, float, float)[]
                {
                    (-52, -52, 10), (-18, -64, 8), (14, -58, 9), (50, -50, 10), (-76, -12, 9), (76, -16, 8),
                    (-80, 32, 7), (82, 30, 8), (0, -38, 6), (62, 62, 7), (-60, 64, 7),
                })
                {
                    // Dogs get spots half as large again: a radius of 10 becomes 15, with a height
                    // of 12. The x position doubles as the rotation angle, so spots left and right
                    // of the middle lean opposite ways and the one at x = 0 stays level.
                    var size = big ? r * 1.5f : r;
                    c.DrawPath(Shapes.RotatedOval(x, y, size, size * 0.8f, x), spot);
                }
                break;
            case CoatPattern.Wrinkled:
                var fold = Pens.Stroke(d.Marking, 4.5f);
                for (var i = 0; i < 3; i++)
                {
                    // Each fold sits 11 higher and is 3 shorter at either end than the last: y -46
                    // with half-width 24, then -57 with 21, then -68 with 18.
                    var y = -46 - i * 11;
                    using var arc = new SKPath();
                    arc.MoveTo(-24 + i * 3, y);
                    arc.QuadTo(0, y - 7, 24 - i * 3, y);
                    c.DrawPath(arc, fold);
                }
                break;
            case CoatPattern.DarkMuzzle:
                c.DrawPath(Shapes.Oval(0, 40, 48, 36), Pens.Fill(d.Marking));
                var crease = Pens.Stroke(d.Fur.Darker(0.16f), 4.5f);
                c.DrawLine(-6, -50, -4, -30, crease);
                c.DrawLine(6, -50, 4, -30, crease);
                break;
            case CoatPattern.Robot:
                var seam = Pens.Stroke(d.Marking, 4);
                using (var arc = new SKPath())
                {
                    arc.MoveTo(-96, -20);
                    arc.QuadTo(0, -60, 96, -20);
                    c.DrawPath(arc, seam);
                }
                c.DrawLine(0, -80, 0, -42, seam);
                break;
            case CoatPattern.Rainbow:
                var bands = new[] { "#FF9EC7", "#FFC48A", "#FFE98A", "#A8EDA0", "#9AD4FF", "#C7A8FF" };
                for (var i = 0; i < bands.Length; i++)
                {
                    // The circles are centred far above the head, so the clip leaves only their
                    // lower arcs, as bands across the forehead. Radii run from 122 down to 72 in
                    // steps of 10; the 10.5 stroke makes neighbours overlap by half a unit, so no
                    // fur shows between them.
                    c.DrawCircle(0, -150, 122 - i * 10, Pens.Stroke(Tint.Hex(bands[i]), 10.5f));
                }
                break;
        }
    }

    /// <summary>
    /// Stroke first, then fill, so only the outer half of the ink remains. A translucent fill would
    /// let the inner half show through. IconPainter uses this too, so changing Line also changes
    /// the outlines of its gift and video icons.
    /// </summary>
    internal static void Outlined(SKCanvas c, SKPath path, SKColor fill)
    {
        c.DrawPath(path, Pens.Stroke(Palette.Ink, Line * 2));
        c.DrawPath(path, Pens.Fill(fill));
    }

    /// <summary>
    /// Returns a at t = 0 and b at t = 1; t is not clamped, so values outside that range go beyond
    /// the two points.
    /// </summary>
    private static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);
}
