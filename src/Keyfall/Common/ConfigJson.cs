namespace Keyfall.Common;

/// <summary>The build's version configuration, field by field as the configuration file holds it.</summary>
public sealed class ConfigJson
{
    public string AppContentVersion { get; set; } = "1.0.0";

    public string AppVersion { get; set; } = "1.0.0";

    public int AppVersionCode { get; set; }

    public int AppVersionNumber { get; set; } = 100000;
}
