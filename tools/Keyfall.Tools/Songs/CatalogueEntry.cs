namespace Keyfall.Tools.Songs;

/// <summary>One song of the catalogue recipe: where it comes from, how it is cut and how it opens.</summary>
public sealed record CatalogueEntry(
    int Number, string Name, string Source, string Options, string Composer,
    int Price, int Locked, int Tag, int StepOpen)
{
    public string FileName => Number.ToString("000") + "-" + Name + ".json";

    public bool IsAbc => Source.StartsWith("abc/", StringComparison.Ordinal);
}
