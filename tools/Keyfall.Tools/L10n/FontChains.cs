/*
 * Load reads fonts.json, a map from family name to an ordered list of file names, and turns each
 * name into a parsed font through Read. A missing or malformed manifest or font is noted in
 * Problems instead of being thrown, so a caller has to look at that list before relying on the
 * answers. HasFamily and Draws then work from the families that Load stored.
 */
using System.Text.Json;

namespace Keyfall.Tools.L10n;

/// <summary>
/// The font families of an assets folder (fonts/fonts.json) with their files read, answering whether a
/// family can draw a character, as the game's fallback chain would: some file of the chain maps it.
/// </summary>
public sealed class FontChains
{
    private readonly Dictionary<string, List<TrueTypeFont>> _families = new(StringComparer.Ordinal);

    public List<string> Problems { get; } = new();

    public static FontChains Load(string fontsFolder)
    {
        var chains = new FontChains();
        var manifest = Path.Combine(fontsFolder, "fonts.json");
        if (!File.Exists(manifest))
        {
            chains.Problems.Add("fonts/fonts.json missing");
            return chains;
        }
        Dictionary<string, string[]>? families;
        try
        {
            families = JsonSerializer.Deserialize<Dictionary<string, string[]>>(File.ReadAllText(manifest));
        }
        catch (JsonException ex)
        {
            chains.Problems.Add("fonts/fonts.json unreadable: " + ex.Message);
            return chains;
        }
        // Shared by all families, so a file listed in several chains is parsed once. A null entry
        // remembers a failed read, which keeps its problem from being reported again for the next
        // family.
        var loaded = new Dictionary<string, TrueTypeFont?>(StringComparer.Ordinal);
        foreach (var (family, files) in families ?? new())
        {
            var fonts = new List<TrueTypeFont>();
            foreach (var file in files)
            {
                if (!loaded.TryGetValue(file, out var font))
                {
                    font = Read(Path.Combine(fontsFolder, file), chains.Problems);
                    loaded[file] = font;
                }
                // A file that failed to load is left out, so the list can be short or even empty.
                // The family still counts for HasFamily, while Draws is false for a character that
                // only the lost file mapped.
                if (font != null)
                {
                    fonts.Add(font);
                }
            }
            chains._families[family] = fonts;
        }
        return chains;
    }

    public bool HasFamily(string family) => _families.ContainsKey(family);

    public bool Draws(string family, int codePoint)
    {
        if (!_families.TryGetValue(family, out var fonts))
        {
            return false;
        }
        foreach (var font in fonts)
        {
            if (font.Draws(codePoint))
            {
                return true;
            }
        }
        return false;
    }

    private static TrueTypeFont? Read(string path, List<string> problems)
    {
        if (!File.Exists(path))
        {
            problems.Add("fonts/" + Path.GetFileName(path) + " listed in fonts.json but missing");
            return null;
        }
        try
        {
            var font = TrueTypeFont.Load(path);
            // Read inside the try so that bad data met while reading the map becomes a problem of
            // this file here, not an exception in a later Draws.
            _ = font.CharacterMap;
            return font;
        }
        catch (InvalidDataException ex)
        {
            problems.Add("fonts/" + Path.GetFileName(path) + ": " + ex.Message);
            return null;
        }
    }
}
