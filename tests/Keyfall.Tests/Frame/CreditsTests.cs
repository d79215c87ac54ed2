/*
 * Holds the credits dialog against the attributions that the shipped README names. The expected
 * list is parsed out of the README, while the game runs on a copy of the shipped CreditSheet.json,
 * so a credit present in one and missing from the other fails the test. The dialog's texts are
 * joined into one string, in which each credit must be found with its licence straight after it.
 */
using System.Text.RegularExpressions;
using Keyfall.Engine;
using Keyfall.Frame;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Frame;

public class CreditsTests
{
    /// <summary>The CC-BY credits the asset notes name: each song's credit text with its licence, and the quoted credits.</summary>
    private static List<(string Credit, string Licence)> CcByCredits(string readme)
    {
        var credits = new List<(string, string)>();
        // Matches a table cell such as "| CC-BY 4.0: Some Name |", where the licence comes first;
        // the groups are swapped to give (credit, licence).
        foreach (Match m in Regex.Matches(readme, @"\| (CC-BY \d\.\d): ([^|]+?) \|"))
        {
            credits.Add((m.Groups[2].Value, m.Groups[1].Value));
        }
        foreach (Match m in Regex.Matches(readme, @"(CC-BY \d\.\d), credit ""([^""]+)"""))
        {
            credits.Add((m.Groups[2].Value, m.Groups[1].Value));
        }
        return credits;
    }

    [Fact]
    public void Credits_dialog_shows_every_cc_by_credit_of_the_shipped_assets_under_its_heading()
    {
        var shipped = AssetPaths.FindAssetsFolder();
        var credits = CcByCredits(File.ReadAllText(Path.Combine(shipped, "README.md")));
        Assert.Contains(credits, c => c.Credit.Contains("Alexander Holm"));
        // Without a minimum, a README whose wording no longer fits the patterns would give an
        // empty list and the loop below would check nothing.
        Assert.True(credits.Count >= 3);
        using var game = LobbyGame.Start(assets: a => a.Write("tables/CreditSheet.json", File.ReadAllText(Path.Combine(shipped, "tables", "CreditSheet.json"))));
        LobbyGame.Press(game, Keyfall.Progress.UITopMenu.Inst.ButtonCredits);
        var dialog = Assert.IsType<UIPopupCredits>(game.Popups.CurrentPopup);
        var shown = string.Join(" ", dialog.ShownTexts);
        foreach (var (credit, licence) in credits)
        {
            var at = shown.IndexOf(credit, StringComparison.Ordinal);
            Assert.True(at >= 0, "credit missing: " + credit);
            // The licence follows its credit on the same entry.
            Assert.StartsWith(licence, shown[(at + credit.Length)..].TrimStart(' ', ',', ')'), StringComparison.Ordinal);
        }
        Assert.Contains(dialog.ShownTexts, t => t.EndsWith("CREDITS_MUSIC", StringComparison.Ordinal));
        Assert.Contains(dialog.ShownTexts, t => t.EndsWith("CREDITS_SOUND", StringComparison.Ordinal));
        game.Host.Step();
        Assert.True(game.Host.IsTextVisible("CREDITS_MUSIC"));
    }
}
