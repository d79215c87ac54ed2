namespace Keyfall.Tools.Art;

/// <summary>One row of the tile skin table, with exactly the table's fields.</summary>
internal sealed class SkinRow
{
    public int Index { get; set; }

    public string Locktype { get; set; } = "";

    public int Price { get; set; }

    public int Voice { get; set; }

    public int Tag { get; set; }

    public int Count { get; set; }

    public static SkinRow From(SkinDesign d) => new()
    {
        Index = d.Index,
        Locktype = d.Locktype,
        Price = d.Price,
        Voice = d.Voice,
        Tag = d.Tag,
        Count = d.Count,
    };
}
