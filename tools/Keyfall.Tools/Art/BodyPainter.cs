/*
 * Paints what sits below the head of a lobby character, in two layers that
 * CharacterPainter.DrawBust calls in a fixed order: DrawBehind for tails, fin and feathers, then
 * DrawBody, with the head drawn over both. Later paint covers earlier paint, so the order of calls
 * is what puts one part in front of another. Coordinates are the head's own, with x = 0 on the
 * middle line and y growing downwards. Bird and turtle leave DrawBody early with shapes of their
 * own; the other species share one oval body, coloured by pattern and species.
 */
using SkiaSharp;

namespace Keyfall.Tools.Art;

/// <summary>The small body under the head in the lobby picture: tail, body, belly, paws.</summary>
internal static class BodyPainter
{
    /// <summary>
    /// Centre height shared by the paws and the turtle's feet. A paw reaches 15 further down, to
    /// 187, just past the body's lower edge at 128 + 58 = 186.
    /// </summary>
    public const float PawY = 172;

    /// <summary>
    /// Turtle, hamster and panda have no case here, so nothing is drawn behind their bodies.
    /// </summary>
    public static void DrawBehind(SKCanvas c, SkinDesign d)
    {
        switch (d.Species)
        {
            case Species.Cat:
                var tail = new SKPath();
                tail.MoveTo(50, 160);
                tail.CubicTo(118, 172, 142, 104, 112, 64);
                var tailColor = d.Pattern == CoatPattern.Calico ? d.Accent : d.Pattern == CoatPattern.Colorpoint ? d.Marking : d.Fur;
                // The path is stroked twice, ink 36 wide and then colour 22 wide, which leaves (36
                // - 22) / 2 = 7 units of outline on both sides. In the other order the ink would
                // hide the colour.
                c.DrawPath(tail, Pens.Stroke(Palette.Ink, 36));
                c.DrawPath(tail, Pens.Stroke(tailColor, 22));
                if (d.Pattern == CoatPattern.Tabby)
                {
                    c.DrawCircle(118, 74, 11, Pens.Fill(d.Marking));
                }
                break;
            case Species.Dog:
                var wag = new SKPath();
                wag.MoveTo(56, 142);
                wag.QuadTo(104, 128, 104, 84);
                c.DrawPath(wag, Pens.Stroke(Palette.Ink, 32));
                c.DrawPath(wag, Pens.Stroke(d.Pattern == CoatPattern.Mask ? d.Accent : d.Fur, 18));
                break;
            case Species.Shark:
                var fin = new SKPath();
                fin.MoveTo(60, 150);
                fin.LineTo(136, 104);
                fin.QuadTo(122, 146, 140, 186);
                fin.Close();
                HeadPainter.Outlined(c, fin, d.Fur.Darker(0.06f));
                break;
            case Species.Rabbit:
                HeadPainter.Outlined(c, Shapes.Oval(72, 160, 20, 20), Palette.White);
                break;
            case Species.Bird:
                foreach (var angle in new[] { -20f, 0f, 20f })
                {
                    var feather = Shapes.RotatedOval(0, 128, 11, 30, 0);
                    // The three feathers start as the same upright oval and are turned by 100, 120
                    // and 140 degrees about (40, 100), which fans them out. The middle one's
                    // centre moves from (0, 128) to about (36, 51).
                    feather.Transform(SKMatrix.CreateRotationDegrees(angle + 120, 40, 100));
                    HeadPainter.Outlined(c, feather, d.Fur.Darker(0.1f));
                }
                break;
        }
    }

    public static void DrawBody(SKCanvas c, SkinDesign d)
    {
        if (d.Species == Species.Bird)
        {
            // The bird is all head: wings on its sides and feet below do the rest.
            foreach (var side in new[] { -1f, 1f })
            {
                HeadPainter.Outlined(c, Shapes.RotatedOval(side * 96, 30, 22, 40, side * -20), d.Fur.Darker(0.08f));
                // The toes end at y = 104 + 16 = 120. DrawBust moves the bird down by 68, so they
                // land at 188, within the shadow that spans 176 to 204.
                Foot(c, side * 28, 104);
            }
            return;
        }
        if (d.Species == Species.Turtle)
        {
            var shell = Shapes.Oval(0, 128, 98, 62);
            HeadPainter.Outlined(c, shell, d.Accent);
            c.Save();
            c.ClipPath(shell);
            var plate = Pens.Stroke(d.Accent.Darker(0.14f), 6);
            c.DrawPath(Hexagon(0, 118, 30), plate);
            // The side plates span 32 to 84 from the middle line and the centre plate ends at 30.
            // The pen is 6 wide, so it closes that gap of 2 and the outlines meet.
            c.DrawPath(Hexagon(-58, 132, 26), plate);
            c.DrawPath(Hexagon(58, 132, 26), plate);
            c.Restore();
            foreach (var side in new[] { -1f, 1f })
            {
                HeadPainter.Outlined(c, Shapes.RotatedOval(side * 60, PawY, 26, 14, side * 20), d.Fur);
            }
            return;
        }
        var body = Shapes.Oval(0, 128, 72, 58);
        HeadPainter.Outlined(c, body, d.Species == Species.Panda ? d.Marking : d.Fur);
        c.Save();
        // Markings may run past the body and are cut at its edge: the left calico patch reaches
        // well beyond x = -72. What must stay whole, such as the paws, has to come after the
        // Restore.
        c.ClipPath(body, antialias: true);
        // Arms are tried from the top, so pattern wins over species: a Tuxedo panda gets the
        // accent colour, a Solid one its fur colour.
        var belly = d.Pattern switch
        {
            CoatPattern.Tuxedo or CoatPattern.WhiteMuzzle or CoatPattern.Mask => d.Accent,
            _ when d.Species is Species.Shark or Species.Hamster => d.Accent,
            _ when d.Species == Species.Panda => d.Fur,
            _ => d.Fur.Lighter(0.08f),
        };
        c.DrawPath(Shapes.Oval(0, 146, d.Species == Species.Panda ? 52 : 40, 40), Pens.Fill(belly));
        switch (d.Pattern)
        {
            case CoatPattern.Calico:
                c.DrawPath(Shapes.RotatedOval(-50, 120, 34, 26, -20), Pens.Fill(d.Accent));
                c.DrawPath(Shapes.RotatedOval(54, 150, 26, 20, 20), Pens.Fill(d.Marking));
                break;
            case CoatPattern.Tabby:
                var stripe = Pens.Stroke(d.Marking, 8);
                c.DrawLine(-72, 118, -54, 122, stripe);
                c.DrawLine(-72, 138, -56, 140, stripe);
                c.DrawLine(72, 118, 54, 122, stripe);
                c.DrawLine(72, 138, 56, 140, stripe);
                break;
            case CoatPattern.Spotted:
                foreach (var (x, y) in new[] { (-48f, 112f), (50f, 118f), (-36f, 160f), (40f, 164f) })
                {
                    c.DrawPath(Shapes.Oval(x, y, 9, 7), Pens.Fill(d.Marking));
                }
                break;
        }
        c.Restore();
        // Here too the pattern arms come before the panda arm, so a Mask panda has accent paws and
        // a Solid one has marking paws.
        var paw = d.Pattern switch
        {
            CoatPattern.Tuxedo or CoatPattern.Mask => d.Accent,
            CoatPattern.Colorpoint or CoatPattern.DarkMuzzle => d.Marking,
            _ when d.Species == Species.Panda => d.Marking,
            _ => d.Fur,
        };
        foreach (var side in new[] { -1f, 1f })
        {
            HeadPainter.Outlined(c, Shapes.Oval(side * 32, PawY, 23, 15), paw);
            var toe = Pens.Stroke(Palette.Ink.Alpha(0.5f), 3);
            c.DrawLine(side * 32 - 6, PawY + 4, side * 32 - 6, PawY + 11, toe);
            c.DrawLine(side * 32 + 6, PawY + 4, side * 32 + 6, PawY + 11, toe);
        }
        if (d.Species == Species.Hamster)
        {
            // Drawn after the paws so that it lies in front of them: it is 13 wide to each side,
            // while the paws begin at 32 - 23 = 9.
            HeadPainter.Outlined(c, Shapes.RotatedOval(0, 160, 13, 18, 0), Tint.Hex("#9B6A3C"));
            c.DrawLine(0, 146, 0, 172, Pens.Stroke(Tint.Hex("#E9D2A8"), 3));
        }
    }

    private static void Foot(SKCanvas c, float x, float y)
    {
        var foot = Pens.Stroke(Tint.Hex("#FF9A2E"), 6);
        // Only the leg gets an ink outline, 3 units on either side; the two toe lines are drawn in
        // plain orange.
        c.DrawLine(x, y - 10, x, y + 8, Pens.Stroke(Palette.Ink, 12));
        c.DrawLine(x, y - 10, x, y + 8, foot);
        c.DrawLine(x, y + 8, x - 9, y + 16, foot);
        c.DrawLine(x, y + 8, x + 9, y + 16, foot);
    }

    private static SKPath Hexagon(float cx, float cy, float r)
    {
        var path = new SKPath();
        for (var i = 0; i < 6; i++)
        {
            // Corners are 60 degrees apart, starting on the right, so the plate points sideways.
            // Hexagon(0, 118, 30) starts at (30, 118) and goes on to about (15, 144).
            var a = i * MathF.PI / 3;
            var p = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0)
            {
                path.MoveTo(p);
            }
            else
            {
                path.LineTo(p);
            }
        }
        path.Close();
        return path;
    }
}
