namespace Keyfall.Services;

/// <summary>Where the attribution service reports: the live accounts or the test ones.</summary>
public enum AttributionEnvironment
{
    Production = 0,
    Sandbox = 1,
}
