namespace Keyfall.Frame;

/// <summary>One line of the credits table: its section's language key, and its text (from a language key when one is given).</summary>
public sealed class CreditSheetData
{
    public string Section { get; set; } = "";

    public string Key { get; set; } = "";

    public string Text { get; set; } = "";
}
