/*
 * Paints the buttons, icons, badges, frames and controls of the interface, with WriteAll as the
 * entry point that hands each one to an ArtWriter. An entry pairs a pixel size with a drawing
 * callback whose coordinates are mostly fixed numbers for that size, so the two have to change
 * together. Button, Tab, Switch, Sticker and MenuButton are shared bodies that take colours, a
 * state or a callback for the mark on top. Pieces are painted from back to front: shadow or lip,
 * face, rim, then mark. No picture depends on another having been drawn before it.
 */
using SkiaSharp;

namespace Keyfall.Tools.Art;

/// <summary>
/// The interface pieces under ui/, at twice the canvas units. Frames that stretch are nine-sliced by the
/// game: their corners lie inside the border named in assets/images/README.md and their edges are uniform.
/// </summary>
internal static class UiArt
{
    /// <summary>
    /// The dialog's side corners end at x = 12 + 64 = 76, inside this border; a larger radius or
    /// inset in DialogFrame has to stay below 96.
    /// </summary>
    public const int DialogBorder = 96;
    /// <summary>
    /// A button's side corners end at x = 8 + 52 = 60, just inside this border.
    /// </summary>
    public const int ButtonBorder = 64;

    /// <summary>
    /// Each row gives two pictures, a resting and a pressed one, and its name becomes part of
    /// theirs. Light is the upper face colour; Deep ends the face's gradient and, darkened further,
    /// colours the lip below it.
    /// </summary>
    private static readonly (string Name, string Light, string Deep)[] ButtonColours =
    {
        // Deep enough that white text on the face reads at 4.5:1 or better.
        ("green", "#1B8446", "#106534"),
        ("blue", "#2C6FD6", "#1C4FA8"),
        ("pink", "#C43C7B", "#9C2A60"),
        ("grey", "#C8CCD8", "#8E94A8"),
    };

    public static void WriteAll(ArtWriter w)
    {
        w.Write("ui/jewel", 128, 128, c => IconPainter.Fitted(c, 128, 128, IconPainter.Jewel));
        w.Write("ui/star_on", 128, 128, c => IconPainter.Fitted(c, 128, 128, i => IconPainter.Star(i, true)));
        w.Write("ui/star_off", 128, 128, c => IconPainter.Fitted(c, 128, 128, i => IconPainter.Star(i, false)));
        w.Write("ui/crown_on", 128, 128, c => IconPainter.Fitted(c, 128, 128, i => IconPainter.Crown(i, true)));
        w.Write("ui/crown_off", 128, 128, c => IconPainter.Fitted(c, 128, 128, i => IconPainter.Crown(i, false)));
        w.Write("ui/heart_on", 112, 112, c => IconPainter.Fitted(c, 112, 112, i => IconPainter.Heart(i, true)));
        w.Write("ui/heart_off", 112, 112, c => IconPainter.Fitted(c, 112, 112, i => IconPainter.Heart(i, false)));
        w.Write("ui/lock", 112, 128, c => IconPainter.Fitted(c, 112, 128, IconPainter.Lock, 0.95f));
        w.Write("ui/check", 96, 96, c => IconPainter.Fitted(c, 96, 96, i => IconPainter.Check(i, Palette.Green)));
        w.Write("ui/preview_note", 96, 96, c => IconPainter.Fitted(c, 96, 96, i => IconPainter.MusicNote(i, -8f, 0f, 100f, Palette.PinkDeep)));
        w.Write("ui/gift", 128, 128, c => IconPainter.Fitted(c, 128, 128, IconPainter.Gift));
        w.Write("ui/play_video", 128, 128, c => IconPainter.Fitted(c, 128, 128, IconPainter.PlayVideo));
        w.Write("ui/free_jewel", 128, 128, FreeJewel);
        w.Write("ui/dialog_frame", 320, 320, DialogFrame);
        foreach (var (name, light, deep) in ButtonColours)
        {
            // Parsed once per row and declared inside the loop, so both callbacks of a row hold
            // that row's own colours whenever they are run.
            var l = Tint.Hex(light);
            var d = Tint.Hex(deep);
            w.Write("ui/button_" + name, 200, 160, c => Button(c, l, d, pressed: false));
            w.Write("ui/button_" + name + "_pressed", 200, 160, c => Button(c, l, d, pressed: true));
        }
        w.Write("ui/button_close", 112, 112, CloseButton);
        w.Write("ui/tab_on", 240, 128, c => Tab(c, on: true));
        w.Write("ui/tab_off", 240, 128, c => Tab(c, on: false));
        w.Write("ui/badge_new", BadgeWidth, BadgeHeight, BadgeNew);
        w.Write("ui/badge_hot", BadgeWidth, BadgeHeight, BadgeHot);
        w.Write("ui/badge_premium", BadgeWidth, BadgeHeight, BadgePremium);
        w.Write("ui/menu_sound_on", 128, 128, c => MenuButton(c, g => IconPainter.Speaker(g, Palette.BlueDeep, true)));
        w.Write("ui/menu_sound_off", 128, 128, c => MenuButton(c, g => IconPainter.Speaker(g, Palette.GreyDeep, false)));
        w.Write("ui/menu_quest", 128, 128, c => MenuButton(c, g => IconPainter.Quest(g, Tint.Hex("#F08A24"))));
        w.Write("ui/menu_share", 128, 128, c => MenuButton(c, g => IconPainter.Share(g, Palette.GreenDeep)));
        w.Write("ui/menu_leaderboard", 128, 128, c => MenuButton(c, g => IconPainter.Leaderboard(g, Palette.GoldDeep)));
        w.Write("ui/menu_options", 128, 128, c => MenuButton(c, g => IconPainter.Gear(g, Palette.PurpleDeep)));
        w.Write("ui/menu_credits", 128, 128, c => MenuButton(c, g => IconPainter.Credits(g, Palette.PinkDeep)));
        w.Write("ui/menu_mail", 128, 128, c => MenuButton(c, g => IconPainter.Mail(g, Palette.Blue)));
        w.Write("ui/menu_skins", 128, 128, c => MenuButton(c, g => IconPainter.PawIcon(g, Palette.PinkDeep)));
        // Draws the same picture as ui/menu_sound_on under a second name, so a new look for the
        // speaker has to be given to both entries if they are to match.
        w.Write("ui/option_sound", 128, 128, c => MenuButton(c, g => IconPainter.Speaker(g, Palette.BlueDeep, true)));
        w.Write("ui/option_piano", 128, 128, c => MenuButton(c, g => IconPainter.PianoKeys(g, Palette.PurpleDeep)));
        w.Write("ui/option_effects", 128, 128, c => MenuButton(c, g => IconPainter.Bell(g, Tint.Hex("#F08A24"))));
        w.Write("ui/option_language", 128, 128, c => MenuButton(c, g => IconPainter.Globe(g, Palette.GreenDeep)));
        w.Write("ui/edit", 128, 128, c => MenuButton(c, g => IconPainter.Pencil(g, Palette.PurpleDeep)));
        w.Write("ui/option_keys", 128, 128, c => MenuButton(c, g => IconPainter.KeyCaps(g, Palette.PurpleDeep)));
        w.Write("ui/option_timing", 128, 128, c => MenuButton(c, g => IconPainter.Metronome(g, Palette.BlueDeep)));
        w.Write("ui/option_flashes", 128, 128, c => MenuButton(c, g => IconPainter.SoftSun(g, Palette.GoldDeep)));
        w.Write("ui/option_contrast", 128, 128, c => MenuButton(c, g => IconPainter.Contrast(g, Palette.Ink)));
        w.Write("ui/option_size", 128, 128, c => MenuButton(c, g => IconPainter.TextSize(g, Palette.PinkDeep)));
        w.Write("ui/switch_on", 144, 80, c => Switch(c, on: true));
        w.Write("ui/switch_off", 144, 80, c => Switch(c, on: false));
        w.Write("ui/slider_knob", 72, 72, SliderKnob);
        w.Write("ui/tutorial_finger", 128, 160, Finger);
        w.Write("ui/touch_ring", 128, 128, TouchRing);
        w.Write("ui/video_glow", 256, 256, VideoGlow);
        w.Write("ui/loading", 160, 160, Loading);
        w.Write("ui/banner_frame", 400, 240, BannerFrame);
        w.Write("ui/song_row", 400, 304, SongRow);
        w.Write("ui/top_bar", 1440, 200, TopBar);
    }

    private static void FreeJewel(SKCanvas c)
    {
        // Drawn smaller than the plain jewel to make room for the plus sign at the lower right.
        IconPainter.Fitted(c, 128, 128, IconPainter.Jewel, 0.78f);
        // The fill that follows covers the inner half of this stroke and leaves a 5 pixel outline.
        // It reaches 100 + 22 + 5 = 127, so the disc cannot grow or move outward without being cut
        // at 128.
        c.DrawCircle(100, 100, 22, Pens.Stroke(Palette.Ink, 10));
        c.DrawCircle(100, 100, 22, Pens.Fill(Palette.Green));
        var plus = Pens.Stroke(Palette.White, 8);
        c.DrawLine(100, 88, 100, 112, plus);
        c.DrawLine(88, 100, 112, 100, plus);
    }

    private static void DialogFrame(SKCanvas c)
    {
        // Sits closer to the top than to the bottom: the 20 pixels below hold the shadow, which is
        // the same shape moved down by 10 and blurred.
        var outer = new SKRect(12, 8, 308, 300);
        c.DrawRoundRect(new SKRoundRect(new SKRect(outer.Left, outer.Top + 10, outer.Right, outer.Bottom + 10), 64), Pens.Shadow(Palette.Ink.Alpha(0.28f), 6));
        c.DrawRoundRect(new SKRoundRect(outer, 64), Pens.Vertical(outer.Top, outer.Bottom, Tint.Hex("#FFB5D6"), Tint.Hex("#C9A6FF")));
        var inner = new SKRect(outer.Left + 14, outer.Top + 14, outer.Right - 14, outer.Bottom - 14);
        c.DrawRoundRect(new SKRoundRect(inner, 52), Pens.Fill(Tint.Hex("#FFFBF7")));
        c.DrawRoundRect(new SKRoundRect(inner, 52), Pens.Stroke(Palette.White, 4));
        c.DrawRoundRect(new SKRoundRect(outer, 64), Pens.Stroke(Palette.Ink.Alpha(0.25f), 3));
    }

    private static void Button(SKCanvas c, SKColor light, SKColor deep, bool pressed)
    {
        // The face moves and the lip stays. Resting, the lip's top is 8 + 14 = 22; pressed, it is
        // 18 + 4 = 22, and both end at 152. Changing one offset alone would make the whole button
        // jump when touched.
        var drop = pressed ? 4f : 14f;
        var body = new SKRect(8, pressed ? 18 : 8, 192, (pressed ? 18 : 8) + 130);
        var lip = new SKRect(body.Left, body.Top + drop, body.Right, body.Bottom + drop);
        c.DrawRoundRect(new SKRoundRect(lip, 52), Pens.Fill(deep.Darker(0.12f)));
        // Pressing darkens the upper end of the gradient instead of lightening it, and the middle
        // stop drops to the deep colour, so the lower half turns flat.
        var top = pressed ? light.Darker(0.06f) : light.Lighter(0.06f);
        c.DrawRoundRect(new SKRoundRect(body, 52), Pens.Vertical(body.Top, body.Bottom, top, pressed ? deep : light, deep));
        c.DrawRoundRect(new SKRoundRect(body, 52), Pens.Stroke(Palette.White.Alpha(pressed ? 0.5f : 0.85f), 5));
        if (!pressed)
        {
            // Only the resting face has a shine. It ends at y = 60, within the 64 pixel top
            // border, so stretching the middle leaves it in shape.
            var gloss = new SKRect(body.Left + 20, body.Top + 10, body.Right - 20, body.Top + 52);
            c.DrawRoundRect(new SKRoundRect(gloss, 20), Pens.Vertical(gloss.Top, gloss.Bottom, Palette.White.Alpha(0.5f), Palette.White.Alpha(0.05f)));
        }
    }

    private static void CloseButton(SKCanvas c)
    {
        // The same disc as the face but 6 lower, so only a thin crescent of it shows below as the
        // button's edge.
        c.DrawCircle(56, 60, 48, Pens.Fill(Palette.RedDeep.Darker(0.1f)));
        c.DrawCircle(56, 54, 48, Pens.Vertical(6, 102, Tint.Hex("#FF7A88"), Palette.Red));
        c.DrawCircle(56, 54, 48, Pens.Stroke(Palette.White, 6));
        var cross = Pens.Stroke(Palette.White, 13);
        c.DrawLine(38, 36, 74, 72, cross);
        c.DrawLine(74, 36, 38, 72, cross);
    }

    private static void Tab(SKCanvas c, bool on)
    {
        var body = new SKRect(6, 10, 234, 128);
        var path = new SKPath();
        // Reaches 40 below the picture, as much as the corner radius. The lower round corners and
        // the bottom rim are therefore cut away, and the tab stands open and flat on what lies
        // beneath it.
        path.AddRoundRect(new SKRoundRect(new SKRect(body.Left, body.Top, body.Right, body.Bottom + 40), 40));
        c.Save();
        c.ClipRect(new SKRect(0, 0, 240, 128));
        if (on)
        {
            c.DrawPath(path, Pens.Vertical(body.Top, body.Bottom, Tint.Hex("#FF8CC4"), Tint.Hex("#FF6BAE")));
            c.DrawPath(path, Pens.Stroke(Palette.White, 6));
        }
        else
        {
            c.DrawPath(path, Pens.Vertical(body.Top, body.Bottom, Tint.Hex("#E7DDF7"), Tint.Hex("#D6C8EE")));
            c.DrawPath(path, Pens.Stroke(Palette.White.Alpha(0.7f), 4));
        }
        c.Restore();
    }

    /// <summary>
    /// Shared by the three badges. Sticker takes its tag's size from these, but the mark's place
    /// from the left is a fixed 46.
    /// </summary>
    public const int BadgeWidth = 240;
    public const int BadgeHeight = 100;

    /// <summary>
    /// A badge is a sticker: a rounded tag with its mark at the left end and room for its word, however
    /// long the language makes it, on the right (the game lays the word there and shrinks it to fit).
    /// </summary>
    private static void Sticker(SKCanvas c, SKColor light, SKColor deep, Action<SKCanvas> mark)
    {
        // The 8 pixels left at the bottom hold the shadow, which lies 5 lower and ends at 97 of
        // 100.
        var tag = new SKRect(6, 8, BadgeWidth - 6, BadgeHeight - 8);
        c.DrawRoundRect(new SKRoundRect(new SKRect(tag.Left, tag.Top + 5, tag.Right, tag.Bottom + 5), 40), Pens.Fill(Palette.Ink.Alpha(0.25f)));
        c.DrawRoundRect(new SKRoundRect(tag, 40), Pens.Vertical(tag.Top, tag.Bottom, light, deep));
        c.DrawRoundRect(new SKRoundRect(tag, 40), Pens.Stroke(Palette.Ink, 6));
        c.DrawRoundRect(new SKRoundRect(new SKRect(tag.Left + 18, tag.Top + 8, tag.Right - 18, tag.Top + 24), 8), Pens.Fill(Palette.White.Alpha(0.35f)));
        c.Save();
        // Makes the mark's centre the origin, so a callback draws around (0, 0). The save and
        // restore around it let a callback change the canvas freely, as the premium badge does
        // with its scale.
        c.Translate(46, BadgeHeight / 2f);
        mark(c);
        c.Restore();
    }

    private static void BadgeNew(SKCanvas c) => Sticker(c, Tint.Hex("#FF9CC8"), Tint.Hex("#F0508E"), m =>
    {
        IconPainter.Sparkle(m, 0, 0, 26, Tint.Hex("#FFE45C"));
        IconPainter.Sparkle(m, 16, -18, 9, Palette.White);
    });

    private static void BadgeHot(SKCanvas c) => Sticker(c, Tint.Hex("#FFB15C"), Tint.Hex("#F0563A"), m =>
    {
        // One closed outline, clockwise from the tip at (0, -28): down the right side, round the
        // base, up the left to (-10, -10), into a notch that ends at (-2, 4), and back to the tip.
        // Each curve starts where the last one ended, so moving an end point reshapes two of them.
        var flame = new SKPath();
        flame.MoveTo(0, -28);
        flame.CubicTo(18, -12, 24, 4, 18, 16);
        flame.CubicTo(12, 28, -12, 28, -18, 16);
        flame.CubicTo(-22, 6, -18, -4, -10, -10);
        flame.CubicTo(-10, -2, -6, 2, -2, 4);
        flame.CubicTo(-6, -8, -4, -18, 0, -28);
        flame.Close();
        m.DrawPath(flame, Pens.Fill(Tint.Hex("#FFE066")));
        m.DrawPath(Shapes.Oval(0, 14, 8, 10), Pens.Fill(Palette.White.Alpha(0.9f)));
    });

    private static void BadgePremium(SKCanvas c) => Sticker(c, Tint.Hex("#C39BFF"), Palette.PurpleDeep, m =>
    {
        // The same crown as ui/crown_on, shrunk about the mark's centre to fit the 84 pixel high
        // tag.
        m.Scale(0.42f);
        IconPainter.Crown(m, true);
    });

    private static void MenuButton(SKCanvas c, Action<SKCanvas> glyph)
    {
        c.DrawCircle(64, 68, 56, Pens.Fill(Tint.Hex("#BFB4DA")));
        c.DrawCircle(64, 62, 56, Pens.Vertical(6, 118, Palette.White, Tint.Hex("#F1ECFA")));
        c.DrawCircle(64, 62, 56, Pens.Stroke(Tint.Hex("#D9D0EE"), 4));
        c.Save();
        // The origin moves to the face's centre, which is 2 above the picture's centre because the
        // darker disc shows beneath. Glyphs have to be drawn around (0, 0), and the scale then
        // shrinks them about that point.
        c.Translate(64, 62);
        c.Scale(0.92f);
        glyph(c);
        c.Restore();
    }

    /// <summary>A pill switch: green with the knob right when on, grey with it left when off.</summary>
    private static void Switch(SKCanvas c, bool on)
    {
        // The track is 66 high and its radius is 33, exactly half, which makes the ends full half
        // circles. Changing the height means changing the radius too.
        var track = new SKRect(6, 8, 138, 74);
        c.DrawRoundRect(new SKRoundRect(new SKRect(track.Left, track.Top + 4, track.Right, track.Bottom + 2), 33), Pens.Fill(Tint.Hex("#BFB4DA").Alpha(0.8f)));
        c.DrawRoundRect(new SKRoundRect(track, 33), on ? Pens.Vertical(track.Top, track.Bottom, Tint.Hex("#5EDC7E"), Tint.Hex("#23A84C")) : Pens.Vertical(track.Top, track.Bottom, Tint.Hex("#D6D2E2"), Tint.Hex("#B5AFC8")));
        // Both places are 34 from their end of the track (138 - 34 and 6 + 34), so the knob of
        // radius 27 keeps a 7 pixel margin on either side.
        var x = on ? 104f : 40f;
        c.DrawCircle(x, 43, 27, Pens.Fill(Tint.Hex("#000000").Alpha(0.15f)));
        c.DrawCircle(x, 40, 27, Pens.Vertical(13, 67, Palette.White, Tint.Hex("#F1ECFA")));
    }

    private static void SliderKnob(SKCanvas c)
    {
        // A shadow 3 lower than the knob; it ends at y = 69 in a picture 72 high.
        c.DrawCircle(36, 39, 30, Pens.Fill(Tint.Hex("#6A3FD6").Alpha(0.3f)));
        c.DrawCircle(36, 36, 30, Pens.Vertical(6, 66, Palette.White, Tint.Hex("#F1ECFA")));
        c.DrawCircle(36, 36, 30, Pens.Stroke(Palette.Purple, 5));
        c.DrawCircle(36, 36, 10, Pens.Fill(Palette.Purple));
    }

    /// <summary>The tutorial's pointing hand: a round white glove with its finger up, outlined in the game's ink.</summary>
    private static void Finger(SKCanvas c)
    {
        // The index finger up on the left, the other fingers curled into a round knuckle row, the thumb across.
        var hand = new SKPath();
        // The fingertip is at about (45, 6), not at the middle of the 128 wide picture, so
        // whatever points with this hand has to allow for that.
        hand.AddRoundRect(new SKRoundRect(new SKRect(30, 6, 60, 100), 15));
        hand.AddRoundRect(new SKRoundRect(new SKRect(26, 72, 114, 150), 30));
        hand.AddRoundRect(new SKRoundRect(new SKRect(56, 60, 114, 104), 20));
        hand.AddPath(Shapes.RotatedOval(34, 112, 26, 15, -35));
        // Merges the four overlapping parts into one outline; otherwise the ink stroke would also
        // run along the seams inside the hand. Simplify gives null when it fails, and the unmerged
        // path is then used, seams included.
        var shape = hand.Simplify() ?? hand;
        var shadow = Pens.Fill(Tint.Hex("#3A2160").Alpha(0.25f));
        // The blur softens only this paint, and the hand itself is drawn over it 5 higher, so the
        // shadow shows mainly below.
        shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
        c.Save();
        c.Translate(0, 5);
        c.DrawPath(shape, shadow);
        c.Restore();
        c.DrawPath(shape, Pens.Vertical(8, 150, Palette.White, Tint.Hex("#FFF0E6")));
        var ink = Pens.Stroke(Tint.Hex("#3A2160"), 6);
        ink.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(shape, ink);
        var crease = Pens.Stroke(Tint.Hex("#3A2160").Alpha(0.45f), 4);
        // Two creases at 76 and 95 divide the knuckle row, from 56 to 114, into three fingers of
        // nearly equal width.
        c.DrawLine(76, 66, 76, 84, crease);
        c.DrawLine(95, 66, 95, 84, crease);
        // The cuff comes last because it has to cover the ink line along the bottom of the hand.
        c.DrawRoundRect(new SKRoundRect(new SKRect(30, 132, 106, 152), 10), Pens.Fill(Palette.Pink));
    }

    /// <summary>The ring a touch sends out, grown and faded by the tutorial.</summary>
    private static void TouchRing(SKCanvas c)
    {
        // Reaches 52 + 5 = 57 from the centre, clear of the edge at 64. The gold line on top is 4
        // wide and leaves 3 pixels of white on each side.
        c.DrawCircle(64, 64, 52, Pens.Stroke(Palette.White.Alpha(0.95f), 10));
        c.DrawCircle(64, 64, 52, Pens.Stroke(Palette.Gold.Alpha(0.6f), 4));
    }

    /// <summary>The light behind the video card's singer: strongest at the middle, gone at the rim.</summary>
    private static void VideoGlow(SKCanvas c)
    {
        // The circle touches the picture's edges, so the last stop must have no alpha or the glow
        // would end in a visible rim. The middle stop at 0.55 holds some light well past the
        // centre.
        c.DrawCircle(128, 128, 128, Pens.Radial(128, 128, 128, new[] { Tint.Hex("#6A3FD6").Alpha(0.85f), Tint.Hex("#4A2A9A").Alpha(0.45f), Tint.Hex("#3B1F73").Alpha(0f) }, new[] { 0f, 0.55f, 1f }));
    }

    private static void Loading(SKCanvas c)
    {
        for (var i = 0; i < 8; i++)
        {
            // Starts at the top and, as y points down, goes clockwise in steps of 45 degrees.
            var a = i * MathF.PI / 4 - MathF.PI / 2;
            // Dots grow from radius 9 to 17.4 and from a quarter to full strength, so the eighth,
            // at the upper left, looks like the head of a trail. The 7f keeps the division from
            // being a whole number one, which would give 0 for all but the last dot.
            var alpha = 0.25f + 0.75f * (i / 7f);
            c.DrawCircle(80 + MathF.Cos(a) * 56, 80 + MathF.Sin(a) * 56, 9 + i * 1.2f, Pens.Fill(Palette.Pink.Alpha(alpha)));
        }
        c.DrawPath(Shapes.Paw(80, 82, 46), Pens.Fill(Palette.Pink.Alpha(0.85f)));
    }

    private static void BannerFrame(SKCanvas c)
    {
        var outer = new SKRoundRect(new SKRect(6, 6, 394, 234), 40);
        var inner = new SKRoundRect(new SKRect(24, 24, 376, 216), 26);
        using var ring = new SKPath();
        ring.AddRoundRect(outer);
        // Runs against the outer outline, so under the default winding fill the two cancel in the
        // middle and it stays transparent. With the same direction the gradient would fill the
        // whole banner.
        ring.AddRoundRect(inner, SKPathDirection.CounterClockwise);
        c.DrawPath(ring, Pens.Vertical(6, 234, Tint.Hex("#FFE27A"), Palette.Gold, Palette.GoldDeep));
        c.DrawRoundRect(outer, Pens.Stroke(Palette.Ink.Alpha(0.45f), 4));
        c.DrawRoundRect(inner, Pens.Stroke(Palette.White.Alpha(0.9f), 4));
    }

    private static void SongRow(SKCanvas c)
    {
        // The card stops at 280 of 304 to leave room for its edge, a flat copy 10 lower that ends
        // at 290.
        var card = new SKRect(12, 12, 388, 280);
        c.DrawRoundRect(new SKRoundRect(new SKRect(card.Left, card.Top + 10, card.Right, card.Bottom + 10), 44), Pens.Fill(Tint.Hex("#D8CCEF")));
        c.DrawRoundRect(new SKRoundRect(card, 44), Pens.Vertical(card.Top, card.Bottom, Palette.White, Tint.Hex("#FBF8FF")));
        c.DrawRoundRect(new SKRoundRect(card, 44), Pens.Stroke(Tint.Hex("#E6DCF6"), 4));
    }

    private static void TopBar(SKCanvas c)
    {
        // Starts 60 above the picture, as much as the corner radius, so the upper corners are out
        // of sight and only the lower two look round. The paler shape behind it ends 12 lower and
        // shows as a soft border.
        var bar = new SKRoundRect(new SKRect(0, -60, 1440, 180), 60);
        c.DrawRoundRect(new SKRoundRect(new SKRect(0, -60, 1440, 192), 60), Pens.Fill(Tint.Hex("#C9A6FF").Alpha(0.5f)));
        c.DrawRoundRect(bar, Pens.Vertical(0, 180, Tint.Hex("#FF9CCB"), Tint.Hex("#C9A6FF")));
        c.DrawRect(0, 0, 1440, 60, Pens.Vertical(0, 60, Palette.White.Alpha(0.35f), Palette.White.Alpha(0f)));
        // The fixed seed keeps the sparkles in place from run to run; their centres fall between y
        // = 20 and 159, within the bar's 180.
        var random = new Random(9);
        for (var i = 0; i < 18; i++)
        {
            IconPainter.Sparkle(c, random.Next(1440), 20 + random.Next(140), 6 + random.Next(10), Palette.White.Alpha(0.7f));
        }
    }
}
