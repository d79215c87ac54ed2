/*
 * Checks that ThaiMarkShaper replaces Thai vowel and tone marks with private-use characters where
 * the neighbouring letters call for a moved mark. Each row of Cases holds a reason, an input and
 * the exact expected characters, and the theory shows the reason with the result's code points in
 * hex when they differ. The two facts cover the identity of returned strings and the Forms table
 * behind the replacements.
 */
namespace Keyfall.Desktop.Tests;

public class ThaiMarkShaperTests
{
    public static TheoryData<string, string, string> Cases => new()
    {
        { "tone over an upper vowel is raised", "ที่", "ที\uF700" },
        { "tone before sara am is raised", "น้ำ", "น\uF701ำ" },
        { "tone over a bare consonant stays", "แผ่น", "แผ่น" },
        { "tone over a lower vowel stays", "ฝุ่น".Replace("ฝ", "บ"), "บุ่น" },
        { "tall consonant moves its tone left", "ป่า", "ป\uF705า" },
        { "tall consonant moves vowel and raised tone left", "ปั่น", "ป\uF710\uF70Aน" },
        { "tall consonant with a lower vowel moves the tone left", "ฝุ่น", "ฝุ\uF705น" },
        { "yo ying loses its tail over a lower vowel", "ญุ", "\uF718ุ" },
        { "a new syllable starts fresh", "ที่นี่", "ที\uF700นี\uF700" },
        { "a leading vowel ends the syllable", "ปีเก่า", "ป\uF712เก่า" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void PlacesMarksAsShapingWould(string why, string text, string expected)
    {
        Assert.True(expected == ThaiMarkShaper.Shape(text), why + ": got " + string.Join(" ", ThaiMarkShaper.Shape(text).Select(c => ((int)c).ToString("X4"))));
    }

    [Fact]
    public void LeavesOtherTextsAloneAndCachesShapedOnes()
    {
        const string english = "Daily Quests 12,345";
        // Built from a char array so the input is not the literal's own instance. Its marks need
        // moving, so getting one reference from two calls means the shaped result was kept.
        var thai = new string("ภารกิจที่ปั่น".ToCharArray());

        Assert.Same(english, ThaiMarkShaper.Shape(english));
        Assert.Same(ThaiMarkShaper.Shape(thai), ThaiMarkShaper.Shape(thai));
    }

    [Fact]
    public void EveryPrivateCharacterStandsForOneThaiMark()
    {
        var forms = ThaiMarkShaper.Forms;

        // A private character listed twice could not be traced back to a single Thai mark.
        Assert.Equal(forms.Count, forms.Select(f => f.Private).Distinct().Count());
        Assert.All(forms, f => Assert.InRange(f.Private, '\uE000', '\uF8FF'));
        Assert.All(forms, f => Assert.InRange(f.Thai, '\u0E01', '\u0E5B'));
    }
}
