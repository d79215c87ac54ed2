using System.Text.Json;
using FontStashSharp;
using Keyfall.Engine;

namespace Keyfall.Desktop;

/// <summary>
/// Font families by name. assets/fonts/fonts.json lists each family's files in fallback order
/// ({"Text": ["NotoSans-Regular.ttf", ...], "Display": [...]}); a family missing there falls back
/// to the first family, and with no fonts at all to a font of the system.
/// </summary>
internal sealed class FontLibrary
{
    private static readonly string[] SystemFallbacks =
    {
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    };

    private readonly Dictionary<string, FontSystem> _families = new();
    private const int Kernel = 1;
    private readonly CountingFontLoader _loader = new(Kernel, Kernel);
    private FontSystem? _default;

    public FontLibrary(string folder)
    {
        var manifest = Path.Combine(folder, "fonts.json");
        if (File.Exists(manifest))
        {
            try
            {
                var families = JsonSerializer.Deserialize<Dictionary<string, string?[]?>>(File.ReadAllText(manifest)) ?? new();
                foreach (var (name, files) in families)
                {
                    if (files == null)
                    {
                        Log.Warn("fonts.json family without files left out : " + name);
                        continue;
                    }
                    var system = Build(files.Where(f => !string.IsNullOrWhiteSpace(f)).Select(f => Path.Combine(folder, f!)));
                    if (system != null)
                    {
                        _families[name] = system;
                        _default ??= system;
                    }
                }
            }
            catch (Exception ex) when (ex is JsonException or IOException)
            {
                Log.Warn("fonts.json unreadable : " + ex.Message);
            }
        }
        if (_default == null)
        {
            _default = Build(SystemFallbacks.Where(File.Exists).Take(1));
            if (_default == null)
            {
                Log.Warn("no font found: texts will not be drawn");
            }
        }
    }

    /// <summary>Glyphs rasterised into the atlases since start.</summary>
    public long GlyphsRasterised => _loader.Rasterised;

    /// <summary>Bytes of the glyph atlases' textures.</summary>
    public long TextureBytes
    {
        get
        {
            var bytes = 0L;
            foreach (var system in _families.Values.Append(_default).Distinct())
            {
                foreach (var atlas in system?.Atlases ?? new List<FontAtlas>())
                {
                    bytes += atlas.Texture == null ? 0L : 4L * atlas.Width * atlas.Height;
                }
            }
            return bytes;
        }
    }

    public SpriteFontBase? Get(string family, float pixelSize)
    {
        var system = _families.TryGetValue(family, out var found) ? found : _default;
        return system?.GetFont(MathF.Max(4f, MathF.Round(pixelSize)));
    }

    private FontSystem? Build(IEnumerable<string> files)
    {
        FontSystem? system = null;
        foreach (var file in files)
        {
            if (!File.Exists(file))
            {
                Log.Warn("font file missing : " + file);
                continue;
            }
            var data = File.ReadAllBytes(file);
            if (!Readable(file, data))
            {
                continue;
            }
            system ??= new FontSystem(new FontSystemSettings { FontResolutionFactor = 1f, KernelWidth = Kernel, KernelHeight = Kernel, FontLoader = _loader });
            system.AddFont(data);
        }
        return system;
    }

    /// <summary>
    /// Whether a font file parses and measures; a damaged one is left out of its family (the next in
    /// the fallback order draws instead) rather than failing at start or at the first text drawn.
    /// </summary>
    private static bool Readable(string file, byte[] data)
    {
        if (!FontFileCheck.IsWhole(data, out var problem))
        {
            Log.Warn("font file damaged, left out : " + file + " (" + problem + ")");
            return false;
        }
        try
        {
            var probe = new FontSystem();
            probe.AddFont(data);
            probe.GetFont(16).MeasureString("Ag");
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The font library reports a bad file with plain exceptions of many kinds.
            Log.Warn("font file unreadable, left out : " + file + " (" + ex.Message + ")");
            return false;
        }
    }
}
