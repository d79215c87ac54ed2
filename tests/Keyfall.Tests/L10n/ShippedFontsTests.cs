/*
 * Checks the font files the game ships with, not fixtures. Thai marks that the shaper replaces by
 * private code points must exist in the Thai fonts and sit where their form says. The Thai fonts
 * must also match the Latin ones in line metrics, and fonts.json must list loadable files under
 * the expected families.
 */
using System.Text.Json;
using Keyfall.Desktop;
using Keyfall.Tools.L10n;

namespace Keyfall.Tests.L10n;

public class ShippedFontsTests
{
    [Theory]
    [InlineData("KeyfallSansThai-Regular.ttf")]
    [InlineData("KeyfallSansThai-Bold.ttf")]
    public void ThaiFontDrawsEveryPositionedMarkInItsOwnPlace(string file)
    {
        var font = TrueTypeFont.Load(Path.Combine(L10nPaths.Fonts, file));
        // The highest top edge among the upper vowels and marks listed; a raised mark has to start
        // at or above it to clear them.
        var upperVowelTop = "\u0E31\u0E34\u0E35\u0E36\u0E37\u0E4D".Max(v => font.Bounds(font.CharacterMap[v]).YMax);

        foreach (var (pua, thai, form) in ThaiMarkShaper.Forms)
        {
            // Comes before the lookups below, so a missing code point fails with the font and
            // character named.
            Assert.True(font.Draws(pua), file + " lacks U+" + ((int)pua).ToString("X4"));
            var plain = font.Bounds(font.CharacterMap[thai]);
            var placed = font.Bounds(font.CharacterMap[pua]);
            Assert.True(plain != placed, form + " form of U+" + ((int)thai).ToString("X4") + " is drawn where the plain mark is");
            if (form is ThaiMarkShaper.Form.High or ThaiMarkShaper.Form.HighLeft)
            {
                Assert.True(placed.YMin >= upperVowelTop, "raised U+" + ((int)thai).ToString("X4") + " overlaps the upper vowels");
            }
            // HighLeft forms pass through both this check and the one above, since they are raised
            // and shifted at once.
            if (form is ThaiMarkShaper.Form.Left or ThaiMarkShaper.Form.HighLeft)
            {
                Assert.True(placed.XMax < plain.XMax, "U+" + ((int)thai).ToString("X4") + " is not moved left");
            }
        }
    }

    /// <summary>
    /// Regular is paired with regular and bold with bold; a Thai font rebuilt with different
    /// vertical metrics fails here.
    /// </summary>
    [Theory]
    [InlineData("KeyfallSansThai-Regular.ttf", "NotoSans-Regular.ttf")]
    [InlineData("KeyfallSansThai-Bold.ttf", "NotoSans-Bold.ttf")]
    public void ThaiFontHasTheLineHeightOfTheLatinFontBesideIt(string thai, string latin)
    {
        Assert.Equal(TrueTypeFont.Load(Path.Combine(L10nPaths.Fonts, latin)).LineMetrics, TrueTypeFont.Load(Path.Combine(L10nPaths.Fonts, thai)).LineMetrics);
    }

    [Fact]
    public void EveryFamilyFileExistsAndIsRenamedWhenCut()
    {
        var families = JsonSerializer.Deserialize<Dictionary<string, string[]>>(File.ReadAllText(Path.Combine(L10nPaths.Fonts, "fonts.json")))!;

        // Keys are sorted before comparing, so their order in the JSON is free, but an added or
        // missing family fails.
        Assert.Equal(new[] { "Display", "DisplayJapanese", "Text", "TextJapanese" }, families.Keys.Order());
        foreach (var file in families.Values.SelectMany(f => f).Distinct())
        {
            var font = TrueTypeFont.Load(Path.Combine(L10nPaths.Fonts, file));
            Assert.True(font.CharacterMap.Count > 50, file + " maps almost nothing");
            var family = font.Name(1) ?? "";
            // A missing family name becomes an empty string and fails the prefix check. Files
            // without the Keyfall prefix are only checked for loading and for more than 50 mapped
            // characters.
            if (file.StartsWith("Keyfall", StringComparison.Ordinal))
            {
                Assert.StartsWith("Keyfall Sans", family);
            }
        }
    }
}
