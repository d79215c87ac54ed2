/*
 * Tests the row checks on the quest, option, skin and song tables by starting from a small valid
 * set and breaking one thing at a time. Check creates a fresh Tables, lets the caller change it,
 * writes the sheets to a temporary assets folder and returns the fault count and report. For the
 * theory, the change is named by a string that Apply turns into an edit. The unchanged set must
 * pass, which is what makes a fault after an edit attributable to that edit.
 */
using Keyfall.Tools.Check;

namespace Keyfall.Tests.L10n;

public class TableRowChecksTests
{
    /// <summary>
    /// The second string must match a case in Apply exactly, and the third is the report text after
    /// "tables: ". Rows are numbered from 1, so "row 1" is Quests[0]. Moving quest 3 into group 2
    /// leaves group 3 empty, which is reported for the table and not for a row.
    /// </summary>
    public static TheoryData<string, string, string> Mutations => new()
    {
        { "missing field", "quest 1 without Param1", "tables/QuestSheet.json row 1: has no field Param1" },
        { "unknown field", "quest 1 with Reward", "tables/QuestSheet.json row 1: has field Reward, which the game does not read" },
        { "wrong kind", "quest 1 Jewel is text", "tables/QuestSheet.json row 1: Jewel must be a whole number" },
        { "unknown quest kind", "quest 2 kind PLAY_TWICE", "tables/QuestSheet.json row 2: Cleartype PLAY_TWICE is not a quest kind" },
        { "quest without texts", "quest 2 kind play_song_hard", "tables/QuestSheet.json row 2: no text QUEST_TITLE_play_song_hard in the language table" },
        { "empty quest group", "quest 3 in group 2", "tables/QuestSheet.json: no quest in group 3" },
        { "missing option", "no all-clear option", "tables/DataSheet.json: no option DAILY_QUEST_ALL_CLEAR_REWARD_JEWEL_COUNT" },
        { "option not a number", "free bonus is ten", "tables/DataSheet.json: option DAILY_BONUS_REWARD_FREE_JEWEL_COUNT is 'ten', not a whole number of jewels" },
        { "unknown lock type", "skin 1 locked by Coin", "tables/TileSheet.json row 1: Locktype Coin is not Free, Ad, Jewel or None" },
        { "skin without a name", "skin 2 has no name", "tables/TileSheet.json row 2: no text CAT_NAME_2 in the language table" },
    };

    /// <summary>
    /// The baseline for the theory below: if the unchanged set had faults, its cases could pass for
    /// the wrong reason.
    /// </summary>
    [Fact]
    public void ValidTablesPass()
    {
        var (faults, output) = Check(_ => { });

        Assert.True(faults == 0, output);
    }

    [Theory]
    [MemberData(nameof(Mutations))]
    public void ReportsTheFault(string why, string change, string expected)
    {
        var (faults, output) = Check(tables => Apply(tables, change));

        // At least one, not exactly one, because a single edit can break several rules: respelling
        // the kind of quest 2 leaves it without both its title and its description text.
        Assert.True(faults >= 1, why);
        Assert.Contains("tables: " + expected, output);
    }

    [Fact]
    public void ReportsAMissingTableAndAMissingDataArray()
    {
        using var fixture = new L10nFixture();
        // Written by hand because WriteTable always adds WorksheetName and dataArray. The other
        // sheets are not written at all, so this also shows that one bad table does not keep the
        // others from being reported.
        File.WriteAllText(Path.Combine(fixture.Assets, "tables", "QuestSheet.json"), "{\"SheetName\":\"QuestSheet\"}");
        var output = new StringWriter();

        new TableRowChecks().Check(fixture.Assets, new CheckReport(output));

        Assert.Contains("tables/DataSheet.json: missing", output.ToString());
        Assert.Contains("tables/QuestSheet.json: has no WorksheetName", output.ToString());
        Assert.Contains("tables/QuestSheet.json: has no dataArray", output.ToString());
    }

    /// <summary>
    /// The smallest set that passes. Its parts depend on each other: the three quests fill groups 1
    /// to 3, and each quest kind and skin index has its names in TextKeys. Apply edits by position,
    /// so reordering a list changes what a case breaks.
    /// </summary>
    private sealed class Tables
    {
        /// <summary>
        /// Quest 3 spells its kind in lower case, which is accepted as long as its text keys use
        /// the same spelling. That is why play_song_hard on quest 2 fails: the language keys exist
        /// only in upper case.
        /// </summary>
        public List<Dictionary<string, object>> Quests { get; } = new()
        {
            new() { ["Index"] = 1, ["Type"] = 1, ["Cleartype"] = "PLAY_SONG", ["Jewel"] = 5, ["Param1"] = 3 },
            new() { ["Index"] = 2, ["Type"] = 2, ["Cleartype"] = "PLAY_SONG_HARD", ["Jewel"] = 8, ["Param1"] = 2 },
            new() { ["Index"] = 3, ["Type"] = 3, ["Cleartype"] = "get_song_star_count", ["Jewel"] = 8, ["Param1"] = 5 },
        };

        public List<Dictionary<string, object>> Options { get; } = new()
        {
            new() { ["Key"] = "DAILY_BONUS_REWARD_FREE_JEWEL_COUNT", ["Variable"] = "20" },
            new() { ["Key"] = "DAILY_BONUS_REWARD_AD_JEWEL_COUNT_1", ["Variable"] = "30" },
            new() { ["Key"] = "DAILY_QUEST_ALL_CLEAR_REWARD_JEWEL_COUNT", ["Variable"] = "30" },
        };

        /// <summary>
        /// The index picks the name text, so skin 2 needs CAT_NAME_2.
        /// </summary>
        public List<Dictionary<string, object>> Skins { get; } = new()
        {
            new() { ["Index"] = 1, ["Locktype"] = "Free", ["Price"] = 0, ["Voice"] = 0, ["Tag"] = 0, ["Count"] = 0 },
            new() { ["Index"] = 2, ["Locktype"] = "Ad", ["Price"] = 0, ["Voice"] = 5, ["Tag"] = 1, ["Count"] = 3 },
        };

        public List<string> TextKeys { get; } = new()
        {
            "CAT_NAME_1", "CAT_NAME_2",
            "QUEST_TITLE_PLAY_SONG", "QUEST_DESC_PLAY_SONG", "QUEST_TITLE_PLAY_SONG_HARD", "QUEST_DESC_PLAY_SONG_HARD",
            "QUEST_TITLE_get_song_star_count", "QUEST_DESC_get_song_star_count",
        };
    }

    private static void Apply(Tables tables, string change)
    {
        switch (change)
        {
            case "quest 1 without Param1": tables.Quests[0].Remove("Param1"); break;
            case "quest 1 with Reward": tables.Quests[0]["Reward"] = 3; break;
            case "quest 1 Jewel is text": tables.Quests[0]["Jewel"] = "five"; break;
            case "quest 2 kind PLAY_TWICE": tables.Quests[1]["Cleartype"] = "PLAY_TWICE"; break;
            case "quest 2 kind play_song_hard": tables.Quests[1]["Cleartype"] = "play_song_hard"; break;
            case "quest 3 in group 2": tables.Quests[2]["Type"] = 2; break;
            case "no all-clear option": tables.Options.RemoveAt(2); break;
            case "free bonus is ten": tables.Options[0]["Variable"] = "ten"; break;
            case "skin 1 locked by Coin": tables.Skins[0]["Locktype"] = "Coin"; break;
            case "skin 2 has no name": tables.TextKeys.Remove("CAT_NAME_2"); break;
            // Stops a mistyped change from leaving the tables valid and the failure hard to
            // explain.
            default: throw new ArgumentException(change);
        }
    }

    private static (int Faults, string Output) Check(Action<Tables> change)
    {
        using var fixture = new L10nFixture();
        var tables = new Tables();
        change(tables);
        fixture.WriteTable("QuestSheet", tables.Quests);
        fixture.WriteTable("DataSheet", tables.Options);
        fixture.WriteTable("TileSheet", tables.Skins);
        // No case alters the songs, so one valid row is written here and not kept in Tables.
        fixture.WriteTable("SongSheet", new[] { new Dictionary<string, object> { ["index"] = 1, ["price"] = 0, ["locked"] = 0, ["tag"] = 0, ["stepopen"] = 0 } });
        // The check needs the keys to exist; the text itself can be a mere "x" in each column.
        fixture.WriteTable("LangSheet", tables.TextKeys.Select(k => L10nFixture.Row(k, "x")));
        var output = new StringWriter();
        var report = new CheckReport(output);

        new TableRowChecks().Check(fixture.Assets, report);

        return (report.FaultCount, output.ToString());
    }
}
