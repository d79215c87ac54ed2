using System.Text.Json;

namespace Keyfall.Frame;

/// <summary>The geolocation service's answer: the country the request came from.</summary>
public sealed class LocationData
{
    private static readonly JsonSerializerOptions ReadOptions = new() { RespectNullableAnnotations = true };

    /// <summary>The two-letter country code.</summary>
    public string countryCode { get; set; } = "";

    /// <summary>The answer read as a location; null when it is not one or holds no two-letter code.</summary>
    public static LocationData? Read(string text)
    {
        try
        {
            var location = JsonSerializer.Deserialize<LocationData>(text, ReadOptions);
            return location != null && location.countryCode.Length == 2 && char.IsAsciiLetter(location.countryCode[0]) && char.IsAsciiLetter(location.countryCode[1]) ? location : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
