/*
 * Makes the game and lobby pictures that are not skins. WriteAll is the way in: it hands the
 * ArtWriter a name, a size and a painting callback for each picture. Backgrounds come from
 * Backdrops, while the private methods here paint the rest in the pixel coordinates of their own
 * canvas, so a size in WriteAll and the numbers in its painter belong together. Lane pieces share
 * the tile size of TilePainter and mostly start from LaneRect. Scattered decoration uses random
 * numbers with a fixed seed, so that it comes out the same on each run.
 */
using SkiaSharp;

namespace Keyfall.Tools.Art;

/// <summary>The game screen's pictures besides the skins: backgrounds, start row, effects, lane pieces.</summary>
internal static class GameArt
{
    /// <summary>
    /// Tiers count from 0, so the names run from background_0 to background_6.
    /// </summary>
    public const int TierBackgrounds = 7;
    public const int ButtonWidth = 600;
    public const int ButtonHeight = 400;

    public static void WriteAll(ArtWriter w)
    {
        for (var tier = 0; tier < TierBackgrounds; tier++)
        {
            // A for loop has one variable for all its rounds, and a lambda captures the variable,
            // not its value. The copy ties each callback to its own tier even if it runs after the
            // loop, when tier is already 7.
            var t = tier;
            w.Write("game/background_" + tier, Backdrops.Width, Backdrops.Height, c => Backdrops.Tier(c, t));
        }
        w.Write("lobby/background", Backdrops.Width, Backdrops.Height, c => Backdrops.Lobby(c, christmas: false));
        w.Write("lobby/background_xmas", Backdrops.Width, Backdrops.Height, c => Backdrops.Lobby(c, christmas: true));
        w.Write("lobby/xmas_scenery", Backdrops.Width, Backdrops.SceneryHeight, Backdrops.ChristmasScenery);
        w.Write("lobby/snowflake", 64, 64, c => Backdrops.Snowflake(c, 32, 32, 28));
        // StartRow repeats the width 1440 in its band, its edge lines and the spacing of its
        // notes.
        w.Write("game/start_row", 1440, TilePainter.Height, StartRow);
        // Deep enough that the white words on them read at 4.5:1 or better.
        w.Write("game/button_normal", ButtonWidth, ButtonHeight, c => StartButton(c, Tint.Hex("#138068"), Tint.Hex("#0E6653"), endless: false));
        w.Write("game/button_endless", ButtonWidth, ButtonHeight, c => StartButton(c, Tint.Hex("#7246D6"), Tint.Hex("#5B34B8"), endless: true));
        w.Write("game/bonus_tile", TilePainter.Width, TilePainter.Height, BonusTile);
        w.Write("game/wrong_lane", TilePainter.Width, TilePainter.Height, WrongLane);
        w.Write("game/wrong_mark", 160, 160, WrongMark);
        w.Write("game/fail_blink", TilePainter.Width, TilePainter.Height, FailBlink);
        w.Write("game/hold_bar", TilePainter.Width, TilePainter.Height, HoldBar);
        w.Write("game/sound_spot", 64, 64, SoundSpot);
        w.Write("game/tierup_effect", 640, 640, TierUp);
        w.Write("game/lane_divider", 8, 256, LaneDivider);
        w.Write("game/touched_tile", TilePainter.Width, TilePainter.Height, TouchedTile);
    }

    /// <summary>
    /// The inset leaves a margin for outlines, which are centred on the edge: a 6 wide stroke
    /// reaches 3 outside the rectangle.
    /// </summary>
    private static SKRect LaneRect(float inset = 8) => new(inset, inset, TilePainter.Width - inset, TilePainter.Height - inset);

    /// <summary>A soft glow along the inside of a rounded shape's edge.</summary>
    private static void InnerGlow(SKCanvas c, SKRoundRect round, SKColor color, float width, float blur)
    {
        c.Save();
        // The stroke is centred on the edge and the clip drops its outer half, so a width of 36
        // glows from 18 inside, plus the blur.
        c.ClipRoundRect(round, antialias: true);
        var glow = Pens.Stroke(color, width);
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.DrawRoundRect(round, glow);
        c.Restore();
    }

    private static void StartRow(SKCanvas c)
    {
        var band = new SKRect(0, 20, 1440, TilePainter.Height - 20);
        c.DrawRect(band, Pens.Vertical(band.Top, band.Bottom, Palette.White.Alpha(0.75f), Tint.Hex("#F3ECFF").Alpha(0.85f), Palette.White.Alpha(0.75f)));
        var edge = Pens.Stroke(Tint.Hex("#C9B6F2"), 6);
        // Dashes of 2 with gaps of 22 repeat every 24 units and make a row of small marks.
        edge.PathEffect = SKPathEffect.CreateDash(new[] { 2f, 22f }, 0);
        c.DrawLine(10, band.Top + 6, 1430, band.Top + 6, edge);
        c.DrawLine(10, band.Bottom - 6, 1430, band.Bottom - 6, edge);
        // The seed fixes the picture. Each note draws three numbers in the order x, y, size, so
        // one more or one fewer call to Next shifts all that follow.
        var random = new Random(11);
        for (var i = 0; i < 14; i++)
        {
            // Steps of 100 with up to 29 of scatter keep the notes in order; the last starts at
            // 1340 to 1369.
            IconPainter.MusicNote(c, 40 + i * 100 + random.Next(30), 120 + random.Next(330), 40 + random.Next(30), Tint.Hex("#C9B6F2").Alpha(0.35f));
        }
    }

    private static void StartButton(SKCanvas c, SKColor light, SKColor deep, bool endless)
    {
        // The larger margin at the bottom holds the button's depth: the body ends at 370, the dark
        // slab at 384 and the shadow at 388 before its blur, all on a canvas 400 high.
        var body = new SKRect(16, 12, ButtonWidth - 16, ButtonHeight - 30);
        // Painted from back to front: shadow, dark slab, face, white rim, gloss. The slab shows
        // only where it sticks out 14 below the face.
        c.DrawRoundRect(new SKRoundRect(new SKRect(body.Left, body.Top + 18, body.Right, body.Bottom + 18), 70), Pens.Shadow(Palette.Ink.Alpha(0.3f), 8));
        c.DrawRoundRect(new SKRoundRect(new SKRect(body.Left, body.Top + 14, body.Right, body.Bottom + 14), 70), Pens.Fill(deep.Darker(0.08f)));
        c.DrawRoundRect(new SKRoundRect(body, 70), Pens.Vertical(body.Top, body.Bottom, light.Lighter(0.08f), light, deep));
        c.DrawRoundRect(new SKRoundRect(body, 70), Pens.Stroke(Palette.White, 8));
        var gloss = new SKRect(body.Left + 30, body.Top + 18, body.Right - 30, body.Top + 120);
        c.DrawRoundRect(new SKRoundRect(gloss, 50), Pens.Vertical(gloss.Top, gloss.Bottom, Palette.White.Alpha(0.45f), Palette.White.Alpha(0.05f)));
        if (endless)
        {
            c.Save();
            c.Translate(ButtonWidth / 2f, body.MidY + 4);
            c.Scale(3.4f);
            // The dark sign goes first and the narrower white one on top, so the dark remains as a
            // rim. The canvas scale of 3.4 enlarges both.
            IconPainter.Infinity(c, deep.Darker(0.1f), 15);
            IconPainter.Infinity(c, Palette.White, 9);
            c.Restore();
        }
        IconPainter.Sparkle(c, body.Right - 70, body.Top + 60, 20, Palette.White.Alpha(0.9f));
        IconPainter.Sparkle(c, body.Left + 64, body.Bottom - 60, 12, Palette.White.Alpha(0.7f));
    }

    private static void BonusTile(SKCanvas c)
    {
        var body = LaneRect();
        var round = new SKRoundRect(body, 30);
        // The opaque body painted next covers the inner half of this stroke, so 3 units of soft
        // outline remain.
        c.DrawRoundRect(round, Pens.Stroke(Palette.Ink.Alpha(0.35f), 6));
        c.DrawRoundRect(round, Pens.Vertical(body.Top, body.Bottom, Tint.Hex("#FFD766"), Tint.Hex("#FFB01F"), Tint.Hex("#F08A00")));
        c.Save();
        c.ClipRoundRect(round, antialias: true);
        // Rays, glow and jewel share the centre at y = 290 and have to move together. The clip
        // keeps the rays inside the rounded corners.
        Backdrops.Rays(c, TilePainter.Width / 2f, 290, 10, Palette.White.Alpha(0.45f));
        c.Restore();
        c.DrawRoundRect(new SKRoundRect(new SKRect(body.Left + 7, body.Top + 7, body.Right - 7, body.Bottom - 7), 24), Pens.Stroke(Tint.Hex("#FFF1B8"), 5));
        // Fades to fully transparent at its own radius of 120, so the circle shows no edge.
        c.DrawCircle(TilePainter.Width / 2f, 290, 120, Pens.Radial(TilePainter.Width / 2f, 290, 120, new[] { Palette.White.Alpha(0.8f), Palette.White.Alpha(0f) }));
        c.Save();
        c.Translate(TilePainter.Width / 2f, 290);
        c.Scale(2.1f);
        IconPainter.Jewel(c);
        c.Restore();
        IconPainter.Sparkle(c, 80, 120, 22, Palette.White);
        IconPainter.Sparkle(c, 290, 450, 18, Palette.White);
        IconPainter.Sparkle(c, 285, 140, 12, Palette.White.Alpha(0.8f));
    }

    /// <summary>
    /// A touched empty lane: a soft coral tile in the pastel of the game, with a light rim; the cross is a
    /// badge of its own (game/wrong_mark) so it can pop over the lane.
    /// </summary>
    private static void WrongLane(SKCanvas c)
    {
        var body = LaneRect();
        var round = new SKRoundRect(body, 30);
        c.DrawRoundRect(round, Pens.Vertical(body.Top, body.Bottom, Tint.Hex("#FFB3BE"), Tint.Hex("#FF8496"), Tint.Hex("#F26A80")));
        // Glow before rim: the white line added next stays sharp on top of it.
        InnerGlow(c, round, Palette.White.Alpha(0.45f), 36, 16);
        c.DrawRoundRect(new SKRoundRect(new SKRect(body.Left + 8, body.Top + 8, body.Right - 8, body.Bottom - 8), 24), Pens.Stroke(Palette.White.Alpha(0.7f), 5));
        c.DrawPath(Shapes.Paw(TilePainter.Width / 2f, 470, 70), Pens.Fill(Palette.White.Alpha(0.35f)));
    }

    /// <summary>The cross of a wrong touch: a white round badge with a coral cross and a soft shadow.</summary>
    private static void WrongMark(SKCanvas c)
    {
        var shadow = Pens.Fill(Tint.Hex("#B0304A").Alpha(0.35f));
        shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
        // The shadow's centre is 6 lower than the badge's. It ends at 148, which leaves 12 for the
        // blur on a canvas of 160.
        c.DrawCircle(80, 86, 62, shadow);
        // The gradient runs from 18 to 142, exactly the top and bottom of the circle: 80 - 62 and
        // 80 + 62.
        c.DrawCircle(80, 80, 62, Pens.Vertical(18, 142, Palette.White, Tint.Hex("#FFEFF2")));
        c.DrawCircle(80, 80, 62, Pens.Stroke(Tint.Hex("#FF8496"), 6));
        var cross = Pens.Stroke(Tint.Hex("#F2506A"), 18);
        // Both arms run 24 either way from the centre at 80, so the cross stays centred on the
        // badge.
        c.DrawLine(56, 56, 104, 104, cross);
        c.DrawLine(104, 56, 56, 104, cross);
    }

    private static void FailBlink(SKCanvas c)
    {
        var body = LaneRect(4);
        var round = new SKRoundRect(body, 26);
        c.DrawRoundRect(round, Pens.Fill(Palette.Red.Alpha(0.35f)));
        InnerGlow(c, round, Palette.Red.Alpha(0.7f), 40, 14);
        c.DrawRoundRect(round, Pens.Stroke(Tint.Hex("#FF3048"), 10));
        // This line covers 10 to 14 inside the edge and the red frame ends at 5, so a band of glow
        // shows between them.
        c.DrawRoundRect(new SKRoundRect(new SKRect(body.Left + 12, body.Top + 12, body.Right - 12, body.Bottom - 12), 18), Pens.Stroke(Palette.White.Alpha(0.8f), 4));
    }

    /// <summary>Nine-sliced like the long tile: the middle is the same on every line.</summary>
    private static void HoldBar(SKCanvas c)
    {
        var body = new SKRect(18, 18, TilePainter.Width - 18, TilePainter.Height - 10);
        var round = new SKRoundRect(body, 22);
        // The colours change from left to right only. A change from top to bottom would be pulled
        // apart when the middle slice is stretched.
        c.DrawRoundRect(round, Pens.Linear(body.Left, 0, body.Right, 0, new[] { Tint.Hex("#7FE8FF").Alpha(0.55f), Tint.Hex("#E6FBFF").Alpha(0.8f), Tint.Hex("#7FE8FF").Alpha(0.55f) }));
        c.DrawRoundRect(round, Pens.Stroke(Palette.White.Alpha(0.9f), 6));
        // Ends 6 short of LongCap, so the white cap lies within the top slice and keeps its shape
        // while the bar grows.
        var cap = new SKRect(body.Left + 10, body.Top + 8, body.Right - 10, TilePainter.LongCap - 6);
        c.DrawRoundRect(new SKRoundRect(cap, 16), Pens.Fill(Palette.White.Alpha(0.9f)));
    }

    private static void SoundSpot(SKCanvas c)
    {
        // The stops hold the light up to 0.55 of the radius, about 16 units, and then fade it to
        // nothing at the rim.
        c.DrawCircle(32, 32, 30, Pens.Radial(32, 32, 30, new[] { Palette.White.Alpha(0.9f), Tint.Hex("#9FEFFF").Alpha(0.6f), Tint.Hex("#9FEFFF").Alpha(0f) }, new[] { 0f, 0.55f, 1f }));
        c.DrawCircle(32, 32, 13, Pens.Fill(Palette.White));
        c.DrawCircle(32, 32, 13, Pens.Stroke(Tint.Hex("#4FC8F0"), 4));
    }

    private static void TierUp(SKCanvas c)
    {
        const float mid = 320f;
        c.DrawCircle(mid, mid, 318, Pens.Radial(mid, mid, 318, new[] { Tint.Hex("#FFF6C8").Alpha(0.95f), Palette.Gold.Alpha(0.45f), Palette.Gold.Alpha(0f) }, new[] { 0f, 0.35f, 1f }));
        c.Save();
        c.ClipRect(new SKRect(0, 0, 640, 640));
        // One paint serves all rays and is transparent at 320, so the straight ends of the rays,
        // at 330, are not seen.
        var rays = Pens.Radial(mid, mid, 320, new[] { Palette.White.Alpha(0.9f), Palette.White.Alpha(0f) });
        for (var i = 0; i < 16; i++)
        {
            // Sixteen steps of pi / 8 make a full turn. A ray is 0.12 wide, about 7 of the 22.5
            // degrees in its step.
            var a0 = i * MathF.PI / 8;
            var a1 = a0 + 0.12f;
            var ray = new SKPath();
            ray.MoveTo(mid, mid);
            ray.LineTo(mid + MathF.Cos(a0) * 330, mid + MathF.Sin(a0) * 330);
            ray.LineTo(mid + MathF.Cos(a1) * 330, mid + MathF.Sin(a1) * 330);
            ray.Close();
            c.DrawPath(ray, rays);
        }
        c.Restore();
        // A fixed seed again: angle, distance and size are drawn in that order for each sparkle.
        var random = new Random(5);
        for (var i = 0; i < 14; i++)
        {
            var a = random.NextDouble() * Math.PI * 2;
            // Distances run from 120 to 290, which keeps the middle of the burst free and the
            // centres of the sparkles at least 30 from the canvas edge.
            var r = 120 + random.NextDouble() * 170;
            IconPainter.Sparkle(c, mid + (float)(Math.Cos(a) * r), mid + (float)(Math.Sin(a) * r), 10 + random.Next(16), i % 3 == 0 ? Palette.Gold : Palette.White);
        }
    }

    private static void LaneDivider(SKCanvas c)
    {
        // The violet strip covers x from 2 to 6 and the white one 0 to 2. Neither changes from top
        // to bottom, so the divider can be stretched in height without a visible change.
        c.DrawRect(2, 0, 4, 256, Pens.Fill(Tint.Hex("#B9B2D6").Alpha(0.6f)));
        c.DrawRect(0, 0, 2, 256, Pens.Fill(Palette.White.Alpha(0.5f)));
    }

    private static void TouchedTile(SKCanvas c)
    {
        var body = LaneRect();
        var round = new SKRoundRect(body, 30);
        // Both ends of the gradient are about half transparent, so whatever lies below the tile
        // still shows through.
        c.DrawRoundRect(round, Pens.Vertical(body.Top, body.Bottom, Tint.Hex("#DCD6F0").Alpha(0.55f), Tint.Hex("#C9C2E6").Alpha(0.45f)));
        c.DrawRoundRect(new SKRoundRect(new SKRect(body.Left + 6, body.Top + 6, body.Right - 6, body.Bottom - 6), 24), Pens.Stroke(Palette.White.Alpha(0.75f), 5));
        c.DrawPath(Shapes.Paw(TilePainter.Width / 2f, 300, 90), Pens.Fill(Palette.White.Alpha(0.55f)));
    }
}
