/*
 * Builds the contact-sheet command, which draws pictures from the assets folder onto one large PNG
 * for checking by eye. Draw first collects a list of sections, each with a title, a height and a
 * drawing callback, then adds up the heights to size the sheet, and only then runs the callbacks
 * from top to bottom. A callback draws from y = 0, because Draw moves the canvas for it, and has
 * to keep within the height it announced. The height helpers therefore repeat the row arithmetic
 * of DrawSkins and DrawGrid, and each pair must change together.
 */
using System.CommandLine;
using Keyfall.Engine;
using SkiaSharp;

namespace Keyfall.Tools.Art;

/// <summary>
/// contact-sheet OUT.png [ASSETS] [--only skins|game|ui|screens|game-screens]: lays every picture out on one sheet to
/// look at: the skins (lobby picture, tile, long tile stretched over three rows), mock game and lobby
/// screens at the default window's size, and every other picture by folder.
/// </summary>
internal static class ContactSheetCommand
{
    /// <summary>
    /// Both grids are laid out for this width: six skin cells end at 20 + 6 * 396 = 2396 and nine
    /// picture cells at 20 + 9 * 260 = 2360.
    /// </summary>
    private const int FullWidth = 2400;
    private static readonly SKColor Paper = Tint.Hex("#E9E6EE");

    public static Command Create()
    {
        var outArgument = CommandLineOptions.Needed("OUT.png", "the sheet to write");
        var assetsArgument = CommandLineOptions.Optional("ASSETS", "the assets folder (found from here when left out)");
        var onlyOption = CommandLineOptions.Text("--only", "draw one section only");
        // Any other value is refused while parsing, so Draw sees one of these or null. The title
        // and lobby folders have no value of their own and come with "game".
        onlyOption.AcceptOnlyFromAmong("skins", "game", "ui", "screens", "game-screens");
        var command = new Command("contact-sheet", "render all pictures onto one sheet to look at") { outArgument, assetsArgument, onlyOption };
        command.SetAction(result => Draw(result.GetValue(outArgument)!, result.GetValue(assetsArgument), result.GetValue(onlyOption)));
        return command;
    }

    private static int Draw(string outFile, string? assetsFolder, string? only)
    {
        var assets = assetsFolder ?? AssetPaths.FindAssetsFolder();
        // Must be set before the first FontLocator.Display call, or the search skips the fonts in
        // the assets folder.
        FontLocator.AssetsFolder = assets;
        var images = new PictureFolder(Path.Combine(assets, "images"));
        var sections = new List<(string Title, int Height, Action<SKCanvas, PictureFolder> Draw)>();
        if (only is null or "skins")
        {
            sections.Add(("Skins: lobby, tile, long tile over three rows", SkinSectionHeight(), DrawSkins));
        }
        // The game screens alone fit an image viewer at their true size.
        var sheetWidth = only == "game-screens" ? 1180 : FullWidth;
        // Drawn on request only: a sheet without --only leaves this section out.
        if (only == "game-screens")
        {
            sections.Add(("Game screens at the 540 x 960 window, true size", 1000, MockScreens.DrawGame));
        }
        if (only is null or "screens")
        {
            sections.Add(("Screens at the 540 x 960 window", 1000, MockScreens.Draw));
        }
        foreach (var folder in new[] { "game", "ui", "title", "lobby" })
        {
            if (only is null || only == folder || (only == "game" && folder is "title" or "lobby"))
            {
                var names = images.Names(folder);
                // The same list of names gives the height and the pictures, so the two agree.
                sections.Add((folder + "/", GridHeight(names.Count), (c, p) => DrawGrid(c, p, names)));
            }
        }
        // Each section takes 70 more than its content: the heading uses 64 and 6 stay free below.
        // The 20 is the top margin where y starts. One section of 1000 gives a sheet 1090 high.
        var height = sections.Sum(s => s.Height + 70) + 20;
        using var sheet = PngCanvas.Draw(sheetWidth, height, c =>
        {
            c.Clear(Paper);
            var y = 20f;
            using var font = new SKFont(FontLocator.Display(), 36);
            foreach (var (title, sectionHeight, draw) in sections)
            {
                c.DrawText(title, 30, y + 42, font, Pens.Fill(Palette.Ink));
                c.Save();
                c.Translate(0, y + 64);
                draw(c, images);
                c.Restore();
                y += sectionHeight + 70;
            }
        });
        PngCanvas.Save(sheet, outFile);
        Console.WriteLine("contact-sheet: " + outFile + " (" + sheetWidth + " x " + height + ")");
        return 0;
    }

    private const int SkinCellWidth = 396;
    private const int SkinCellHeight = 350;
    private const int SkinsPerLine = 6;

    /// <summary>
    /// Rounds up to whole lines before multiplying: 13 skins give (13 + 5) / 6 = 3 lines, or 1050.
    /// </summary>
    private static int SkinSectionHeight() => (SkinCatalog.All.Count + SkinsPerLine - 1) / SkinsPerLine * SkinCellHeight;

    private static void DrawSkins(SKCanvas c, PictureFolder images)
    {
        using var font = new SKFont(FontLocator.Display(), 22);
        for (var i = 0; i < SkinCatalog.All.Count; i++)
        {
            var skin = SkinCatalog.All[i];
            // Skin 7 is the second cell of the second line: x = 20 + 1 * 396 = 416 and y = 350.
            var x = 20 + i % SkinsPerLine * SkinCellWidth;
            var y = i / SkinsPerLine * SkinCellHeight;
            c.DrawRoundRect(new SKRoundRect(new SKRect(x, y, x + SkinCellWidth - 16, y + SkinCellHeight - 16), 16), Pens.Fill(Tint.Hex("#F7F5FA")));
            images.DrawFit(c, "skins/" + skin.Key + "_lobby", new SKRect(x + 6, y + 30, x + 166, y + 190));
            images.DrawFit(c, "skins/" + skin.Key + "_tile", new SKRect(x + 170, y + 30, x + 255, y + 165));
            // Three rows of 45 px: the nine-sliced long tile as the game stretches it.
            images.DrawNine(c, "skins/" + skin.Key + "_long", new SKRect(x + 265, y + 30, x + 350, y + 30 + 3 * 101), TilePainter.LongCap);
            c.DrawText(skin.Key + " " + skin.Name, x + 10, y + 22, font, Pens.Fill(Palette.Ink));
            // Price, count and tag are left out when they are zero or less; the voice number is
            // always shown.
            var data = skin.Locktype + (skin.Price > 0 ? " " + skin.Price : "") + (skin.Count > 0 ? " x" + skin.Count : "") + " v" + skin.Voice + (skin.Tag > 0 ? " t" + skin.Tag : "");
            c.DrawText(data, x + 10, y + 220, font, Pens.Fill(Palette.GreyDeep));
        }
    }

    private const int GridCell = 260;

    /// <summary>
    /// Nine cells to a line, rounded up: 10 pictures give 18 / 9 = 2 lines, or 580. No pictures
    /// give 0, and only the heading remains. DrawGrid uses the same 9 and the same 30 for the
    /// label.
    /// </summary>
    private static int GridHeight(int count) => (count + 8) / 9 * (GridCell + 30);

    private static void DrawGrid(SKCanvas c, PictureFolder images, IReadOnlyList<string> names)
    {
        using var font = new SKFont(FontLocator.Display(), 18);
        for (var i = 0; i < names.Count; i++)
        {
            var x = 20 + i % 9 * GridCell;
            var y = i / 9 * (GridCell + 30);
            var cell = new SKRect(x, y, x + GridCell - 12, y + GridCell - 12);
            DrawChecker(c, cell);
            images.DrawFit(c, names[i], new SKRect(cell.Left + 6, cell.Top + 6, cell.Right - 6, cell.Bottom - 6));
            var size = images.Size(names[i]);
            c.DrawText(names[i] + " " + size.Width + "x" + size.Height, x, y + GridCell + 10, font, Pens.Fill(Palette.Ink));
        }
    }

    /// <summary>
    /// The two greys make the transparent parts of a picture visible.
    /// </summary>
    private static void DrawChecker(SKCanvas c, SKRect cell)
    {
        c.Save();
        // A cell is 248 wide and high, which is 15.5 squares, so the last squares would stick out
        // without the clip.
        c.ClipRect(cell);
        c.DrawRect(cell, Pens.Fill(Tint.Hex("#C9C6D2")));
        var light = Pens.Fill(Tint.Hex("#DDDAE4"));
        for (var y = cell.Top; y < cell.Bottom; y += 16)
        {
            // Odd rows start one square further in, and the step of 32 skips every second square:
            // row 0 starts at 0, row 1 at 16.
            for (var x = cell.Left + ((int)((y - cell.Top) / 16) % 2) * 16; x < cell.Right; x += 32)
            {
                c.DrawRect(x, y, 16, 16, light);
            }
        }
        c.Restore();
    }
}
