/*
 * Draws the face on a head that is already painted; CharacterPainter.DrawHead calls Draw after the
 * head and before the head accessory. Draw lays down muzzle, cheeks and eyes in that order, then
 * picks nose and mouth by species. Positions are in head space, with x = 0 on the middle line and
 * y growing downwards, so paired features are made by negating x. EyeCentre anchors both eyes and
 * cheeks, and FeatureLine chooses the line colour that is passed on to the mouths and whiskers.
 */
using SkiaSharp;

namespace Keyfall.Tools.Art;

/// <summary>Eyes, nose, mouth, cheeks and whiskers, placed for each species in head space.</summary>
internal static class FacePainter
{
    public static void Draw(SKCanvas c, SkinDesign d)
    {
        var line = FeatureLine(d);
        DrawMuzzle(c, d);
        DrawCheeks(c, d);
        DrawEyes(c, d);
        switch (d.Species)
        {
            case Species.Cat:
                CatNose(c, 0, 30);
                CatMouth(c, 0, 36, line);
                Whiskers(c, d, line);
                break;
            case Species.Dog:
                DogFace(c, d, line);
                break;
            case Species.Hamster:
                CatNose(c, 0, 24, 0.8f);
                // Teeth come before the mouth so that the mouth line runs over their upper edge.
                Teeth(c, 0, 40);
                CatMouth(c, 0, 30, line, 0.8f);
                break;
            case Species.Panda:
                // The panda's nose is a plain oval in the marking colour, not the pink-or-other
                // tone CatNose takes from the palette.
                c.DrawPath(Shapes.Oval(0, 30, 12, 8), Pens.Fill(d.Marking));
                CatMouth(c, 0, 37, line);
                break;
            case Species.Rabbit:
                CatNose(c, 0, 28, 0.8f);
                Teeth(c, 0, 44);
                CatMouth(c, 0, 34, line, 0.9f);
                break;
            case Species.Shark:
                SharkMouth(c, d);
                break;
            case Species.Turtle:
                Smile(c, 0, 30, 26, line);
                break;
            case Species.Bird:
                Beak(c);
                break;
        }
    }

    /// <summary>Dark fur swallows dark lines, so mouths and whiskers on it are drawn light.</summary>
    public static SKColor FeatureLine(SkinDesign d)
    {
        // ToHsl gives lightness from 0 to 100, so fur below 30 gets the pale line: black is 0 and
        // white is 100.
        d.Fur.ToHsl(out _, out _, out var l);
        return l < 30 ? Tint.Hex("#B7AFC6") : Palette.Ink;
    }

    /// <summary>
    /// Gives the eye on the positive side; callers negate X for the other one. Cats use the
    /// default. Moving a point here moves the cheeks too, and for the panda also the eye patches.
    /// </summary>
    public static SKPoint EyeCentre(Species species) => species switch
    {
        Species.Dog => new SKPoint(38, -2),
        Species.Hamster => new SKPoint(40, 0),
        Species.Panda => new SKPoint(38, 2),
        Species.Rabbit => new SKPoint(36, 4),
        Species.Shark => new SKPoint(44, -6),
        Species.Turtle => new SKPoint(36, 0),
        Species.Bird => new SKPoint(34, -10),
        _ => new SKPoint(40, 4),
    };

    private static void DrawMuzzle(SKCanvas c, SkinDesign d)
    {
        // Only cats get this muzzle. Dogs get theirs in DogFace, and the three patterns named here
        // go without.
        if (d.Species != Species.Cat || d.Pattern is CoatPattern.Robot or CoatPattern.Tuxedo or CoatPattern.WhiteMuzzle)
        {
            return;
        }
        var muzzle = d.Pattern == CoatPattern.Colorpoint ? d.Marking.Lighter(0.08f) : d.Fur.Lighter(0.07f);
        // The ovals span -35 to 7 and -7 to 35, so they overlap in the middle and read as one
        // muzzle with two lobes.
        c.DrawPath(Shapes.Oval(-14, 40, 21, 15), Pens.Fill(muzzle));
        c.DrawPath(Shapes.Oval(14, 40, 21, 15), Pens.Fill(muzzle));
    }

    private static void DrawCheeks(SKCanvas c, SkinDesign d)
    {
        var eye = EyeCentre(d.Species);
        // The cheek follows the eye: a cat's eye at (40, 4) puts it at (64, 36). The panda's is
        // pushed 6 further out.
        var x = eye.X + 24;
        var y = eye.Y + 32;
        if (d.Species == Species.Panda)
        {
            x += 6;
        }
        var blush = d.Pattern == CoatPattern.Robot ? Tint.Hex("#FF7FB0").Alpha(0.75f) : Palette.Blush.Alpha(0.55f);
        c.DrawPath(Shapes.Oval(-x, y, 16, 10), Pens.Fill(blush));
        c.DrawPath(Shapes.Oval(x, y, 16, 10), Pens.Fill(blush));
    }

    private static void DrawEyes(SKCanvas c, SkinDesign d)
    {
        var eye = EyeCentre(d.Species);
        if (d.Species == Species.Panda)
        {
            // The patches go under the eyes and tilt by opposite angles, so that they mirror each
            // other.
            c.DrawPath(Shapes.RotatedOval(-eye.X, eye.Y + 2, 23, 29, 28), Pens.Fill(d.Marking));
            c.DrawPath(Shapes.RotatedOval(eye.X, eye.Y + 2, 23, 29, -28), Pens.Fill(d.Marking));
        }
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * eye.X;
            // The second colour applies to the eye on the positive side only; when it is null both
            // eyes share EyeColor. Happy and Bead eyes ignore this colour.
            var color = side > 0 && d.SecondEyeColor is { } second ? second : d.EyeColor;
            switch (d.Eyes)
            {
                case EyeStyle.Happy:
                    using (var arc = new SKPath())
                    {
                        arc.MoveTo(x - 15, eye.Y + 6);
                        // A quadratic curve rises halfway to its control point: from ends at +6
                        // and a control at -16, the top of the arc lies at -5 from the eye's
                        // centre.
                        arc.QuadTo(x, eye.Y - 16, x + 15, eye.Y + 6);
                        c.DrawPath(arc, Pens.Stroke(Palette.Ink, 7));
                    }
                    break;
                case EyeStyle.Led:
                    c.DrawPath(Shapes.RoundRect(x - 17, eye.Y - 13, 34, 26, 10), Pens.Fill(Palette.Ink));
                    // The lit plate is 4 smaller on all sides than the ink plate below it, which
                    // leaves a dark frame. Its light runs from white in the centre to the eye
                    // colour at a radius of 16.
                    c.DrawPath(Shapes.RoundRect(x - 13, eye.Y - 9, 26, 18, 7), Pens.Radial(x, eye.Y, 16, new[] { Palette.White, color }));
                    break;
                case EyeStyle.Bead:
                    var beadColor = d.Species == Species.Panda ? Tint.Hex("#1C1A22") : Palette.Ink;
                    c.DrawCircle(x, eye.Y, 13, Pens.Fill(beadColor));
                    if (d.Species == Species.Panda)
                    {
                        // The panda's bead sits on a patch in the marking colour, and the pale
                        // ring sets it apart.
                        c.DrawCircle(x, eye.Y, 13, Pens.Stroke(Palette.White.Alpha(0.85f), 3));
                    }
                    c.DrawCircle(x - 4, eye.Y - 5, 5, Pens.Fill(Palette.White));
                    c.DrawCircle(x + 4.5f, eye.Y + 5, 2.2f, Pens.Fill(Palette.White));
                    break;
                // Round eyes, and any style without a case, are built in layers: ink, iris, pupil,
                // then two highlights. The iris sits 1.5 low, so the ink rim is 5 thick at the top
                // and 2 at the bottom, like a lid.
                default:
                    c.DrawPath(Shapes.Oval(x, eye.Y, 17, 20), Pens.Fill(Palette.Ink));
                    c.DrawPath(Shapes.Oval(x, eye.Y + 1.5f, 13.5f, 16.5f), Pens.Vertical(eye.Y - 15, eye.Y + 17, color.Darker(0.08f), color.Lighter(0.12f)));
                    c.DrawPath(Shapes.Oval(x, eye.Y + 1, 7.5f, 12), Pens.Fill(Palette.Ink));
                    c.DrawCircle(x - 5, eye.Y - 7, 5.5f, Pens.Fill(Palette.White));
                    c.DrawCircle(x + 5, eye.Y + 7, 2.5f, Pens.Fill(Palette.White));
                    break;
            }
        }
    }

    private static void CatNose(SKCanvas c, float x, float y, float scale = 1f)
    {
        // The tip points down. At y = 24 and scale 0.8 the corner points lie between 19.2 and
        // 28.8.
        var nose = Shapes.Ear(new SKPoint(x - 10 * scale, y - 6 * scale), new SKPoint(x, y + 6 * scale), new SKPoint(x + 10 * scale, y - 6 * scale), 4 * scale);
        // Stroke and fill have the same colour, so the stroke just makes the nose fuller, by 1.5
        // times the scale all round.
        c.DrawPath(nose, Pens.Stroke(Palette.Nose, 3 * scale));
        c.DrawPath(nose, Pens.Fill(Palette.Nose));
    }

    private static void CatMouth(SKCanvas c, float x, float y, SKColor line, float scale = 1f)
    {
        using var mouth = new SKPath();
        mouth.MoveTo(x - 15 * scale, y);
        // Two arcs meet at (x, y), and each sags 5 times the scale, half the distance to its
        // control point.
        mouth.QuadTo(x - 7 * scale, y + 10 * scale, x, y);
        mouth.QuadTo(x + 7 * scale, y + 10 * scale, x + 15 * scale, y);
        // This short upright joins the mouth to the nose above it. For the cat it runs from 32 to
        // 36, where the tip of the nose lies.
        c.DrawLine(x, y - 4 * scale, x, y, Pens.Stroke(line, 4.5f * scale));
        c.DrawPath(mouth, Pens.Stroke(line, 4.5f * scale));
    }

    private static void Whiskers(SKCanvas c, SkinDesign d, SKColor line)
    {
        // The Ninja accessory leaves out the whiskers.
        if (d.Accessory == Accessory.Ninja)
        {
            return;
        }
        var paint = Pens.Stroke(line.Alpha(0.55f), 3);
        foreach (var side in new[] { -1f, 1f })
        {
            c.DrawLine(side * 72, 30, side * 118, 22, paint);
            c.DrawLine(side * 72, 40, side * 116, 46, paint);
        }
    }

    private static void Teeth(SKCanvas c, float x, float y)
    {
        // One box 16 wide stands for both teeth; the line down the middle splits it.
        var tooth = Shapes.RoundRect(x - 8, y - 4, 16, 11, 3);
        // Stroke first, fill second: the fill covers the inner half and leaves 2 units of ink
        // outside.
        c.DrawPath(tooth, Pens.Stroke(Palette.Ink, 4));
        c.DrawPath(tooth, Pens.Fill(Palette.White));
        c.DrawLine(x, y - 3, x, y + 6, Pens.Stroke(Palette.Ink, 2));
    }

    private static void DogFace(SKCanvas c, SkinDesign d, SKColor line)
    {
        var muzzle = d.Pattern switch
        {
            CoatPattern.DarkMuzzle => d.Marking,
            CoatPattern.WhiteMuzzle or CoatPattern.Tuxedo or CoatPattern.Mask => d.Accent,
            _ => d.Fur.Lighter(0.05f),
        };
        // With DarkMuzzle no oval is drawn here, and the mouth below is pale whatever the fur,
        // because FeatureLine judges the fur alone.
        if (d.Pattern != CoatPattern.DarkMuzzle)
        {
            c.DrawPath(Shapes.Oval(0, 40, 40, 30), Pens.Fill(muzzle));
        }
        var mouthLine = d.Pattern == CoatPattern.DarkMuzzle ? Tint.Hex("#B7AFC6") : line;
        // Lies under the mouth line, which is drawn later and crosses its upper edge.
        c.DrawPath(Shapes.Oval(0, 58, 9, 11), Pens.Fill(Palette.Nose));
        using var mouth = new SKPath();
        mouth.MoveTo(-20, 44);
        mouth.QuadTo(-10, 56, 0, 44);
        mouth.QuadTo(10, 56, 20, 44);
        c.DrawLine(0, 32, 0, 44, Pens.Stroke(mouthLine, 4.5f));
        c.DrawPath(mouth, Pens.Stroke(mouthLine, 4.5f));
        // Drawn after the upright line, whose start at 32 it hides, since the nose reaches down to
        // 37.
        c.DrawPath(Shapes.Oval(0, 26, 15, 11), Pens.Fill(Tint.Hex("#2A2230")));
        c.DrawPath(Shapes.Oval(-4, 22, 5, 3), Pens.Fill(Palette.White.Alpha(0.7f)));
    }

    private static void SharkMouth(SKCanvas c, SkinDesign d)
    {
        using var mouth = new SKPath();
        mouth.MoveTo(-44, 30);
        mouth.QuadTo(0, 64, 44, 30);
        // Returns along a flatter curve, so the mouth is a crescent: in the middle it is open from
        // 37 to 47.
        mouth.QuadTo(0, 44, -44, 30);
        mouth.Close();
        c.DrawPath(mouth, Pens.Stroke(Palette.Ink, 5));
        c.DrawPath(mouth, Pens.Fill(Tint.Hex("#E8627E")));
        var tooth = Pens.Fill(Palette.White);
        for (var i = -2; i <= 2; i++)
        {
            using var t = new SKPath();
            var x = i * 14f;
            // The row of teeth follows the curved upper lip: tops are at 36 in the middle, 34.5
            // beside it and 33 at the ends.
            var top = 36 + MathF.Abs(i) * -1.5f;
            t.MoveTo(x - 6, top);
            t.LineTo(x + 6, top);
            t.LineTo(x, top + 9);
            t.Close();
            c.DrawPath(t, tooth);
        }
        var gill = Pens.Stroke(d.Fur.Darker(0.18f), 4);
        foreach (var side in new[] { -1f, 1f })
        {
            for (var i = 0; i < 3; i++)
            {
                using var g = new SKPath();
                // Three gills on either side, at 78, 69 and 60 from the middle, each bowed 3 units
                // inwards.
                var x = side * (78 - i * 9);
                g.MoveTo(x, 2);
                g.QuadTo(x - side * 6, 16, x, 30);
                c.DrawPath(g, gill);
            }
        }
    }

    private static void Smile(SKCanvas c, float x, float y, float w, SKColor line)
    {
        using var smile = new SKPath();
        smile.MoveTo(x - w, y);
        // The curve sags by 0.4 of w: the turtle's 26 gives 10.4, so the smile bottoms out at
        // 40.4.
        smile.QuadTo(x, y + w * 0.8f, x + w, y);
        c.DrawPath(smile, Pens.Stroke(line, 5));
    }

    private static void Beak(SKCanvas c)
    {
        var beak = new SKPath();
        beak.MoveTo(-16, 14);
        beak.QuadTo(0, 4, 16, 14);
        beak.QuadTo(4, 34, 0, 36);
        beak.QuadTo(-4, 34, -16, 14);
        beak.Close();
        // The fill covers the inner half of this stroke, which leaves 3.5 units of outline.
        c.DrawPath(beak, Pens.Stroke(Palette.Ink, 7));
        c.DrawPath(beak, Pens.Vertical(8, 36, Tint.Hex("#FFC24A"), Tint.Hex("#FF9A2E")));
    }
}
