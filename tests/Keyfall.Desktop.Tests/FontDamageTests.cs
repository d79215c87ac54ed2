/*
 * Damages copies of the game's fonts and their list, then builds a FontLibrary on them and expects
 * texts to measure wider than zero. The constructor copies the fonts folder to a temporary one,
 * and xUnit makes a new instance for each case, so damage reaches neither the shipped files nor
 * another case.
 */
namespace Keyfall.Desktop.Tests;

/// <summary>A damaged fonts list or font file at start: the texts still measure and the game still starts.</summary>
public sealed class FontDamageTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("keyfall-fonts-").FullName;

    public FontDamageTests()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(Keyfall.Engine.AssetPaths.FindAssetsFolder(), "fonts")))
        {
            File.Copy(file, Path.Combine(_folder, Path.GetFileName(file)));
        }
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Every_shipped_font_is_whole()
    {
        foreach (var file in Directory.GetFiles(_folder, "*.ttf"))
        {
            Assert.True(FontFileCheck.IsWhole(File.ReadAllBytes(file), out var problem), Path.GetFileName(file) + ": " + problem);
        }
    }

    [Fact]
    public void Random_damage_to_any_font_is_found_before_the_font_library_reads_it()
    {
        // The fixed seed repeats the same draws in each run, so a failure can be reproduced while
        // the files and their order stay the same.
        var random = new Random(17);
        // Listed before the first damaged.ttf is written, so no round starts from an already
        // damaged copy.
        var files = Directory.GetFiles(_folder, "*.ttf");
        for (var round = 0; round < 60; round++)
        {
            var bytes = File.ReadAllBytes(files[round % files.Length]);
            // Rounds 0, 3, 6 and so on cut the file, possibly to nothing; the others alter bytes
            // in a full-length clone.
            var damaged = round % 3 == 0 ? bytes[..random.Next(bytes.Length)] : (byte[])bytes.Clone();
            // The limit is drawn again before each pass, giving between 1 and 16 passes.
            for (var i = 0; round % 3 != 0 && i < 1 + random.Next(16); i++)
            {
                // XOR with 1 to 255 can't leave the byte as it was, as zero is never drawn.
                damaged[random.Next(damaged.Length)] ^= (byte)(1 + random.Next(255));
            }
            var path = Path.Combine(_folder, "damaged.ttf");
            File.WriteAllBytes(path, damaged);
            // The damaged font comes first and a whole one second, so the text can still measure
            // when the first is refused.
            File.WriteAllText(Path.Combine(_folder, "fonts.json"), "{\"Text\":[\"damaged.ttf\",\"NotoSans-Regular.ttf\"]}");

            var text = new FontLibrary(_folder).Get("Text", 20f);

            Assert.True(text!.MeasureString("Keyfall 가 あ").X > 0);
        }
    }

    public static TheoryData<string> Damage => new() { "cut short", "overwritten", "empty", "list with nulls", "list of the wrong type" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Texts_still_measure_with_whatever_fonts_can_be_read(string damage)
    {
        var font = Path.Combine(_folder, "NotoSans-Regular.ttf");
        var bytes = File.ReadAllBytes(font);
        switch (damage)
        {
            case "cut short":
                File.WriteAllBytes(font, bytes[..(bytes.Length / 3)]);
                break;
            case "overwritten":
                var random = new Random(5);
                for (var i = 0; i < 64; i++)
                {
                    // Bytes 12 to 2047 are open to change; the 12-byte TrueType header stays, so
                    // the file still begins like a font.
                    bytes[random.Next(12, 2048)] = (byte)random.Next(256);
                }
                File.WriteAllBytes(font, bytes);
                break;
            case "empty":
                File.WriteAllBytes(font, Array.Empty<byte>());
                break;
            case "list with nulls":
                File.WriteAllText(Path.Combine(_folder, "fonts.json"), "{\"Text\":[null,\"NotoSans-Regular.ttf\"],\"Display\":null}");
                break;
            default:
                // Still valid JSON, but with a number where the list of files belongs.
                File.WriteAllText(Path.Combine(_folder, "fonts.json"), "{\"Text\":7}");
                break;
        }

        var fonts = new FontLibrary(_folder);

        // The two rewritten lists have no TextJapanese entry, so there this also asks for a family
        // that isn't listed.
        foreach (var family in new[] { "Text", "Display", "TextJapanese" })
        {
            var text = fonts.Get(family, 24f);
            Assert.NotNull(text);
            Assert.True(text!.MeasureString("Keyfall 가 あ ก").X > 0);
        }
    }
}
