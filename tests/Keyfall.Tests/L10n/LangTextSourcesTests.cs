/*
 * Covers the way from CSV text sources to the language table: splitting records, rejecting bad
 * rows with file and line, and the command that writes LangSheet.json. The parser tests work on
 * strings alone, while the command test uses a temporary folder and reads the result back through
 * the game's own table loader.
 */
using Keyfall.Tools;
using System.Text;
using Keyfall.Tools.L10n;

namespace Keyfall.Tests.L10n;

public class LangTextSourcesTests
{
    /// <summary>
    /// A constant because the InlineData attributes below build their input from it; its 13 columns
    /// are the exact header the sources must have.
    /// </summary>
    private const string Header = "Key,en,kr,jp,vn,id,pt,es,th,tr,zhcn,zhtw,ru\n";

    /// <summary>
    /// Each input must give exactly one record. A leading byte order mark is dropped, a final line
    /// break starts no further record, and "a,," still yields three fields.
    /// </summary>
    public static TheoryData<string, string[]> Records => new()
    {
        { "a,b,c", new[] { "a", "b", "c" } },
        { "\"a, b\",\"say \"\"hi\"\"\",c", new[] { "a, b", "say \"hi\"", "c" } },
        { "\"two\nlines\",x", new[] { "two\nlines", "x" } },
        { "\uFEFFa,b\r\n", new[] { "a", "b" } },
        { "a,,", new[] { "a", "", "" } },
        { "\"\",b", new[] { "", "b" } },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void ReadsQuotedFieldsAsSpreadsheetsWriteThem(string csv, string[] expected)
    {
        var record = Assert.Single(Csv.Records(csv));

        Assert.Equal(expected, record.Fields);
    }

    [Fact]
    public void NumbersRecordsByTheLineTheyStartOn()
    {
        var records = Csv.Records("a\n\"b\nc\"\nd\n");

        Assert.Equal(new[] { 1, 2, 4 }, records.Select(r => r.Line));
    }

    [Theory]
    [InlineData("Key,en,kr\nA,b,c\n", "ui.csv:1: header must be Key,en,kr,jp,vn,id,pt,es,th,tr,zhcn,zhtw,ru")]
    [InlineData(Header + "BUTTON_OK,OK,확인\n", "ui.csv:2: BUTTON_OK has 3 cells, not 13")]
    [InlineData(Header + ",a,b,c,d,e,f,g,h,i,j,k,l\n", "ui.csv:2: row without a key")]
    public void ReportsRowsItCannotTake(string csv, string problem)
    {
        var sources = LangTextSources.FromText("ui.csv", csv);

        Assert.Contains(problem, sources.Problems);
    }

    [Fact]
    public void LangSheetStoresTextsComposedAndRefusesBrokenSources()
    {
        var folder = Directory.CreateTempSubdirectory("keyfall-texts").FullName;
        try
        {
            // Vietnamese letters split into base and combining marks; the stored cell must come
            // back composed.
            var decomposed = "Kỷ lục".Normalize(NormalizationForm.FormD);
            File.WriteAllText(Path.Combine(folder, "ui.csv"), Header + "RECORD,Record,a,b," + decomposed + ",c,d,e,f,g,h,i,j\n");
            var output = Path.Combine(folder, "LangSheet.json");

            Assert.Equal(0, LangSheetCommand.Run(new[] { "--texts", folder, "--out", output }));
            var row = Assert.Single(ReadRows(output));
            Assert.Equal("Kỷ lục".Normalize(NormalizationForm.FormC), row.Vn);
            Assert.Equal("RECORD", row.Key);

            File.WriteAllText(Path.Combine(folder, "bad.csv"), "Key,en\nX,y\n");
            // Removes the result of the good run, so that finding no file afterwards proves the
            // refused run wrote nothing, even though ui.csv is still valid.
            File.Delete(output);
            Assert.Equal(1, LangSheetCommand.Run(new[] { "--texts", folder, "--out", output }));
            Assert.False(File.Exists(output));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The loader looks for tables/LangSheet.json under the folder it is given, so the file is
    /// copied into that layout first.
    /// </summary>
    private static List<LangSheetRow> ReadRows(string path)
    {
        var tables = Directory.CreateTempSubdirectory("keyfall-assets").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(tables, "tables"));
            File.Copy(path, Path.Combine(tables, "tables", "LangSheet.json"));
            return Keyfall.Common.DataTable.Load<LangSheetRow>("LangSheet", tables);
        }
        finally
        {
            Directory.Delete(tables, recursive: true);
        }
    }
}
