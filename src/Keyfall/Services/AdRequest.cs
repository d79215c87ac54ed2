namespace Keyfall.Services;

/// <summary>A request for one rewarded video, with named string extras.</summary>
public sealed class AdRequest
{
    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);

    public AdRequest AddExtra(string name, string value)
    {
        Extras[name] = value;
        return this;
    }
}
