namespace Keyfall.Tools.L10n;

/// <summary>One key of a text source file: its texts in the twelve columns, and where it was written.</summary>
public sealed record LangTextRow(string File, int Line, string Key, IReadOnlyList<string> Texts)
{
    public string TextOf(string column)
    {
        var i = IndexOf(column);
        return i < Texts.Count ? Texts[i] : "";
    }

    public static int IndexOf(string column)
    {
        for (var i = 0; i < LangColumns.Names.Count; i++)
        {
            if (LangColumns.Names[i] == column)
            {
                return i;
            }
        }
        throw new ArgumentException("not a language column: " + column, nameof(column));
    }
}
