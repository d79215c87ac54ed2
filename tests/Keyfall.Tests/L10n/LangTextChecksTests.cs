/*
 * Runs the language table check over small throw-away tables and compares the fault count and the
 * printed report. A row built by the fixture holds the same text in each language column, so a
 * case spoils one cell or key and leaves the rest valid. The private Check helper writes the rows,
 * runs the check and hands back both results. Tests that need a missing font or a text source
 * folder set up the fixture themselves.
 */
using Keyfall.Tools.Check;

namespace Keyfall.Tests.L10n;

public class LangTextChecksTests
{
    /// <summary>
    /// Each case gives a label, the row and the message expected after the "texts: " prefix. The
    /// fixture font has no colon, yet "{0:00} left" yields only the two Korean letters, because
    /// characters inside a placeholder are not counted as drawn. A placeholder is compared together
    /// with its format: es keeps {0:00}, so its extra {0} counts as invented and nothing as lost.
    /// In "Play!?" only the question mark is reported, since the font does have the exclamation
    /// mark.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string>, string> FaultyRows => new()
    {
        { "placeholder text is not drawn", L10nFixture.Row("TIMER", "{0:00} left", ("kr", "{0:00} 남음")), "TIMER: kr has characters the Text fonts cannot draw: U+B0A8 '남' U+C74C '음'" },
        { "empty cell", L10nFixture.Row("BUTTON_OK", "OK", ("kr", "")), "BUTTON_OK: no text in kr" },
        { "blank cell", L10nFixture.Row("BUTTON_OK", "OK", ("th", "  ")), "BUTTON_OK: no text in th" },
        { "lost placeholder", L10nFixture.Row("QUEST_DESC_PLAY_SONG", "Play {0} songs", ("ru", "Play songs")), "QUEST_DESC_PLAY_SONG: ru lost {0}" },
        { "changed format", L10nFixture.Row("TIME", "{0:00} left", ("es", "{0} left {0:00}")), "TIME: es has {0}, which the English text does not" },
        { "invented placeholder", L10nFixture.Row("TITLE", "Play", ("jp", "Play {1}")), "TITLE: jp has {1}, which the English text does not" },
        { "undrawable character", L10nFixture.Row("BUTTON_PLAY", "Play", ("vn", "Chơi")), "BUTTON_PLAY: vn has characters the Text fonts cannot draw: U+01A1 'ơ'" },
        { "undrawable in the CJK chain", L10nFixture.Row("BUTTON_PLAY", "Play", ("zhcn", "Play!?")), "BUTTON_PLAY: zhcn has characters the TextJapanese fonts cannot draw: U+003F '?'" },
        { "lower-case key", L10nFixture.Row("button_ok", "OK"), "button_ok: key is not upper snake case" },
    };

    /// <summary>
    /// The count must be exactly one, so the valid BUTTON_CLOSE row adds nothing and the spoiled
    /// row is not reported twice for one mistake.
    /// </summary>
    [Theory]
    [MemberData(nameof(FaultyRows))]
    public void ReportsTheFaultOfARow(string why, Dictionary<string, string> row, string expected)
    {
        var (faults, output) = Check(new[] { L10nFixture.Row("BUTTON_CLOSE", "Close"), row });

        Assert.True(faults == 1, why + ": " + output);
        Assert.Contains("texts: " + expected, output);
    }

    /// <summary>
    /// Translations may move a placeholder within the sentence, and doubled braces are literal
    /// text: {{braces}} is not taken for a placeholder that has to match.
    /// </summary>
    [Fact]
    public void CleanTablePasses()
    {
        var (faults, output) = Check(new[]
        {
            L10nFixture.Row("BUTTON_CLOSE", "Close"),
            L10nFixture.Row("QUEST_DESC_PLAY_SONG", "Play {0} songs", ("kr", "{0} Play"), ("jp", "Play {0}")),
            L10nFixture.Row("ESCAPED", "Use {{braces}} and {0}", ("tr", "{0} with {{braces}}")),
        });

        Assert.True(faults == 0, output);
    }

    [Fact]
    public void ReportsMissingFieldsAndRepeatedKeys()
    {
        var row = L10nFixture.Row("BUTTON_OK", "OK");
        // Both removed fields end up in one fault, listed in column order (zhtw before ru) and not
        // in the order removed here. With the repeated key that makes two.
        row.Remove("ru");
        row.Remove("zhtw");

        var (faults, output) = Check(new[] { row, L10nFixture.Row("BUTTON_OK", "OK") });

        Assert.Equal(2, faults);
        Assert.Contains("BUTTON_OK: row has no field zhtw, ru", output);
        Assert.Contains("BUTTON_OK: key appears more than once", output);
    }

    [Fact]
    public void ReportsAFontListedButMissing()
    {
        using var fixture = new L10nFixture();
        fixture.WriteTable("LangSheet", new[] { L10nFixture.Row("BUTTON_OK", "OK") });
        // The file goes only after the fixture has written fonts.json, so the list still names it.
        File.Delete(Path.Combine(fixture.Assets, "fonts", "ascii.ttf"));
        var output = new StringWriter();

        new LangTextChecks().Check(fixture.Assets, new CheckReport(output));

        Assert.Contains("fonts/ascii.ttf listed in fonts.json but missing", output.ToString());
    }

    [Theory]
    [InlineData("Close", 0)]
    [InlineData("Shut", 1)]
    public void ComparesTheTableWithItsTextSources(string sourceText, int expectedFaults)
    {
        using var fixture = new L10nFixture();
        fixture.WriteTable("LangSheet", new[] { L10nFixture.Row("BUTTON_CLOSE", "Close") });
        var texts = Directory.CreateDirectory(Path.Combine(fixture.Assets, "texts")).FullName;
        // The sheet needs 13 cells: the key, the en text under test and eleven copies of "Close"
        // for the other languages. With "Shut" only en differs from the table, which gives one
        // fault.
        File.WriteAllText(Path.Combine(texts, "ui.csv"), "Key,en,kr,jp,vn,id,pt,es,th,tr,zhcn,zhtw,ru\nBUTTON_CLOSE," + sourceText + string.Concat(Enumerable.Repeat(",Close", 11)) + "\n");
        var output = new StringWriter();
        var report = new CheckReport(output);

        // Passing the texts folder is what lets the check compare the table with its sources; the
        // other tests here leave it out.
        new LangTextChecks(texts).Check(fixture.Assets, report);

        Assert.True(report.FaultCount == expectedFaults, output.ToString());
        Assert.Equal(expectedFaults == 1, output.ToString().Contains("differs from the text sources"));
    }

    /// <summary>
    /// The assets folder is deleted on return, so only the count and the text leave this method.
    /// </summary>
    private static (int Faults, string Output) Check(IEnumerable<Dictionary<string, string>> rows)
    {
        using var fixture = new L10nFixture();
        fixture.WriteTable("LangSheet", rows);
        var output = new StringWriter();
        var report = new CheckReport(output);

        new LangTextChecks().Check(fixture.Assets, report);

        return (report.FaultCount, output.ToString());
    }
}
