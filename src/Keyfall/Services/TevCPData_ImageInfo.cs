namespace Keyfall.Services;

/// <summary>Where the promotion's pictures are and what their files are called, per placement.</summary>
public sealed class TevCPData_ImageInfo
{
    public int app_id { get; set; }

    /// <summary>The base address of the image files.</summary>
    public string url { get; set; } = "";

    public string icon_name { get; set; } = "";

    public string front_popup_name { get; set; } = "";

    public string banner_name { get; set; } = "";
}
