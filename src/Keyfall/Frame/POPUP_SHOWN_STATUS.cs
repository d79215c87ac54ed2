using System.Text.Json;

namespace Keyfall.Frame;

/// <summary>The common server's answer to the age check, field by field.</summary>
public sealed class POPUP_SHOWN_STATUS
{
    private static readonly JsonSerializerOptions ReadOptions = new() { RespectNullableAnnotations = true };

    /// <summary>1: ask the age on Android; 2: the server's shut-down mark; anything else: do not ask.</summary>
    public int popup_on_android { get; set; }

    public int popup_on_ios { get; set; }

    /// <summary>The description in English; may be empty.</summary>
    public string string_en { get; set; } = "";

    /// <summary>The description in Korean; may be empty.</summary>
    public string string_kr { get; set; } = "";

    /// <summary>The answer read as a status; null when it is not one.</summary>
    public static POPUP_SHOWN_STATUS? Read(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<POPUP_SHOWN_STATUS>(text, ReadOptions);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
