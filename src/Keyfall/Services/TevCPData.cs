using System.Text.Json;

namespace Keyfall.Services;

/// <summary>The cross-promotion server's answer, field by field.</summary>
public sealed class TevCPData
{
    private static readonly JsonSerializerOptions ReadOptions = new() { RespectNullableAnnotations = true };

    /// <summary>1 while a promotion runs; anything else means none.</summary>
    public int show_on { get; set; }

    public TevCPData_DataVersion data_version { get; set; } = new();

    /// <summary>The promoted title's link-out address, to which the tracking query is appended.</summary>
    public string xpm_url { get; set; } = "";

    public TevCPData_ImageInfo xpm_image_info { get; set; } = new();

    /// <summary>The answer read as a record; null when it is empty or not one (wrong kinds, nulls, not JSON).</summary>
    public static TevCPData? Read(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<TevCPData>(text, ReadOptions);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
