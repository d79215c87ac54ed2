/*
 * Lays finished pictures out as four phone screens in a row: play, start, song lobby and skin
 * collection. Draw paints the four, while DrawGame paints just the first two. Each goes through
 * Screen, which moves the origin to the screen's left edge and clips, so the drawing methods work
 * in local coordinates, 0 to 540 across and 0 to 960 down. Pictures are fetched by name from the
 * PictureFolder, and the order of the calls decides what covers what. The state shown is fixed
 * sample data, apart from the skins read from SkinCatalog.
 */
using SkiaSharp;

namespace Keyfall.Tools.Art;

/// <summary>
/// Mock game and lobby screens at the default 540 x 960 window (0.75 pixels per canvas unit, so a
/// picture drawn at two pixels per unit is shown at 0.375), to judge the art at its real size.
/// </summary>
internal static class MockScreens
{
    private const float Unit = 0.75f;
    /// <summary>
    /// 180 units make 135 pixels, so four lanes fill the 540-pixel screen exactly; Lanes and Cell
    /// both count on this.
    /// </summary>
    private const float Lane = 180 * Unit;
    /// <summary>
    /// 285 units make 213.75 pixels, so about four and a half rows fit in the screen height.
    /// </summary>
    private const float Row = 285 * Unit;
    private const float ScreenWidth = 540;
    private const float ScreenHeight = 960;

    /// <summary>
    /// The screens start 580 pixels apart (20, 600, 1180, 1760), which leaves a 40-pixel gap after
    /// each 540-pixel screen; the last one ends at 2300, so the canvas must be at least that wide
    /// to show it whole.
    /// </summary>
    public static void Draw(SKCanvas c, PictureFolder p)
    {
        DrawGame(c, p);
        Screen(c, p, 1180, c2 => Lobby(c2, p, christmas: false));
        Screen(c, p, 1760, c2 => Collection(c2, p));
    }

    public static void DrawGame(SKCanvas c, PictureFolder p)
    {
        Screen(c, p, 20, Playing);
        Screen(c, p, 600, Starting);
    }

    /// <summary>
    /// Lets methods that take both canvas and pictures be passed by name; it binds the folder and
    /// hands over to the overload below.
    /// </summary>
    private static void Screen(SKCanvas c, PictureFolder p, float x, Action<SKCanvas, PictureFolder> draw) => Screen(c, p, x, c2 => draw(c2, p));

    /// <summary>
    /// Save and Restore bracket the shift and the clip, so one screen can't move or cut the next.
    /// The outline comes after Restore for two reasons: the clip would cut off the outer half of
    /// its 2-pixel stroke, and its rectangle already includes x, so the shift would count twice.
    /// </summary>
    private static void Screen(SKCanvas c, PictureFolder p, float x, Action<SKCanvas> draw)
    {
        c.Save();
        c.Translate(x, 0);
        c.ClipRect(new SKRect(0, 0, ScreenWidth, ScreenHeight));
        draw(c);
        c.Restore();
        c.DrawRect(new SKRect(x, 0, x + ScreenWidth, ScreenHeight), Pens.Stroke(Palette.Ink, 2));
    }

    /// <summary>
    /// Measures upward from the bottom edge, as rows stack from the bottom of the screen. Cell(1,
    /// 1000) spans 135 to 270 across and 786.25 to 1000 down; a larger rows value raises the top
    /// and leaves the bottom where it is.
    /// </summary>
    private static SKRect Cell(int lane, float rowBottom, int rows = 1) => new(lane * Lane, rowBottom - rows * Row, (lane + 1) * Lane, rowBottom);

    /// <summary>
    /// Must run before any tile is drawn, since the background covers the whole screen. The three
    /// dividers are 3 pixels wide and centred on the lane edges at 135, 270 and 405; the outer
    /// edges get none.
    /// </summary>
    private static void Lanes(SKCanvas c, PictureFolder p, string background)
    {
        p.Draw(c, background, new SKRect(0, 0, ScreenWidth, ScreenHeight));
        for (var i = 1; i < 4; i++)
        {
            p.Draw(c, "game/lane_divider", new SKRect(i * Lane - 1.5f, 0, i * Lane + 1.5f, ScreenHeight));
        }
    }

    private static void Playing(SKCanvas c, PictureFolder p)
    {
        Lanes(c, p, "game/background_2");
        // At 1000 the lowest row hangs 40 pixels below the screen and the clip trims it, as in a
        // board caught in mid-scroll.
        var bottom = ScreenHeight + 40;
        p.Draw(c, "game/touched_tile", Cell(1, bottom));
        p.Draw(c, "skins/01_tile", Cell(3, bottom - Row));
        // Covers the second to fourth rows of lane 0: bottom at 786.25, three rows or 641.25 high,
        // top at 145.
        var longTile = Cell(0, bottom - Row, 3);
        p.DrawNine(c, "skins/01_long", longTile, TilePainter.LongCap);
        // The bar shares the long tile's bottom edge and width and reaches 1.4 rows up, to y 487.
        // It is drawn after the tile, or the tile would hide it.
        p.DrawNine(c, "game/hold_bar", new SKRect(longTile.Left, longTile.Bottom - Row * 1.4f, longTile.Right, longTile.Bottom), TilePainter.LongCap);
        // The fractions are heights measured from the tile's bottom: 0.45 puts a spot centre near
        // y 498, just inside the hold bar, and 0.7 puts one near y 337, above it.
        foreach (var f in new[] { 0.45f, 0.7f })
        {
            var y = longTile.Bottom - longTile.Height * f;
            p.Draw(c, "game/sound_spot", new SKRect(longTile.MidX - 12, y - 12, longTile.MidX + 12, y + 12));
        }
        p.Draw(c, "skins/02_tile", Cell(2, bottom - 2 * Row));
        p.Draw(c, "skins/12_tile", Cell(1, bottom - 3 * Row));
        // The fifth row ends at y 145 and begins above the screen, so the clip cuts the tops of
        // this tile and of the wrong-lane mark beside it.
        p.Draw(c, "skins/01_tile", Cell(3, bottom - 4 * Row));
        p.Draw(c, "game/wrong_lane", Cell(2, bottom - 4 * Row));
        // Comes last because the wrong-lane cell in lane 2 reaches the top of the screen and would
        // otherwise cover the third star.
        TierBar(c, p);
    }

    private static void TierBar(SKCanvas c, PictureFolder p)
    {
        for (var i = 0; i < 3; i++)
        {
            var x = ScreenWidth / 2 - 60 + i * 40;
            p.Draw(c, i < 2 ? "ui/star_on" : "ui/star_off", new SKRect(x - 18, 30, x + 18, 66));
        }
        p.Draw(c, "ui/jewel", new SKRect(20, 24, 52, 56));
    }

    private static void Starting(SKCanvas c, PictureFolder p)
    {
        Lanes(c, p, "game/background_5");
        // The start row ends at 840, and the tiles above it are placed by subtracting whole rows
        // from this value, so changing it moves the whole stack.
        var startBottom = ScreenHeight - 120;
        p.Draw(c, "game/start_row", new SKRect(0, startBottom - Row, ScreenWidth, startBottom));
        var buttonW = 300 * Unit;
        var buttonH = 200 * Unit;
        // Centres the 150-pixel buttons in the start row: 840 - 106.875 - 75 gives a top of
        // 658.125.
        var top = startBottom - Row / 2 - buttonH / 2;
        p.Draw(c, "game/button_normal", new SKRect(25, top, 25 + buttonW, top + buttonH));
        p.Draw(c, "game/button_endless", new SKRect(ScreenWidth - 25 - buttonW, top, ScreenWidth - 25, top + buttonH));
        using var font = new SKFont(FontLocator.Display(), 30) { Embolden = true };
        // DrawText takes the baseline as its y, so the extra 8 pixels drop the letters to look
        // centred; the other labels here use similar offsets.
        c.DrawText("Start", 25 + buttonW / 2, top + buttonH / 2 + 8, SKTextAlign.Center, font, Pens.Fill(Palette.White));
        p.Draw(c, "skins/21_tile", Cell(1, startBottom - Row));
        p.Draw(c, "game/bonus_tile", Cell(3, startBottom - Row));
        p.Draw(c, "skins/28_tile", Cell(2, startBottom - 2 * Row));
        p.DrawNine(c, "skins/28_long", Cell(0, startBottom - 2 * Row, 2), TilePainter.LongCap);
        // The blink is painted under and over the tile in the same cell. The lower one can show
        // only through see-through parts of the tile, while the upper one covers the tile too.
        p.Draw(c, "game/fail_blink", Cell(1, startBottom - 3 * Row));
        p.Draw(c, "skins/21_tile", Cell(1, startBottom - 3 * Row));
        p.Draw(c, "game/fail_blink", Cell(1, startBottom - 3 * Row));
        p.Draw(c, "game/tierup_effect", new SKRect(ScreenWidth / 2 - 120, 0, ScreenWidth / 2 + 120, 240));
        p.Draw(c, "ui/crown_on", new SKRect(ScreenWidth / 2 - 30, 90, ScreenWidth / 2 + 30, 150));
    }

    /// <summary>
    /// The flag changes the background picture and nothing else; Collection passes true and the
    /// plain lobby false.
    /// </summary>
    private static void Lobby(SKCanvas c, PictureFolder p, bool christmas)
    {
        p.Draw(c, christmas ? "lobby/background_xmas" : "lobby/background", new SKRect(0, 0, ScreenWidth, ScreenHeight));
        p.Draw(c, "ui/top_bar", new SKRect(0, 0, ScreenWidth, 75));
        p.Draw(c, "ui/jewel", new SKRect(14, 18, 50, 54));
        var icons = new[] { "ui/menu_quest", "ui/menu_skins", "ui/menu_sound_on", "ui/menu_options" };
        for (var i = 0; i < icons.Length; i++)
        {
            // Icons run from right to left, so the first name in the array is the rightmost: x is
            // 484, 430, 376, then 322. Each is 48 wide, with 6 pixels between.
            var x = ScreenWidth - 56 - i * 54;
            p.Draw(c, icons[i], new SKRect(x, 12, x + 48, 60));
        }
        p.DrawFit(c, "skins/07_lobby", new SKRect(190, 80, 350, 240));
        p.Draw(c, "ui/tab_on", new SKRect(40, 250, 130 + 40, 298));
        p.Draw(c, "ui/tab_off", new SKRect(180, 250, 310, 298));
        using var font = new SKFont(FontLocator.Display(), 22) { Embolden = true };
        using var small = new SKFont(FontLocator.Display(), 16);
        for (var i = 0; i < 6; i++)
        {
            // Rows are 114 pixels high and touch each other. The sixth runs from 870 to 984, so
            // the clip cuts its lower end.
            var y = 300 + i * 152 * Unit;
            var row = new SKRect(10, y, ScreenWidth - 10, y + 152 * Unit);
            // The scale works out at 0.375, which draws the 64-pixel source border 24 pixels wide
            // on screen.
            p.DrawFrame(c, "ui/song_row", row, 64, 32 * Unit / 64);
            c.DrawText((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), row.Left + 30, row.MidY + 8, SKTextAlign.Center, font, Pens.Fill(Palette.GreyDeep));
            c.DrawText("Song title " + (i + 1), row.Left + 62, row.MidY - 6, font, Pens.Fill(Palette.Ink));
            c.DrawText("Composer", row.Left + 62, row.MidY + 18, small, Pens.Fill(Palette.GreyDeep));
            for (var s = 0; s < 3; s++)
            {
                // Varies the results from row to row. The third row shows one lit crown out of
                // three; the others light 2 - i % 3 stars, which gives 2, 1, 2, 1 and 0 for rows
                // 0, 1, 3, 4 and 5.
                var name = i == 2 ? (s == 0 ? "ui/crown_on" : "ui/crown_off") : (s < 2 - i % 3 ? "ui/star_on" : "ui/star_off");
                p.Draw(c, name, new SKRect(row.Left + 250 + s * 26, row.MidY - 12, row.Left + 274 + s * 26, row.MidY + 12));
            }
            p.Draw(c, i % 2 == 0 ? "ui/heart_on" : "ui/heart_off", new SKRect(row.Right - 150, row.MidY - 16, row.Right - 118, row.MidY + 16));
            var button = new SKRect(row.Right - 106, row.MidY - 30, row.Right - 14, row.MidY + 30);
            // The last two rows show a price button and a lock. The lock shares the row's left
            // corner with the new and hot badges, which sit on rows 1 and 3, so moving either onto
            // the same row makes them overlap.
            var locked = i >= 4;
            p.DrawFrame(c, locked ? "ui/button_blue" : "ui/button_green", button, 64, 0.3f);
            if (locked)
            {
                p.Draw(c, "ui/jewel", new SKRect(button.Left + 8, button.MidY - 16, button.Left + 36, button.MidY + 10));
                c.DrawText("200", button.Left + 62, button.MidY + 4, SKTextAlign.Center, font, Pens.Fill(Palette.White));
                p.Draw(c, "ui/lock", new SKRect(row.Left + 6, row.Top + 4, row.Left + 34, row.Top + 36));
            }
            else
            {
                c.DrawText("Play", button.MidX, button.MidY + 4, SKTextAlign.Center, font, Pens.Fill(Palette.White));
            }
            if (i == 1)
            {
                p.Draw(c, "ui/badge_new", new SKRect(row.Left + 4, row.Top - 4, row.Left + 40, row.Top + 32));
            }
            if (i == 3)
            {
                p.Draw(c, "ui/badge_hot", new SKRect(row.Left + 4, row.Top - 4, row.Left + 40, row.Top + 32));
            }
        }
    }

    private static void Collection(SKCanvas c, PictureFolder p)
    {
        // The order builds the layers: the lobby first, then a half-clear ink veil that dims it,
        // then the dialog at full strength.
        Lobby(c, p, christmas: true);
        c.DrawRect(0, 0, ScreenWidth, ScreenHeight, Pens.Fill(Palette.Ink.Alpha(0.5f)));
        var frame = new SKRect(24, 120, ScreenWidth - 24, ScreenHeight - 100);
        // Dividing by DialogBorder cancels it out, so the frame's border is 36 pixels on screen
        // whatever the source border measures.
        p.DrawFrame(c, "ui/dialog_frame", frame, UiArt.DialogBorder, 48 * Unit / UiArt.DialogBorder);
        p.Draw(c, "ui/button_close", new SKRect(frame.Right - 50, frame.Top - 14, frame.Right + 6, frame.Top + 42));
        var cellW = 100f;
        var cellH = 150f;
        for (var i = 0; i < 12; i++)
        {
            // Shows catalog positions 18 to 29, which hold Index 19 to 30. The catalog must keep
            // at least 30 entries, or this throws.
            var skin = SkinCatalog.All[i + 18];
            // Four columns and three rows, filled left to right. For i = 5 the cell is in column 1
            // of row 1, so x is 24 + 30 + 112 = 166 and y is 120 + 60 + 190 = 370.
            var x = frame.Left + 30 + i % 4 * (cellW + 12);
            var y = frame.Top + 60 + i / 4 * (cellH + 40);
            var cell = new SKRect(x, y, x + cellW, y + cellH);
            p.DrawFit(c, "skins/" + skin.Key + "_tile", cell);
            // Cell 2 poses as the owned and chosen skin: it gets no lock here and a check mark
            // below, whatever its Locktype says.
            if (skin.Locktype != "Free" && i != 2)
            {
                p.Draw(c, "ui/lock", new SKRect(cell.MidX - 14, cell.Bottom - 40, cell.MidX + 14, cell.Bottom - 8));
            }
            // Any Tag other than 1, 2 or 3 gives null, and the cell then gets no badge.
            var badge = skin.Tag switch { 1 => "ui/badge_new", 2 => "ui/badge_hot", 3 => "ui/badge_premium", _ => null };
            if (badge != null)
            {
                p.Draw(c, badge, new SKRect(cell.Right - 26, cell.Top - 8, cell.Right + 6, cell.Top + 24));
            }
            if (i == 2)
            {
                p.Draw(c, "ui/check", new SKRect(cell.Left - 6, cell.Top - 6, cell.Left + 22, cell.Top + 22));
            }
            var pill = new SKRect(cell.Left + 4, cell.Bottom + 4, cell.Right - 4, cell.Bottom + 34);
            // Everything that isn't "Ad" takes the pink jewel look. Among the skins shown, cells 1
            // and 5 are the "Ad" ones.
            p.DrawFrame(c, skin.Locktype == "Ad" ? "ui/button_green" : "ui/button_pink", pill, 64, 0.2f);
            p.Draw(c, skin.Locktype == "Ad" ? "ui/play_video" : "ui/jewel", new SKRect(pill.MidX - 12, pill.MidY - 12, pill.MidX + 12, pill.MidY + 12));
        }
    }
}
