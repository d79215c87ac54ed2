using System.Text.Json;

namespace Keyfall.Frame;

/// <summary>The common server's answer to the consent check, field by field.</summary>
public sealed class GDPRStatus
{
    private static readonly JsonSerializerOptions ReadOptions = new() { RespectNullableAnnotations = true };

    public int id { get; set; }

    /// <summary>1: show to new players only; 2: show to everyone; anything else: do not show.</summary>
    public int status { get; set; }

    /// <summary>Replacements for the two description paragraphs; may be empty.</summary>
    public string text_1 { get; set; } = "";

    public string text_2 { get; set; } = "";

    /// <summary>The answer read as a status; null when it is not one.</summary>
    public static GDPRStatus? Read(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<GDPRStatus>(text, ReadOptions);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
