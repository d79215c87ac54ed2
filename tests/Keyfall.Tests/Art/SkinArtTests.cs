/*
 * Checks the skin catalogue and the long tiles painted from it. The catalogue tests compare
 * voices, numbering, festive marks and prices with fixed expectations; the painting test draws
 * each skin's long tile and inspects the pixels between its caps.
 */
using Keyfall.Tools.Art;
using SkiaSharp;

namespace Keyfall.Tests.Art;

public sealed class SkinArtTests
{
    // The animal behind each start voice, in voice order (the start sounds of the sound-effect table).
    private static readonly Species[] VoiceAnimals =
    {
        Species.Cat, Species.Dog, Species.Cat, Species.Cat, Species.Cat, Species.Hamster, Species.Panda, Species.Rabbit,
        Species.Shark, Species.Turtle, Species.Cat, Species.Cat, Species.Cat, Species.Dog, Species.Dog, Species.Cat, Species.Bird,
    };

    [Fact]
    public void EverySkinSpeaksWithItsOwnAnimalsVoice()
    {
        // Voice is used directly as an index into the 17 entries, so a voice outside 0..16 throws
        // here instead of being listed as wrong.
        var wrong = SkinCatalog.All.Where(s => VoiceAnimals[s.Voice] != s.Species).Select(s => s.Key + " " + s.Name);

        Assert.Empty(wrong);
        // Each species must also have at least one skin; duplicates are dropped and both sides
        // sorted so that only membership counts.
        Assert.Equal(Enum.GetValues<Species>().OrderBy(s => s), SkinCatalog.All.Select(s => s.Species).Distinct().OrderBy(s => s));
    }

    [Fact]
    public void TableIsNumberedInOrderAndTheHolidayGiftSkinsAreFestive()
    {
        Assert.True(SkinCatalog.All.Count >= 30);
        // Indices must run 1, 2, 3 and so on in catalogue order, without gaps or repeats.
        Assert.Equal(Enumerable.Range(1, SkinCatalog.All.Count), SkinCatalog.All.Select(s => s.Index));
        Assert.Equal(new[] { 21, 28 }, SkinCatalog.All.Where(s => s.Festive).Select(s => s.Index));
        Assert.Contains(SkinCatalog.All, s => s.Locktype == "Free");
        Assert.All(SkinCatalog.All.Where(s => s.Locktype == "Jewel"), s => Assert.InRange(s.Price, 100, 1500));
    }

    /// <summary>The game stretches a long tile between its caps, so every line there must be the same.</summary>
    [Fact]
    public void LongTilesStretchWithoutVisibleChangeBetweenTheirCaps()
    {
        // Keys are collected rather than asserted one at a time, so a failure names all the uneven
        // skins together.
        var uneven = new List<string>();
        foreach (var skin in SkinCatalog.All)
        {
            using var bitmap = PngCanvas.Draw(TilePainter.Width, TilePainter.Height, c => TilePainter.DrawLong(c, skin));
            if (!MiddleIsUniform(bitmap, TilePainter.LongCap))
            {
                uneven.Add(skin.Key);
            }
        }

        Assert.Empty(uneven);
    }

    /// <summary>
    /// Takes row cap as the reference and compares each later row above the bottom cap with it,
    /// pixel by pixel. With a height of 140 and a cap of 60, rows 61 to 79 are compared with row
    /// 60. Colours may vary across a row, but not down a column.
    /// </summary>
    private static bool MiddleIsUniform(SKBitmap bitmap, int cap)
    {
        for (var y = cap + 1; y < bitmap.Height - cap; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                if (bitmap.GetPixel(x, y) != bitmap.GetPixel(x, cap))
                {
                    return false;
                }
            }
        }
        return true;
    }
}
