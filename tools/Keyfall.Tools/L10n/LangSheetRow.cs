/*
 * Holds one table row as a flat object whose JSON names are the column codes, filled by From out
 * of a LangTextRow that keeps its texts as a list in column order.
 */
using System.Text.Json.Serialization;

namespace Keyfall.Tools.L10n;

/// <summary>A row of assets/tables/LangSheet.json: the key and its text in each language column.</summary>
public sealed class LangSheetRow
{
    [JsonPropertyName("key")] public string Key { get; set; } = "";
    [JsonPropertyName("en")] public string En { get; set; } = "";
    [JsonPropertyName("kr")] public string Kr { get; set; } = "";
    [JsonPropertyName("jp")] public string Jp { get; set; } = "";
    [JsonPropertyName("vn")] public string Vn { get; set; } = "";
    [JsonPropertyName("id")] public string Id { get; set; } = "";
    [JsonPropertyName("pt")] public string Pt { get; set; } = "";
    [JsonPropertyName("es")] public string Es { get; set; } = "";
    [JsonPropertyName("th")] public string Th { get; set; } = "";
    [JsonPropertyName("tr")] public string Tr { get; set; } = "";
    [JsonPropertyName("zhcn")] public string Zhcn { get; set; } = "";
    [JsonPropertyName("zhtw")] public string Zhtw { get; set; } = "";
    [JsonPropertyName("ru")] public string Ru { get; set; } = "";

    /// <summary>
    /// Columns are looked up by name, so the order of these assignments is free, but a name absent
    /// from LangColumns.Names makes TextOf throw. A new language needs a property and a line here
    /// besides its entry in Names, or its texts are dropped without an error.
    /// </summary>
    public static LangSheetRow From(LangTextRow row) => new()
    {
        Key = row.Key,
        En = row.TextOf("en"),
        Kr = row.TextOf("kr"),
        Jp = row.TextOf("jp"),
        Vn = row.TextOf("vn"),
        Id = row.TextOf("id"),
        Pt = row.TextOf("pt"),
        Es = row.TextOf("es"),
        Th = row.TextOf("th"),
        Tr = row.TextOf("tr"),
        Zhcn = row.TextOf("zhcn"),
        Zhtw = row.TextOf("zhtw"),
        Ru = row.TextOf("ru"),
    };
}
