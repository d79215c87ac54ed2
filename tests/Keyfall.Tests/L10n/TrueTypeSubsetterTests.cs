/*
 * Cuts a real font down to a few characters, loads the result again and compares it with the
 * source. Glyphs get new numbers in the subset, so the tests go from a character to its glyph in
 * each font separately and never compare glyph numbers across the two. Further tests cover extra
 * code points placed on existing or shifted glyphs, and the files the loader refuses.
 */
using Keyfall.Tools.L10n;

namespace Keyfall.Tests.L10n;

public class TrueTypeSubsetterTests
{
    /// <summary>
    /// Loaded once and shared; the tests only read from it.
    /// </summary>
    private static readonly TrueTypeFont NotoSans = TrueTypeFont.Load(Path.Combine(L10nPaths.Fonts, "NotoSans-Regular.ttf"));

    [Fact]
    public void KeepsTheRequestedCharactersAndNothingElse()
    {
        var wanted = "Aé Ж€".Select(c => (int)c).ToList();

        var subset = new TrueTypeFont(TrueTypeSubsetter.Subset(NotoSans, wanted, new FontNaming("Test Sans", "Regular")));

        Assert.All(wanted, c => Assert.True(subset.Draws(c), "lost U+" + c.ToString("X4")));
        Assert.False(subset.Draws('B'));
        // The capital Ж was requested and the small one was not, so this catches a cut that
        // ignores case.
        Assert.False(subset.Draws('ж'));
        // Allows more than the five requested glyphs, since accented letters bring along the
        // glyphs they are built from.
        Assert.True(subset.GlyphCount < 20, subset.GlyphCount + " glyphs kept");
        Assert.Equal("Test Sans", subset.Name(1));
        // The PostScript name is the family without spaces, a hyphen and the style.
        Assert.Equal("TestSans-Regular", subset.Name(6));
        // Name 13 is the licence text, which must survive the renaming.
        Assert.Equal(NotoSans.Name(13), subset.Name(13));
    }

    [Fact]
    public void CopiesOutlinesMetricsAndTheGlyphsOfComposites()
    {
        var subset = new TrueTypeFont(TrueTypeSubsetter.Subset(NotoSans, new[] { (int)'A', 'é', 'Ǻ' }, new FontNaming("Test Sans", "Regular")));

        foreach (var c in new[] { 'A', 'é', 'Ǻ' })
        {
            var before = NotoSans.CharacterMap[c];
            var after = subset.CharacterMap[c];
            Assert.Equal(NotoSans.Metrics(before), subset.Metrics(after));
            Assert.Equal(NotoSans.Bounds(before), subset.Bounds(after));
            var components = TrueTypeFont.ComponentRecords(subset.GlyphData(after));
            var originalComponents = TrueTypeFont.ComponentRecords(NotoSans.GlyphData(before));
            Assert.Equal(originalComponents.Count, components.Count);
            for (var i = 0; i < components.Count; i++)
            {
                // The component glyph is renumbered but keeps its outline.
                Assert.True(components[i].Glyph < subset.GlyphCount);
                // Comparing bytes works as long as the components are plain outlines; a component
                // that is itself a composite would hold renumbered glyphs.
                Assert.Equal(NotoSans.GlyphData(originalComponents[i].Glyph).ToArray(), subset.GlyphData(components[i].Glyph).ToArray());
            }
            // Only a simple glyph can match byte for byte, as a composite stores the new numbers
            // of its parts.
            if (components.Count == 0)
            {
                Assert.Equal(NotoSans.GlyphData(before).ToArray(), subset.GlyphData(after).ToArray());
            }
        }
        // Makes sure é really is a composite, otherwise the component loop might have had nothing
        // to compare.
        Assert.NotEmpty(TrueTypeFont.ComponentRecords(subset.GlyphData(subset.CharacterMap['é'])));
    }

    [Fact]
    public void AddsCharactersForExistingAndMovedGlyphs()
    {
        var a = NotoSans.CharacterMap['A'];
        // Extras name glyphs by their number in the source font. Without an offset, a code point
        // shares the existing glyph; 0x1F3B9 also tests a character beyond 16 bits.
        var extras = new[] { new ExtraGlyph(0xF700, a), new ExtraGlyph(0xF701, a, -120, 300), new ExtraGlyph(0x1F3B9, a) };

        var subset = new TrueTypeFont(TrueTypeSubsetter.Subset(NotoSans, new[] { (int)'A' }, new FontNaming("Test Sans", "Regular"), extras));

        var plain = subset.CharacterMap['A'];
        Assert.Equal(plain, subset.CharacterMap[0xF700]);
        Assert.Equal(plain, subset.CharacterMap[0x1F3B9]);
        var moved = subset.CharacterMap[0xF701];
        var (xMin, yMin, xMax, yMax) = NotoSans.Bounds(a);
        // The offset moves the whole box, 120 units left and 300 up, while the advance checked
        // below stays the same. The shifted glyph is a composite with the plain A as its one
        // component.
        Assert.Equal(((short)(xMin - 120), (short)(yMin + 300), (short)(xMax - 120), (short)(yMax + 300)), subset.Bounds(moved));
        Assert.Equal(plain, Assert.Single(TrueTypeFont.ComponentRecords(subset.GlyphData(moved))).Glyph);
        Assert.Equal(NotoSans.Metrics(a).Advance, subset.Metrics(moved).Advance);
    }

    /// <summary>
    /// The 12-byte inputs are refused for their leading bytes and the 3-byte one for its length;
    /// the message must say which.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 1 }, "collection")]
    [InlineData(new byte[] { 0x4F, 0x54, 0x54, 0x4F, 0, 0, 0, 0, 0, 0, 0, 0 }, "CFF")]
    [InlineData(new byte[] { 1, 2, 3 }, "too short")]
    public void RefusesFilesItCannotCut(byte[] data, string reason)
    {
        var ex = Assert.Throws<InvalidDataException>(() => new TrueTypeFont(data));
        Assert.Contains(reason, ex.Message);
    }
}
