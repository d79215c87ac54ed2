namespace Keyfall.Services;

/// <summary>The promotion's version: a new value makes the cached images stale.</summary>
public sealed class TevCPData_DataVersion
{
    public int table_version { get; set; }
}
