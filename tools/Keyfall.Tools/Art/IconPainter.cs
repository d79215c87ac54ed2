/*
 * Draws the game's symbols from simple shapes in local units around the origin, keeping no state
 * between calls. Fitted is the bridge to real sizes: it moves and scales the canvas, then runs the
 * icon passed to it. Within an icon, later calls paint over earlier ones, so outlines come before
 * fills and details come last. Icons with an on flag keep the same main shape in both states and
 * change colours and details. Sparkle and MusicNote take a position and size of their own, so they
 * can also serve as parts of a larger drawing.
 */
using SkiaSharp;

namespace Keyfall.Tools.Art;

/// <summary>The game's small symbols, each drawn centred on (0, 0) in a 100-unit box.</summary>
internal static class IconPainter
{
    /// <summary>
    /// Visible outline width: strokes use Line * 2 and the fill covers the inner half. Shapes drawn
    /// through HeadPainter.Outlined use that class's 7 instead.
    /// </summary>
    private const float Line = 6f;

    public static void Jewel(SKCanvas c)
    {
        var gem = Shapes.Gem(0, 4, 92, 78);
        c.DrawPath(gem, Pens.Stroke(Palette.Ink, Line * 2));
        c.DrawPath(gem, Pens.Linear(-40, -30, 40, 40, new[] { Tint.Hex("#9DF0FF"), Palette.Jewel, Palette.JewelDeep }));
        // Facets: a lighter crown band and a darker right side.
        var crown = new SKPath();
        // The facet corners repeat the gem's own box by hand: centred on y = 4 and 78 high, it
        // runs from -35 to 43, and its 92 width gives x from -46 to 46. Resizing the gem means
        // moving these points as well. The overlays are translucent so the gradient stays visible
        // beneath them.
        crown.MoveTo(-26, -35);
        crown.LineTo(26, -35);
        crown.LineTo(46, -8.5f);
        crown.LineTo(-46, -8.5f);
        crown.Close();
        c.DrawPath(crown, Pens.Fill(Palette.White.Alpha(0.35f)));
        var side = new SKPath();
        side.MoveTo(14, -8.5f);
        side.LineTo(46, -8.5f);
        side.LineTo(0, 43);
        side.Close();
        c.DrawPath(side, Pens.Fill(Tint.Hex("#0E4FA8").Alpha(0.35f)));
        var facet = Pens.Stroke(Palette.White.Alpha(0.55f), 3);
        c.DrawLine(-46, -8.5f, 46, -8.5f, facet);
        c.DrawLine(-14, -8.5f, 0, 43, facet);
        c.DrawLine(14, -8.5f, 0, 43, facet);
        Sparkle(c, -22, -22, 10, Palette.White);
    }

    public static void Star(SKCanvas c, bool on)
    {
        var star = Shapes.Star(0, 4, 50, 24);
        // The outline is the same width in both states, so a star keeps its size when it is
        // switched on; only the colours and the inner highlight change.
        c.DrawPath(star, Pens.Stroke(on ? Palette.Ink : Palette.GreyDeep, Line * 2));
        if (on)
        {
            c.DrawPath(star, Pens.Vertical(-46, 50, Tint.Hex("#FFF1A0"), Palette.Gold, Palette.GoldDeep));
            c.DrawPath(Shapes.Star(-6, -4, 22, 10), Pens.Fill(Palette.White.Alpha(0.35f)));
        }
        else
        {
            c.DrawPath(star, Pens.Fill(Tint.Hex("#D9DCE6")));
        }
    }

    public static void Crown(SKCanvas c, bool on)
    {
        var crown = new SKPath();
        crown.MoveTo(-42, 30);
        crown.LineTo(-48, -26);
        crown.LineTo(-22, -4);
        crown.LineTo(0, -38);
        crown.LineTo(22, -4);
        crown.LineTo(48, -26);
        crown.LineTo(42, 30);
        crown.Close();
        c.DrawPath(crown, Pens.Stroke(on ? Palette.Ink : Palette.GreyDeep, Line * 2));
        c.DrawPath(crown, on ? Pens.Vertical(-38, 30, Tint.Hex("#FFE9A0"), Palette.Gold, Palette.GoldDeep) : Pens.Fill(Tint.Hex("#D9DCE6")));
        // The band ends at 16 + 14 = 30, level with the crown's base, and covers the lower part of
        // the gradient.
        var band = Shapes.RoundRect(-42, 16, 84, 14, 4);
        c.DrawPath(band, Pens.Fill(on ? Palette.GoldDeep : Palette.Grey));
        // The balls sit exactly on the three points of the crown path, so the two lists must move
        // together. The stroke of 6 on radius 7 reaches 10 from the centre, and the fill leaves a
        // ring 3 wide. The outer balls therefore extend to x = 58, which just fits the margin
        // Fitted leaves by default.
        foreach (var (x, y) in new[] { (-48f, -26f), (0f, -38f), (48f, -26f) })
        {
            c.DrawCircle(x, y, 7, Pens.Stroke(on ? Palette.Ink : Palette.GreyDeep, 6));
            c.DrawCircle(x, y, 7, Pens.Fill(on ? Tint.Hex("#FFF4C2") : Tint.Hex("#E8EAF0")));
        }
        if (on)
        {
            c.DrawCircle(0, 4, 8, Pens.Fill(Palette.Red));
            c.DrawCircle(-2.5f, 1.5f, 2.5f, Pens.Fill(Palette.White.Alpha(0.8f)));
        }
    }

    public static void Heart(SKCanvas c, bool on)
    {
        var heart = Shapes.Heart(0, 4, 96);
        c.DrawPath(heart, Pens.Stroke(on ? Palette.Ink : Palette.GreyDeep, Line * 2));
        c.DrawPath(heart, on ? Pens.Vertical(-44, 40, Tint.Hex("#FF9CC6"), Palette.Pink, Palette.PinkDeep) : Pens.Fill(Tint.Hex("#E3E5EC")));
        if (on)
        {
            c.DrawPath(Shapes.RotatedOval(-22, -20, 10, 6, -35), Pens.Fill(Palette.White.Alpha(0.6f)));
        }
    }

    public static void Lock(SKCanvas c)
    {
        var shackle = new SKPath();
        // The sweep from 180 over 180 degrees is the upper half of a circle with radius 26 centred
        // on y = -22. The legs start at that height, where the arc ends, and run down to 0, behind
        // the body whose top is at -6.
        shackle.AddArc(new SKRect(-26, -48, 26, 4), 180, 180);
        // The dark strokes of arc and legs are finished before any metal goes on. Outlining one
        // piece at a time would lay ink across the metal where leg and arc meet. Widths 22 and 10
        // leave (22 - 10) / 2 = 6 on either side, matching Line.
        c.DrawLine(-26, -22, -26, 0, Pens.Stroke(Palette.Ink, 22));
        c.DrawLine(26, -22, 26, 0, Pens.Stroke(Palette.Ink, 22));
        c.DrawPath(shackle, Pens.Stroke(Palette.Ink, 22));
        var metal = Pens.Stroke(Tint.Hex("#C9CEDB"), 10);
        c.DrawPath(shackle, metal);
        c.DrawLine(-26, -22, -26, 0, metal);
        c.DrawLine(26, -22, 26, 0, metal);
        var body = Shapes.RoundRect(-40, -6, 80, 58, 14);
        c.DrawPath(body, Pens.Stroke(Palette.Ink, Line * 2));
        c.DrawPath(body, Pens.Vertical(-6, 52, Tint.Hex("#FFE27A"), Palette.Gold, Palette.GoldDeep));
        c.DrawCircle(0, 16, 8, Pens.Fill(Palette.Ink));
        c.DrawLine(0, 18, 0, 34, Pens.Stroke(Palette.Ink, 7));
        c.DrawPath(Shapes.RoundRect(-32, 0, 64, 8, 4), Pens.Fill(Palette.White.Alpha(0.35f)));
    }

    public static void Check(SKCanvas c, SKColor color)
    {
        // The ink reaches 46 + 6 = 52 from the centre, a little outside the 100-unit box.
        c.DrawCircle(0, 0, 46, Pens.Stroke(Palette.Ink, Line * 2));
        c.DrawCircle(0, 0, 46, Pens.Vertical(-46, 46, color.Lighter(0.1f), color, color.Darker(0.08f)));
        var tick = new SKPath();
        tick.MoveTo(-22, 2);
        tick.LineTo(-6, 18);
        tick.LineTo(24, -16);
        c.DrawPath(tick, Pens.Stroke(Palette.White, 13));
    }

    public static void Gift(SKCanvas c)
    {
        var box = Shapes.RoundRect(-40, -8, 80, 56, 8);
        HeadPainter.Outlined(c, box, Palette.Red);
        var lid = Shapes.RoundRect(-46, -26, 92, 22, 8);
        HeadPainter.Outlined(c, lid, Tint.Hex("#FF6B7E"));
        // The ribbon runs from the lid's top at -26 to the box's bottom at 48, so it has to follow
        // both boxes to cover the seam between them.
        c.DrawRect(-8, -26, 16, 74, Pens.Fill(Palette.Gold));
        c.DrawLine(-8, -26, -8, 48, Pens.Stroke(Palette.Ink, 3));
        c.DrawLine(8, -26, 8, 48, Pens.Stroke(Palette.Ink, 3));
        // Both loops are closed contours of one path, so they are outlined together and then
        // filled together. Drawn one after the other, the second loop's ink would run over the
        // first loop's gold at the knot.
        var bow = new SKPath();
        bow.MoveTo(0, -26);
        bow.CubicTo(-30, -56, -44, -30, -20, -26);
        bow.Close();
        bow.MoveTo(0, -26);
        bow.CubicTo(30, -56, 44, -30, 20, -26);
        bow.Close();
        HeadPainter.Outlined(c, bow, Palette.Gold);
    }

    public static void Speaker(SKCanvas c, SKColor color, bool on)
    {
        var speaker = new SKPath();
        speaker.MoveTo(-34, -12);
        speaker.LineTo(-18, -12);
        speaker.LineTo(4, -32);
        speaker.LineTo(4, 32);
        speaker.LineTo(-18, 12);
        speaker.LineTo(-34, 12);
        speaker.Close();
        var paint = Pens.Fill(color);
        // Stroking in the fill colour grows the shape by 4 units all round, and the round join
        // turns its sharp corners soft.
        var stroke = Pens.Stroke(color, 8);
        stroke.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(speaker, stroke);
        c.DrawPath(speaker, paint);
        if (on)
        {
            var wave = Pens.Stroke(color, 7);
            // Angles start at the right and grow clockwise, so -50 with a sweep of 100 gives an
            // arc centred on the right-hand side. Passing false keeps the ends from being joined
            // to the oval's centre.
            c.DrawArc(new SKRect(-6, -20, 30, 20), -50, 100, false, wave);
            c.DrawArc(new SKRect(-8, -36, 44, 36), -50, 100, false, wave);
        }
        else
        {
            // The cross takes the place of the waves and stays red whatever colour the caller
            // chose.
            var cross = Pens.Stroke(Palette.Red, 8);
            c.DrawLine(16, -14, 40, 14, cross);
            c.DrawLine(40, -14, 16, 14, cross);
        }
    }

    public static void Quest(SKCanvas c, SKColor color)
    {
        var board = Shapes.RoundRect(-28, -34, 56, 72, 10);
        c.DrawPath(board, Pens.Stroke(color, 8));
        c.DrawPath(Shapes.RoundRect(-12, -42, 24, 14, 5), Pens.Fill(color));
        var tick = Pens.Stroke(color, 6);
        var line = Pens.Stroke(color.Alpha(0.6f), 6);
        for (var i = 0; i < 3; i++)
        {
            // The rows fall at y -14, 4 and 22. Each tick is two short lines meeting at (-11, y +
            // 5), and the text line beside it is fainter so that the tick stands out.
            var y = -14 + i * 18f;
            c.DrawLine(-16, y, -11, y + 5, tick);
            c.DrawLine(-11, y + 5, -4, y - 4, tick);
            c.DrawLine(4, y, 16, y, line);
        }
    }

    public static void Share(SKCanvas c, SKColor color)
    {
        var link = Pens.Stroke(color, 7);
        // The links stop at (20, -22) and (20, 22), inside the discs of radius 12 around (22, -24)
        // and (22, 24), so their ends are hidden.
        c.DrawLine(-18, 0, 20, -22, link);
        c.DrawLine(-18, 0, 20, 22, link);
        foreach (var (x, y) in new[] { (-20f, 0f), (22f, -24f), (22f, 24f) })
        {
            c.DrawCircle(x, y, 12, Pens.Fill(color));
        }
    }

    public static void Leaderboard(SKCanvas c, SKColor color)
    {
        var fill = Pens.Fill(color);
        // The bars share the bottom edge at 34, and since y points down a smaller top means a
        // taller bar: the middle one is 54 high, the left 34 and the right 24. The star's lowest
        // reach of -34 + 11 = -23 keeps it clear of the middle bar.
        c.DrawRoundRect(new SKRoundRect(new SKRect(-36, 0, -12, 34), 5), fill);
        c.DrawRoundRect(new SKRoundRect(new SKRect(-12, -20, 12, 34), 5), fill);
        c.DrawRoundRect(new SKRoundRect(new SKRect(12, 10, 36, 34), 5), fill);
        c.DrawPath(Shapes.Star(0, -34, 11, 5), fill);
    }

    public static void Gear(SKCanvas c, SKColor color)
    {
        var gear = new SKPath();
        for (var i = 0; i < 8; i++)
        {
            // Each tooth is built at the top, from y -38 to -18, and turned about the origin in
            // steps of 45 degrees. The disc of radius 26 covers the inner 8 units, so tooth and
            // body join without a gap.
            var tooth = Shapes.RoundRect(-8, -38, 16, 20, 4);
            tooth.Transform(SKMatrix.CreateRotationDegrees(i * 45));
            gear.AddPath(tooth);
        }
        gear.AddCircle(0, 0, 26);
        c.DrawPath(gear, Pens.Fill(color));
        // The hole is white paint, not an opening, so it stays white on a coloured background.
        c.DrawCircle(0, 0, 10, Pens.Fill(Palette.White));
    }

    public static void Credits(SKCanvas c, SKColor color)
    {
        // Two small friends side by side: the people who made the game.
        var fill = Pens.Fill(color);
        c.DrawCircle(-14, -14, 12, fill);
        c.DrawCircle(16, -10, 10, fill);
        c.DrawPath(Shapes.RoundRect(-34, 2, 40, 32, 16), fill);
        // The second body starts at x = 0 while the first ends at 6, so they overlap; its lower
        // opacity keeps the two figures apart.
        c.DrawPath(Shapes.RoundRect(0, 6, 34, 28, 14), Pens.Fill(color.Alpha(0.75f)));
    }

    public static void Mail(SKCanvas c, SKColor color)
    {
        var envelope = Shapes.RoundRect(-36, -24, 72, 50, 8);
        c.DrawPath(envelope, Pens.Fill(color));
        var flap = new SKPath();
        // The path is left open on purpose of its shape: closing it would add a line across the
        // top of the V.
        flap.MoveTo(-32, -18);
        flap.LineTo(0, 6);
        flap.LineTo(32, -18);
        c.DrawPath(flap, Pens.Stroke(Palette.White, 6));
    }

    public static void PawIcon(SKCanvas c, SKColor color)
    {
        c.DrawPath(Shapes.Paw(0, 4, 80), Pens.Fill(color));
    }

    /// <summary>Three white keys with two black ones between: the piano's level.</summary>
    public static void PianoKeys(SKCanvas c, SKColor color)
    {
        var body = Shapes.RoundRect(-38, -30, 76, 60, 10);
        c.DrawPath(body, Pens.Fill(color));
        var white = Pens.Fill(Palette.White);
        for (var i = 0; i < 3; i++)
        {
            // White keys start at x -32, -10 and 12; with a width of 20 they leave gaps of 2 where
            // the icon colour shows as a dividing line.
            c.DrawPath(Shapes.RoundRect(-32 + i * 22, -24, 20, 48, 5), white);
        }
        // The black keys use the icon colour, like the body, and so look cut out of the white
        // ones. They must come after the white keys, because they straddle the gaps at about x =
        // -11 and 11.
        var black = Pens.Fill(color);
        c.DrawPath(Shapes.RoundRect(-17, -24, 10, 28, 3), black);
        c.DrawPath(Shapes.RoundRect(5, -24, 10, 28, 3), black);
    }

    /// <summary>Four key caps in a row on a keyboard: the player's keys.</summary>
    public static void KeyCaps(SKCanvas c, SKColor color)
    {
        c.DrawPath(Shapes.RoundRect(-40, -22, 80, 44, 10), Pens.Fill(color));
        var cap = Pens.Fill(Palette.White);
        for (var i = 0; i < 4; i++)
        {
            // A step of 18 is a cap of 14 plus a gap of 4, which puts the caps at x -35, -17, 1
            // and 19. The wide key below starts at y = 4, 6 units under the row.
            c.DrawPath(Shapes.RoundRect(-35 + i * 18, -16, 14, 14, 3), cap);
        }
        c.DrawPath(Shapes.RoundRect(-26, 4, 52, 10, 3), cap);
    }

    /// <summary>A metronome with its swinging arm: the timing of sound and picture.</summary>
    public static void Metronome(SKCanvas c, SKColor color)
    {
        var body = new SKPath();
        body.MoveTo(-26, 32);
        body.LineTo(-12, -32);
        body.LineTo(12, -32);
        body.LineTo(26, 32);
        body.Close();
        c.DrawPath(body, Pens.Fill(color));
        c.DrawPath(Shapes.RoundRect(-16, 14, 32, 10, 3), Pens.Fill(Palette.White));
        c.DrawLine(0, 18, 18, -28, Pens.Stroke(Palette.White, 5));
        // The weight has to lie on the arm: the line from (0, 18) to (18, -28) passes x = 12 at
        // about y = -12.7. Changing the arm's slope means moving this centre too.
        c.DrawCircle(12, -12, 6, Pens.Fill(Palette.Gold));
    }

    /// <summary>A sun whose rays are soft dots: the gentler flashes.</summary>
    public static void SoftSun(SKCanvas c, SKColor color)
    {
        c.DrawCircle(0, 0, 17, Pens.Fill(color));
        for (var i = 0; i < 8; i++)
        {
            // Eight steps of 45 degrees make a full turn. The dots' inner edge is 30 - 5 = 25 from
            // the centre, which leaves 8 units of space around the disc of radius 17.
            var angle = i * MathF.PI / 4f;
            c.DrawCircle(30 * MathF.Cos(angle), 30 * MathF.Sin(angle), 5, Pens.Fill(color));
        }
    }

    /// <summary>A circle half dark and half light: strong contrast.</summary>
    public static void Contrast(SKCanvas c, SKColor color)
    {
        c.DrawCircle(0, 0, 30, Pens.Fill(Palette.White));
        var half = new SKPath();
        // Starting at -90, the top, and sweeping 180 clockwise gives the right half. Close then
        // adds the straight vertical edge, and the ring drawn last covers the seams along the rim.
        half.AddArc(new SKRect(-30, -30, 30, 30), -90, 180);
        half.Close();
        c.DrawPath(half, Pens.Fill(color));
        c.DrawCircle(0, 0, 30, Pens.Stroke(color, 5));
    }

    /// <summary>A small and a large letter A: the size of the screens.</summary>
    public static void TextSize(SKCanvas c, SKColor color)
    {
        // Builds an open A, meant for stroking: x is the middle and bottom the baseline. With
        // height 54 at (14, 26) the apex is at y = -28 and the feet are 22.7 to either side. At
        // the crossbar's height the legs are 0.26 of the height from the middle and the bar ends
        // at 0.24; the pen's width closes that small gap.
        static SKPath Letter(float x, float bottom, float height)
        {
            var path = new SKPath();
            path.MoveTo(x - height * 0.42f, bottom);
            path.LineTo(x, bottom - height);
            path.LineTo(x + height * 0.42f, bottom);
            path.MoveTo(x - height * 0.24f, bottom - height * 0.38f);
            path.LineTo(x + height * 0.24f, bottom - height * 0.38f);
            return path;
        }
        var pen = Pens.Stroke(color, 7);
        pen.StrokeCap = SKStrokeCap.Round;
        pen.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(Letter(-18, 24, 30), pen);
        c.DrawPath(Letter(14, 26, 54), pen);
    }

    /// <summary>A bell with a spark: the game's other sounds.</summary>
    public static void Bell(SKCanvas c, SKColor color)
    {
        var bell = new SKPath();
        bell.MoveTo(-28, 18);
        bell.CubicTo(-20, 10, -22, -26, 0, -28);
        bell.CubicTo(22, -26, 20, 10, 28, 18);
        bell.Close();
        c.DrawPath(bell, Pens.Fill(color));
        // The rim spans y 14 to 24 and covers the bell's straight lower edge at 18; the clapper,
        // centred on 30, shows below it.
        c.DrawPath(Shapes.RoundRect(-32, 14, 64, 10, 5), Pens.Fill(color));
        c.DrawCircle(0, 30, 8, Pens.Fill(color));
        c.DrawCircle(0, -32, 6, Pens.Fill(color));
        Sparkle(c, 30, -26, 12, Palette.Gold);
    }

    /// <summary>A globe with its lines: the game's language.</summary>
    public static void Globe(SKCanvas c, SKColor color)
    {
        c.DrawCircle(0, 0, 34, Pens.Fill(color));
        var line = Pens.Stroke(Palette.White, 5);
        c.DrawOval(new SKRect(-14, -34, 14, 34), line);
        c.DrawLine(0, -34, 0, 34, line);
        c.DrawLine(-34, 0, 34, 0, line);
        // The first arc follows the bottom of its oval and the second, starting at 200, the top of
        // its own. Both bulge towards the equator, reaching y = -10 and y = 10.
        c.DrawArc(new SKRect(-30, -40, 30, -10), 20, 140, false, line);
        c.DrawArc(new SKRect(-30, 10, 30, 40), 200, 140, false, line);
        // Drawn last so that the ring covers the ends of the white lines where they meet the edge
        // of the globe.
        c.DrawCircle(0, 0, 34, Pens.Stroke(color, 4));
    }

    /// <summary>A pencil writing: change a name.</summary>
    public static void Pencil(SKCanvas c, SKColor color)
    {
        c.Save();
        // The pencil is laid out upright with its tip at (0, 34). The clockwise turn brings the
        // tip to about (-24, 24), so it points to the lower left. The Save and Restore around it
        // keep the rotation from reaching whatever is drawn next.
        c.RotateDegrees(45);
        c.DrawPath(Shapes.RoundRect(-9, -36, 18, 50, 4), Pens.Fill(color));
        c.DrawPath(Shapes.RoundRect(-9, -40, 18, 9, 3), Pens.Fill(Palette.Pink));
        var tip = new SKPath();
        tip.MoveTo(-9, 16);
        tip.LineTo(9, 16);
        tip.LineTo(0, 34);
        tip.Close();
        c.DrawPath(tip, Pens.Fill(Tint.Hex("#F5D7B0")));
        c.DrawCircle(0, 30, 3.5f, Pens.Fill(Palette.Ink));
        c.Restore();
    }

    public static void PlayVideo(SKCanvas c)
    {
        var screen = Shapes.RoundRect(-44, -32, 88, 64, 14);
        HeadPainter.Outlined(c, screen, Palette.Green);
        var play = new SKPath();
        // The triangle is placed by its centroid, not its box: (-10 + 18 - 10) / 3 is about -0.7,
        // so it looks centred although its sides are at -10 and 18. The white stroke adds 3 units
        // all round.
        play.MoveTo(-10, -16);
        play.LineTo(18, 0);
        play.LineTo(-10, 16);
        play.Close();
        var stroke = Pens.Stroke(Palette.White, 6);
        c.DrawPath(play, stroke);
        c.DrawPath(play, Pens.Fill(Palette.White));
        c.DrawPath(Shapes.RoundRect(-36, -26, 72, 10, 5), Pens.Fill(Palette.White.Alpha(0.3f)));
    }

    public static void Infinity(SKCanvas c, SKColor color, float width)
    {
        var loop = new SKPath();
        loop.MoveTo(0, 0);
        // Four curves trace the right loop and then the left, passing through the origin in
        // between. The control points on either side of it, (16, 26) and (-16, -26), lie on one
        // line through the origin, so the stroke crosses the middle without a kink. The width is
        // in icon units and scales with the canvas.
        loop.CubicTo(16, -26, 44, -26, 44, 0);
        loop.CubicTo(44, 26, 16, 26, 0, 0);
        loop.CubicTo(-16, -26, -44, -26, -44, 0);
        loop.CubicTo(-44, 26, -16, 26, 0, 0);
        c.DrawPath(loop, Pens.Stroke(color, width));
    }

    public static void Sparkle(SKCanvas c, float x, float y, float r, SKColor color)
    {
        var path = new SKPath();
        path.MoveTo(x, y - r);
        // Using the centre as the control point for each side pulls the sides inwards and leaves
        // four sharp points. With r = 10 the middle of a side is only 2.5 units from the centre in
        // both x and y.
        path.QuadTo(x, y, x + r, y);
        path.QuadTo(x, y, x, y + r);
        path.QuadTo(x, y, x - r, y);
        path.QuadTo(x, y, x, y - r);
        path.Close();
        c.DrawPath(path, Pens.Fill(color));
    }

    public static void MusicNote(SKCanvas c, float x, float y, float size, SKColor color)
    {
        // Offsets are written for a size of 100, and s scales them together with the stem's width,
        // so the proportions hold at other sizes. The drawing is not centred on x: at size 100 the
        // stems stand at x + 1 and x + 45.
        var s = size / 100f;
        var fill = Pens.Fill(color);
        c.DrawPath(Shapes.RotatedOval(x - 14 * s, y + 30 * s, 17 * s, 12 * s, -20), fill);
        c.DrawPath(Shapes.RotatedOval(x + 30 * s, y + 22 * s, 17 * s, 12 * s, -20), fill);
        var stem = Pens.Stroke(color, 7 * s);
        c.DrawLine(x + 1 * s, y + 28 * s, x + 1 * s, y - 30 * s, stem);
        c.DrawLine(x + 45 * s, y + 20 * s, x + 45 * s, y - 38 * s, stem);
        var beam = new SKPath();
        // The beam's upper corners are the stem tops, so it slopes up by 8 units to the right and
        // closes the gap between the stems.
        beam.MoveTo(x + 1 * s, y - 30 * s);
        beam.LineTo(x + 45 * s, y - 38 * s);
        beam.LineTo(x + 45 * s, y - 24 * s);
        beam.LineTo(x + 1 * s, y - 16 * s);
        beam.Close();
        c.DrawPath(beam, fill);
    }

    /// <summary>Draws an icon scaled so its 100-unit box fills <paramref name="size"/> pixels with a margin.</summary>
    public static void Fitted(SKCanvas c, float width, float height, Action<SKCanvas> icon, float fill = 0.86f)
    {
        // The shorter side sets the scale, so the icon keeps its shape in an oblong area. For 200
        // by 100, the origin moves to (100, 50) and one icon unit becomes 0.86 pixels. Half of the
        // shorter side is then 50 / 0.86, about 58 units, which gives room for outlines that pass
        // the box edge at 50. Translate must precede Scale, or the offset would be scaled as well.
        c.Save();
        c.Translate(width / 2, height / 2);
        c.Scale(Math.Min(width, height) * fill / 100f);
        icon(c);
        c.Restore();
    }
}
